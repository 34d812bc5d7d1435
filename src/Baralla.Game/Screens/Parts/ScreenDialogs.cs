using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Screens;

/// <summary>
/// The standard dialogs a screen with the menu needs — about and language — under one holder "Dialogs"
/// that carries their colours. Build it last so the dialogs draw over everything else.
/// </summary>
public static class ScreenDialogs
{
    public const string HolderName = "Dialogs";

    /// <param name="languageButton">A button of the screen that also opens the language dialog, if any.</param>
    public static Node Build(Node root, Button? languageButton = null)
    {
        var dialogs = Ui.Place(root, HolderName, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        var colours = dialogs.AddComponent<DialogDefaultColors>();
        colours.colorBackgroundTransparent = Theme.Shade;
        colours.colorBackground = Theme.Paper;
        colours.colorTexts = Theme.Ink;
        colours.colorButtons = Theme.Gold;
        colours.colorButtonsText = Theme.Ink;
        AboutDialog.Build(dialogs);
        LanguageDialog.Build(dialogs, languageButton);
        return dialogs;
    }
}
