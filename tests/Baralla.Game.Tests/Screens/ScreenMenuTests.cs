/*
 * Drives the drop-down menu on three real screens with clicks. ChooseFromMenu opens the menu and
 * picks an entry by name; the first test follows the about and language dialogs from opening to
 * closing, and the second checks the stacking order of the screen's top nodes. Each test gets a
 * fresh game, set up in the constructor and disposed afterwards.
 */
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Screens;

namespace Baralla.Game.Tests.Screens;

/// <summary>Every screen with the drop-down menu opens the about and the language dialogs from it.</summary>
public class ScreenMenuTests : IDisposable
{
    private readonly TestGame _game = new();

    public ScreenMenuTests() => GameSetup.Initialize(_game.Runtime);

    public void Dispose() => _game.Dispose();

    private Node Named(string name) => _game.Runtime.Screens.CurrentRoot!.FindInSubtree(name) ?? throw new InvalidOperationException(name + " is missing");

    /// <summary>
    /// The half second lets the menu open before its entry is clicked. The entry is looked up
    /// inside the dropdown, since a screen may have a button of the same name, as the main screen
    /// does with ButtonLanguage.
    /// </summary>
    private void ChooseFromMenu(string entry)
    {
        _game.Click(Named("ButtonMenu"));
        _game.Runtime.Advance(0.5);
        _game.Click(Named("MenuDropdown").Find("VerticalLayout/" + entry)!);
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("FinishGameScene")]
    [InlineData("ConfigGameScene")]
    public void About_and_language_open_from_the_menu_and_close_again(string screen)
    {
        _game.Open(screen);

        ChooseFromMenu("ButtonAbout");
        var body = Named("DialogAbout").Find("Body")!;
        Assert.True(body.ActiveInHierarchy);
        Assert.Equal("Baralla Games", body.GetComponent<DialogAbout>()!.textDeveloped!.Text);
        _game.Runtime.Advance(1);
        _game.Click(body.Find("ImageBackground/ButtonOK")!);
        // Opening is checked with ActiveInHierarchy, because the parents must be active too for
        // the dialog to be seen. Closing is checked with ActiveSelf, so the body itself must be
        // switched off and not just a parent.
        Assert.False(body.ActiveSelf);

        ChooseFromMenu("ButtonLanguage");
        var dialog = Named(LanguageDialog.ObjectName).GetComponent<DialogChangeLanguage>()!;
        Assert.True(dialog.DialogPanel!.ActiveInHierarchy);
        _game.Click(dialog.DialogPanel.FindInSubtree("ButtonClose")!);
        Assert.False(dialog.DialogPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("FinishGameScene")]
    [InlineData("ConfigGameScene")]
    public void The_open_menu_and_the_dialogs_draw_over_everything_else_on_the_screen(string screen)
    {
        _game.Open(screen);
        var root = _game.Runtime.Screens.CurrentRoot!;

        // Later children draw over earlier ones, so the dialogs' holder must come last and the
        // menu just before it. A node added to a screen after these would cover them.
        var order = root.Children.Select(c => c.Name).ToList();

        Assert.Equal(ScreenDialogs.HolderName, order[^1]);
        Assert.Equal("MenuSpot", order[^2]);
    }
}
