using System.Collections;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Settings;

namespace Baralla.Device;

// Toasts, delayed calls, first-time flags, finding a component by name and the display's sleep.
public static partial class Util
{
    /// <summary>Keeps the display awake, for a match or the lobby.</summary>
    public static void screenOn() => Platform.Services.Display.SetSleepTimeout(-1);

    /// <summary>Hands the display's sleep back to the system.</summary>
    public static void screenOff() => Platform.Services.Display.SetSleepTimeout(1);

    /// <summary>Shows <paramref name="text"/> in a toast for <paramref name="seconds"/>, timed by
    /// <paramref name="mb"/>; a toast stays until its screen closes when <paramref name="mb"/> is gone. Toasts
    /// never stack: while one is up, a new text is dropped.</summary>
    public static void showToast(Component? mb, string text, float seconds)
    {
        var toast = AddToast(text);
        if (toast != null && mb is { IsAlive: true })
            delayAction(mb, seconds, DestroyToasts);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="dTime"/> seconds, unless
    /// <paramref name="mb"/> is destroyed first.</summary>
    public static void delayAction(Component mb, float dTime, Action callback) => mb.StartCoroutine(CallAfter(dTime, callback));

    /// <summary>True until <see cref="doneFirtsTime"/> is called for the same tag.</summary>
    public static bool isFirtsTime(string tag) => PreferenceStore.Current.GetInt(tag, 1) == 1;

    public static void doneFirtsTime(string tag) => PreferenceStore.Current.SetInt(tag, 0);

    /// <summary>The component of type <typeparamref name="T"/> on the object called <paramref name="name"/>
    /// on screen; null, with an error line, when there is no such object.</summary>
    public static T? findByNameAndObject<T>(string name) where T : class
    {
        var node = Runtime.Current?.Scene.Find(name);
        if (node == null)
        {
            Logs.error("There is no object called '" + name + "' on screen.");
            return null;
        }
        return node.GetComponent<T>();
    }

    /// <summary>Removes every toast on screen.</summary>
    public static void DestroyToasts() => Toasts.DestroyAll();

    /// <summary>A toast that times itself, for callers with no screen component of their own.</summary>
    internal static void ShowToastOnItself(string text, float seconds)
    {
        var toast = AddToast(text);
        if (toast?.GetComponent<Canvas>() is { } canvas)
            delayAction(canvas, seconds, DestroyToasts);
    }

    /// <summary>A toast that times itself in the place of any toast up now: for a notice that matters more than
    /// what it covers. Its timer takes only itself away.</summary>
    internal static void ReplaceToast(string text, float seconds)
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return;
        foreach (var old in scene.FindAllWithTag(Toasts.Tag))
            old.Destroy();
        var toast = Toasts.CanvasToast();
        Toasts.SetText(toast, text);
        Toasts.Place(toast, Runtime.Current?.Screens.CurrentRoot);
        scene.AddRoot(toast);
        if (toast.GetComponent<Canvas>() is { } canvas)
            delayAction(canvas, seconds, () =>
            {
                if (toast.IsAlive)
                    toast.Destroy();
            });
    }

    public const string NotOpenedTag = "link_not_opened";
    public const string CopyAddressTag = "copy_address";
    public const float NotOpenedSeconds = 6f;

    /// <summary>Says that nothing could open an address, with a button that copies <paramref name="copyText"/>
    /// to the clipboard; the toast then says it was copied and soon goes.</summary>
    internal static void ShowNotOpened(string copyText)
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null || scene.FindAllWithTag(Toasts.Tag).Count > 0)
            return;
        var toast = Toasts.CanvasToastWithButton(Idioma.getText(NotOpenedTag), CopyAddressTag);
        Toasts.Place(toast, Runtime.Current?.Screens.CurrentRoot);
        scene.AddRoot(toast);
        var canvas = toast.GetComponent<Canvas>()!;
        var timer = canvas.StartCoroutine(CallAfter(NotOpenedSeconds, DestroyToasts));
        var button = toast.Find(Toasts.ButtonPath)!.GetComponent<Button>()!;
        button.OnClick.AddListener(() =>
        {
            Platform.Services.Clipboard.SetText(copyText);
            button.Node.SetActive(false);
            Toasts.SetText(toast, Idioma.getText("copied_to_clipboard"));
            canvas.StopCoroutine(timer);
            delayAction(canvas, 1.5f, DestroyToasts);
        });
    }

    private static Node? AddToast(string text)
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null || scene.FindAllWithTag(Toasts.Tag).Count > 0)
            return null;
        var toast = Toasts.CanvasToast();
        Toasts.SetText(toast, text);
        Toasts.Place(toast, Runtime.Current?.Screens.CurrentRoot);
        return scene.AddRoot(toast);
    }

    private static IEnumerator CallAfter(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        callback();
    }
}
