using Baralla.Device;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Settings;

namespace Baralla.Navigation;

/// <summary>
/// The back key (Escape) and an optional on-screen back button. Either first closes whatever is open over the
/// screen (<see cref="BackStack"/>); with nothing open it quits the game or opens <see cref="scene"/>, leaving an
/// online room first, after asking when <see cref="AskBeforeLeaving"/> (a match in play). While a text field has
/// the keyboard, Escape is its own.
/// </summary>
public sealed class BackButton : Component
{
    public bool isQuitOnBack;

    public string scene = SceneManagerMirot.MainScene;

    public Button? ButtonBack;

    /// <summary>Asks the player to confirm before the back action leaves the screen (abandoning a match).</summary>
    public bool AskBeforeLeaving;

    /// <summary>Called when the player has chosen to leave the screen, before it closes (the table drops the
    /// match it kept: a match left on purpose does not wait).</summary>
    public Action? Leaving;

    protected override void Start() => ButtonBack?.OnClick.AddListener(DoBack);

    // Only a key press wakes it, and keys come with a frame of their own.
    protected override double NextDueTime => double.PositiveInfinity;

    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (keyboard.TextFocus != null || !keyboard.WentDown(Key.Escape))
            return;
        keyboard.Consume(Key.Escape);
        DoBack();
    }

    public void DoBack()
    {
        if (BackStack.CloseTop())
            return;
        if (AskBeforeLeaving)
            DialogConfirm.Open(this, leave);
        else
            leave();
    }

    // The screen's own back action.
    private void leave()
    {
        if (isQuitOnBack)
        {
            if (!Runtime.Platform.IsEditor)
                Runtime.Platform.Display.Quit();
            return;
        }
        Leaving?.Invoke();
        if (GamePref.getGameMode() == GamePref.PLAY_MULTIPLAYER && SceneManagerMirot.IsInRoom?.Invoke() == true)
            SceneManagerMirot.LeaveRoom?.Invoke();
        SceneManagerMirot.openSceneStatic(scene);
    }
}
