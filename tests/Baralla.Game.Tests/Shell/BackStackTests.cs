/*
 * Checks the order in which Escape and the on-screen back button close things on the game's real
 * screens. GameSetup registers those screens in the constructor. Show opens one dialog, menu or
 * overlay by its short name, and Shown reads its state by the same name, so one theory can cover
 * each pairing of screen and open thing. The tests then press back repeatedly and look at what
 * closed, which screen is current and whether the game was asked to quit.
 */
using Baralla.Dialogs;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Kit;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Shell;

/// <summary>Escape, and the on-screen back button, close what is open on top first: a dialog, an overlay or
/// the menu. Only with nothing open does the screen's own back action run.</summary>
public sealed class BackStackTests : IDisposable
{
    private readonly TestGame _game = new();

    public BackStackTests()
    {
        GameSetup.Initialize(_game.Runtime);
        _game.AddScreen("GameScene");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches the current screen at each call, so it finds the right node after a screen change.
    /// A missing node fails with its name instead of a bare null reference.
    /// </summary>
    private Node Named(string name) => _game.Runtime.Screens.CurrentRoot!.FindInSubtree(name) ?? throw new InvalidOperationException(name + " is missing");

    private bool LanguageShown => Named(LanguageDialog.ObjectName).GetComponent<DialogChangeLanguage>()!.DialogPanel!.ActiveInHierarchy;

    private bool AboutShown => Named(AboutDialog.ObjectName).Find("Body")!.ActiveInHierarchy;

    /// <summary>
    /// The flag reads the other way round from its name: isOpen is true while the panel is up and
    /// closed, and MovePanel turns it false when the panel comes down.
    /// </summary>
    private bool MenuShown => !Named(DropdownMenu.RootName).GetComponent<ButtonDropdown>()!.isOpen;

    /// <summary>
    /// The overlay is looked up by tag in the whole scene, not by name under the current screen.
    /// </summary>
    private bool OverlayShown => _game.Scene.FindAllWithTag(GameServicesOverlay.OverlayTag).Count > 0;

    private void Show(string what)
    {
        switch (what)
        {
            case "language":
                Named(LanguageDialog.ObjectName).GetComponent<DialogChangeLanguage>()!.showDialog();
                break;
            // About is reached through the menu, as a player would. The half second lets the panel
            // slide down before its entry is clicked, and that click closes the menu again, so a
            // single Escape is enough afterwards.
            case "about":
                _game.Click(Named("ButtonMenu"));
                _game.Runtime.Advance(0.5);
                _game.Click(Named("MenuDropdown").Find("VerticalLayout/ButtonAbout")!);
                break;
            case "menu":
                _game.Click(Named("ButtonMenu"));
                break;
            // Any other name opens the leaderboards overlay, and Shown has the same fallback. A
            // new kind of thing needs a case in both, or it will be tested as an overlay.
            default:
                LeaderboardsOverlay.Open(GameServiceCatalog.Leaderboards);
                break;
        }
        // Gives a slide time to finish before the test looks or presses a key.
        _game.Runtime.Advance(0.5);
    }

    private bool Shown(string what) => what switch
    {
        "language" => LanguageShown,
        "about" => AboutShown,
        "menu" => MenuShown,
        _ => OverlayShown,
    };

    /// <summary>
    /// Three screens times four things give twelve cases.
    /// </summary>
    public static TheoryData<string, string> OpenThings()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { "MainScene", "FinishGameScene", "ConfigGameScene" })
            foreach (var what in new[] { "language", "about", "menu", "overlay" })
                data.Add(screen, what);
        return data;
    }

    [Theory]
    [MemberData(nameof(OpenThings))]
    public void Escape_closes_what_is_open_and_only_then_goes_back(string screen, string what)
    {
        // Playing alone keeps the online room out of the way, so the second Escape goes straight
        // to the screen's own back action.
        GamePref.saveGameMode(GamePref.PLAY_ALONE);
        _game.Open(screen);
        Show(what);
        Assert.True(Shown(what), what + " did not open");

        _game.Press(Key.Escape);

        Assert.False(Shown(what), what + " is still open");
        Assert.Equal(screen, SceneManagerMirot.loadedLevelName());
        Assert.False(_game.Display.QuitRequested);

        // The second press shows that the first was used up by the open thing. MainScene has
        // nothing to go back to and quits, while the other two screens return to it.
        _game.Press(Key.Escape);
        if (screen == "MainScene")
            Assert.True(_game.Display.QuitRequested);
        else
            Assert.Equal("MainScene", SceneManagerMirot.loadedLevelName());
    }

    [Fact]
    public void What_opened_last_closes_first()
    {
        // The overlay is opened first and the dialog second, so three presses must close the
        // dialog, close the overlay and then quit.
        _game.Open("MainScene");
        Show("overlay");
        Show("language");

        _game.Press(Key.Escape);
        Assert.False(LanguageShown);
        Assert.True(OverlayShown);

        _game.Press(Key.Escape);
        Assert.False(OverlayShown);
        Assert.False(_game.Display.QuitRequested);

        _game.Press(Key.Escape);
        Assert.True(_game.Display.QuitRequested);
    }

    [Fact]
    public void The_on_screen_back_button_closes_the_open_menu_before_it_leaves()
    {
        _game.Open("ConfigGameScene");
        Show("menu");

        Named("ButtonBack").GetComponent<Button>()!.Click();
        _game.Runtime.Tick(1f / 60f);

        Assert.False(MenuShown);
        Assert.Equal("ConfigGameScene", SceneManagerMirot.loadedLevelName());
    }

    [Fact]
    public void A_dialog_closed_by_its_own_button_is_no_longer_in_the_way()
    {
        _game.Open("MainScene");
        Show("language");
        // Closing by its own button must also take the dialog off the back order. If it stayed
        // there, the next Escape would be spent on it and the game would not quit.
        _game.Click(Named(LanguageDialog.ObjectName).FindInSubtree("ButtonClose")!);

        _game.Press(Key.Escape);

        Assert.True(_game.Display.QuitRequested);
    }

    [Theory]
    [InlineData(RateDialog.ObjectName)]
    [InlineData(NotificationDialog.ObjectName)]
    public void Escape_hides_the_makers_dialogs_too_and_the_daily_reward_waits_for_them(string dialog)
    {
        _game.AddScreen("Away");
        _game.Open("Away");
        _game.Runtime.Screens.OpenNow("MainScene");
        // The body is shown before time moves on, so the dialog is already up when the daily
        // reward would appear. Its toast must be absent after a full second and present once
        // Escape has hidden the dialog.
        Named(dialog).Find("Body")!.SetActive(true);
        _game.Runtime.Advance(1);
        Assert.DoesNotContain(_game.Toasts, t => t.Name == "CanvasToastDailyCoins");

        _game.Press(Key.Escape);

        Assert.False(Named(dialog).Find("Body")!.ActiveSelf);
        Assert.False(_game.Display.QuitRequested);
        Assert.Contains(_game.Toasts, t => t.Name == "CanvasToastDailyCoins");
    }
}
