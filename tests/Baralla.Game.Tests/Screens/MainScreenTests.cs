/*
 * Checks the main screen's layout, its buttons, its dialogs and the coins given on a first start
 * and on each new day. Each test begins with a first start on a fixed local date, made by the
 * constructor on an empty store. Tests that need a later start dispose the game and start another
 * on the same store, which carries coins and flags over. Time moves only when a test advances the
 * runtime, so the coin flight can be looked at before, during and after.
 */
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Navigation;
using Baralla.Progress;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Screens;

/// <summary>The real main screen in a headless game; the table, lobby and settings are stand-ins with a back key.</summary>
public class MainScreenTests : IDisposable
{
    /// <summary>
    /// Kept apart from the game so that it outlives it: a second game on this store is a restart of
    /// the same installation.
    /// </summary>
    private readonly MemoryPreferences _store = new();
    private TestGame _game;

    /// <summary>
    /// 18:30 leaves the same evening and the next midnight free for later starts.
    /// </summary>
    public MainScreenTests() => _game = Start(TestGame.Local(2026, 3, 14, 18, 30));

    public void Dispose() => _game.Dispose();

    private static TestGame Start(DateTimeOffset localNow, MemoryPreferences store)
    {
        var game = new TestGame(store, localNow);
        GameSetup.Initialize(game.Runtime);
        foreach (var name in new[] { "GameScene", "MultiplayerScene", "ConfigGameScene" })
            game.AddScreen(name, root => root.AddComponent<BackButton>());
        game.Open(GameSetup.FirstScreen);
        return game;
    }

    private TestGame Start(DateTimeOffset localNow) => Start(localNow, _store);

    private Node Root => _game.Runtime.Screens.CurrentRoot!;

    /// <summary>
    /// Reads the label and not the store, so a test can tell the coins shown from the coins already
    /// saved.
    /// </summary>
    private string Counter => Root.FindInSubtree("TextCoins")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Searches the current screen only, and names the missing node instead of failing later on a
    /// null.
    /// </summary>
    private Node Named(string name) => Root.FindInSubtree(name) ?? throw new InvalidOperationException(name + " is missing");

    [Fact]
    public void It_is_the_first_screen_and_carries_the_start_up_and_a_back_key_that_quits()
    {
        Assert.Equal("MainScene", GameSetup.FirstScreen);
        Assert.Equal("MainScene", SceneManagerMirot.loadedLevelName());
        Assert.NotNull(Root.GetComponent<App>());
        Assert.True(Root.GetComponent<BackButton>()!.isQuitOnBack);
        // The reward must aim its coins at the very node named Coin, hence the check for the same
        // object and not an equal one.
        Assert.Same(Named("Coin"), Root.GetComponent<DailyCoinsManager>()!.coinsUpMeter);
    }

