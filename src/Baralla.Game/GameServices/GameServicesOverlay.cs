using System.Globalization;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;

namespace Baralla.GameServices;

/// <summary>
/// An in-game overlay of the game services, drawn above the current screen so that closing it leaves the
/// player where they were. It closes with its button or with the back key, before the screen's own back
/// action (<see cref="BackStack"/>); on a screen without a back key it takes Escape itself.
/// </summary>
public sealed class GameServicesOverlay : Component, IBackClosable
{
    public const string OverlayTag = "GameServicesOverlay";
    public const int SortOrder = 50;

    protected override void OnEnable() => BackStack.Opened(this);

    protected override void OnDisable() => BackStack.Closed(this);

    // The screen's back key, if it has one, runs first and closes what opened last.
    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (keyboard.TextFocus != null || !keyboard.WentDown(Key.Escape) || !ReferenceEquals(BackStack.top, this))
            return;
        keyboard.Consume(Key.Escape);
        Close();
    }

    public bool IsShowing => Node.ActiveInHierarchy && !Node.IsBeingDestroyed;

    public void CloseOnBack() => Close();

    public void Close() => Node.Destroy();

    /// <summary>Opens an overlay on the running game's current screen, closing any other one first:
    /// <paramref name="fill"/> lays out its paper panel before the overlay joins the screen, so that the
    /// translated labels in it come to life with their tags set. Nothing opens when no game is running.</summary>
    internal static void Open(string name, float width, float height, string titleTag, string icon, Action<Node> fill)
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return;
        foreach (var open in scene.FindAllWithTag(OverlayTag))
            open.GetComponent<GameServicesOverlay>()?.Close();

        var root = Ui.Canvas(name, SortOrder);
        root.Tag = OverlayTag;
        var overlay = root.AddComponent<GameServicesOverlay>();
        Ui.Dim(root);
        var panel = Ui.Panel(root, "Panel", 0, 0, width, height).Node;
        var top = height / 2 - 44;
        Ui.Image(panel, "TitleIcon", -width / 2 + 56, top, 48, 48, Assets.Ui(icon), Theme.GoldDark);
        var titleWidth = MathF.Min(400, width - 220);
        Ui.Text(panel, "Title", -width / 2 + 96 + titleWidth / 2, top, titleWidth, 56, titleTag, Theme.HeadingSize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.IconButton(panel, "ButtonClose", width / 2 - 48, top, 60, "icon_close", overlay.Close, ButtonStyle.Secondary);
        fill(panel);
        scene.AddRoot(root);
    }

    /// <summary>A stored date as the player's language writes a short date.</summary>
    internal static string FormatDate(DateTime? at)
    {
        if (at is not { } date)
            return "";
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(Idioma.getIdioma());
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        return date.ToString("d", culture);
    }
}