    [Fact]
    public void It_shows_the_title_and_its_buttons_read_their_translated_captions()
    {
        Assert.Equal("Baralla", Named("TextTitle").GetComponent<Label>()!.Text);
        Assert.Equal("subtitle", Named("TextSubtitle").GetComponent<TextScript>()!.tagName);
        Assert.Equal("Play against the CPU", Named("ButtonPlayCpu").Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal("play_online", Named("ButtonPlayOnline").Find("Text")!.GetComponent<TextScript>()!.tagName);
        Assert.Equal("settings", Named("ButtonSettings").Find("Text")!.GetComponent<TextScript>()!.tagName);
        Assert.Equal("quit_hint", Named("TextQuitHint").GetComponent<TextScript>()!.tagName);
        // Counts children by the prefix of their names, so other nodes in the fan do not disturb
        // the five.
        Assert.Equal(5, Named("CardFan").Children.Count(c => c.Name.StartsWith("Card", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_sign_in_corner_is_top_left_and_the_menu_sits_top_right_beside_the_language_flag()
    {
        var signIn = Named("SignInSpot");
        var menu = Named("MenuSpot");
        var flag = Named("ButtonLanguage");

        Assert.NotNull(signIn.Find("GameServices/buttonSignIn"));
        Assert.NotNull(menu.Find("ButtonMenu")?.GetComponent<Button>());
        Assert.NotNull(menu.Find("MenuDropdown")?.GetComponent<ButtonDropdown>());
        // Negative X is left and positive Y is up. The limits are loose, so small layout changes
        // pass while a move to another corner fails.
        Assert.True(signIn.LocalPosition.X < -300 && signIn.LocalPosition.Y > 280);
        Assert.True(menu.LocalPosition.X > 560 && menu.LocalPosition.Y > 280);
        Assert.True(flag.LocalPosition.X < menu.LocalPosition.X - 150);
    }

    [Fact]
    public void The_language_flag_and_the_menus_language_entry_both_open_the_language_dialog()
    {
        var dialog = Named(LanguageDialog.ObjectName).GetComponent<DialogChangeLanguage>()!;

        _game.Click(Named("ButtonLanguage"));
        Assert.True(dialog.DialogPanel!.ActiveInHierarchy);
        dialog.HideDialog();

        // The dialog was hidden first, so the check further down can succeed only if the menu
        // entry opens it again.
        _game.Click(Named("ButtonMenu"));
        _game.Runtime.Advance(0.5);
        _game.Click(Named("MenuDropdown").Find("VerticalLayout/ButtonLanguage")!);

        Assert.True(dialog.DialogPanel.ActiveInHierarchy);
        // Choosing the language entry does not close the menu beneath the dialog.
        Assert.True(Named("MenuDropdown").GetComponent<ButtonDropdown>()!.isOpen);
    }

    [Fact]
    public void A_first_start_shows_250_coins_and_todays_reward_on_top()
    {
        // The counter still shows the start grant alone while the toast is up; the ten coins join
        // it as they land, 250 + 10 = 260.
        Assert.Equal("250", Counter);
        Assert.Equal(1, _store.GetInt("firts_time_coins_1"));
        Assert.Equal("Today's gift: 10 coins, 10 for you!", _game.ToastText);

        _game.Runtime.Advance(4);

        Assert.Equal("260", Counter);
        Assert.Equal(260, CoinsHelper.getCoins());
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void The_daily_toast_leaves_the_buttons_clear_and_keeps_clicks_on_it_to_itself()
    {
        var card = Assert.Single(_game.Toasts).Find("Toast")!;
        var button = Named("ButtonPlayCpu");
        // A point 1.5 units left of the button's centre, which must lie outside the toast's card
        // and still hit the button.
        var left = new System.Numerics.Vector2(button.Position.X - 1.5f, button.Position.Y);
        Assert.False(card.ContainsWorldPoint(left));
        Assert.Same(button, _game.Runtime.Pointer.Raycast(left));

        var onCard = new System.Numerics.Vector2(card.Position.X, card.Position.Y);
        // The hit may be the card or anything else under its parent, as long as the click does not
        // fall through to the screen behind.
        Assert.True(_game.Runtime.Pointer.Raycast(onCard)?.IsDescendantOf(card.Parent!));
    }

    [Fact]
    public void The_next_day_brings_the_daily_toast_and_ten_coins_but_no_second_start_grant()
    {
        // Lets the first reward finish, so the counter stands at 260 before the restart.
        _game.Runtime.Advance(4);
        _game.Dispose();

        // Only five and a half hours after the first start, but past midnight: the reward follows
        // the calendar day and not a span of 24 hours. 260 + 10 gives the 270 below.
        _game = Start(TestGame.Local(2026, 3, 15, 0, 1));

        Assert.Equal("260", Counter);
        Assert.Equal("Today's gift: 10 coins, 10 for you!", _game.ToastText);
        _game.Runtime.Advance(4);
        Assert.Equal("270", Counter);

        _game.Dispose();
        // A later start on the same day gives no toast and leaves the coins at 270.
        _game = Start(TestGame.Local(2026, 3, 15, 23, 0));
        Assert.Empty(_game.Toasts);
        Assert.Equal("270", Counter);
    }

    [Fact]
    public void Playing_against_the_CPU_opens_the_table_and_Escape_brings_the_main_screen_back()
    {
        _game.Click(Named("ButtonPlayCpu"));

        Assert.Equal("GameScene", SceneManagerMirot.loadedLevelName());
        Assert.Equal(GamePref.PLAY_ALONE, GamePref.getGameMode());

        _game.Press(Key.Escape);

        Assert.Equal("MainScene", SceneManagerMirot.loadedLevelName());
        Assert.False(_game.Display.QuitRequested);
    }

    [Theory]
    [InlineData("ButtonPlayOnline", "MultiplayerScene", 2)]
    [InlineData("ButtonSettings", "ConfigGameScene", 0)]
    public void The_other_buttons_open_the_lobby_and_the_settings(string button, string screen, int mode)
    {
        _game.Click(Named(button));

        Assert.Equal(screen, SceneManagerMirot.loadedLevelName());
        Assert.Equal(mode, GamePref.getGameMode());
    }

    [Fact]
    public void Leaving_before_the_reward_has_flown_still_adds_the_full_ten()
    {
        // Leaves while the coins are still in the air. Back on the main screen the total must be
        // 260: 250 would mean a lost reward and 270 one paid twice.
        _game.Click(Named("ButtonPlayCpu"));
        _game.Press(Key.Escape);
        _game.Runtime.Advance(4);

        Assert.Equal(260, CoinsHelper.getCoins());
        Assert.Equal("260", Counter);
    }

    [Fact]
    public void The_first_start_and_the_daily_reward_are_stored_before_any_coin_flies()
    {
        // No time has passed yet, and the store already holds 250 + 10. At 1.5 s the label is
        // still counting, so it must lie strictly between the two totals.
        Assert.Equal(260, CoinsHelper.getCoins());
        _game.Runtime.Advance(1.5);
        Assert.InRange(int.Parse(Counter, System.Globalization.CultureInfo.InvariantCulture), 251, 259);

        // Shutting down in mid-flight must bring the label to the stored total without adding the
        // coins again.
        _game.Runtime.Shutdown();

        Assert.Equal(260, CoinsHelper.getCoins());
        Assert.Equal("260", Counter);
    }

    [Fact]
    public void Escape_on_the_main_screen_quits()
    {
        _game.Press(Key.Escape);
        Assert.True(_game.Display.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_console_only_when_debug_logging_is_switched_on(bool debug)
    {
        using var log = new Shell.LogCapture();
        // The constructor's game has already started up, so it is replaced by one whose start-up
        // runs after the switch is set. The log capture is in place before that.
        _game.Dispose();
        _game = new TestGame(_store);
        App.DebugLogging = debug;
        GameSetup.Initialize(_game.Runtime);
        _game.Open(GameSetup.FirstScreen);

        // Changing the language writes the debug line that is searched for below; the message must
        // appear exactly when the switch is on.
        Named(LanguageDialog.ObjectName).GetComponent<DialogChangeLanguage>()!.setButtonAction("es");

        Assert.Equal(debug, log.Texts.Any(t => t.Contains("changeIdioma", StringComparison.Ordinal)));
    }
}
