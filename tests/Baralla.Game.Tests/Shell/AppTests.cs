/*
 * Checks what the App component does when a screen carrying it opens: the one-time coin grant, the
 * stored language, the log switch and the single-pointer setting. Screens are bare roots made by
 * the tests, and moving to another screen and back stands for a second start-up. Stored
 * preferences last across those moves, so they decide what is done only once.
 */
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Progress;
using Baralla.Screens;

namespace Baralla.Game.Tests.Shell;

public class AppTests : IDisposable
{
    private readonly TestGame _game = new();

    public AppTests()
    {
        // Only the first screen carries App, so opening the other one and returning builds a new
        // App and runs its start-up again.
        _game.AddScreen("First", root => root.AddComponent<App>());
        _game.AddScreen("Other");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_start_gives_250_coins_once()
    {
        _game.Open("First");

        Assert.Equal(250, CoinsHelper.getCoins());
        Assert.Equal(1, _game.Preferences.GetInt("firts_time_coins_1"));

        _game.Open("Other");
        _game.Open("First");
        Assert.Equal(250, CoinsHelper.getCoins());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_flag_but_0_means_the_coins_were_given(int flag)
    {
        // The flag is set before the screen opens. The balance stays at 0 because no grant is
        // made, not even for a negative value.
        _game.Preferences.SetInt("firts_time_coins_1", flag);
        _game.Open("First");
        Assert.Equal(0, CoinsHelper.getCoins());
    }

    [Fact]
    public void The_grant_comes_after_every_component_of_the_screen_exists_so_the_counter_shows_it()
    {
        Label? counter = null;
        // App is added before the label and its helper on purpose: a grant made at that moment
        // would find no counter to update.
        _game.AddScreen("WithCounter", root =>
        {
            root.AddComponent<App>();
            counter = root.Add(new Node("TextCoins")).AddComponent<Label>();
            root.AddComponent<CoinsHelper>().TextCoins = counter;
        });

        _game.Open("WithCounter");

        Assert.Equal("250", counter!.Text);
    }

    [Fact]
    public void The_language_is_stored_once_and_a_chosen_one_is_kept()
    {
        _game.Open("First");
        Assert.True(_game.Preferences.HasKey("IDIOMA"));

        // Overwrites the language found at the first start, as a player's choice would; the second
        // start-up must not replace it.
        _game.Preferences.SetString("IDIOMA", "ca");
        _game.Open("Other");
        _game.Open("First");
        Assert.Equal("ca", _game.Preferences.GetString("IDIOMA"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_sets_the_log_switch_and_lets_one_pointer_through(bool debug)
    {
        // The switch is static and shared with other tests, so its value is put back even when an
        // assertion fails.
        var before = Logs.isDebug;
        try
        {
            // Turned on first, so that finding it off afterwards proves the start-up did it.
            _game.Runtime.Pointer.MultiTouchEnabled = true;
            _game.AddScreen("Quiet", root => root.AddComponent<App>().isDebugMirot = debug);
            _game.Open("Quiet");

            Assert.Equal(debug, Logs.isDebug);
            Assert.False(_game.Runtime.Pointer.MultiTouchEnabled);
        }
        finally
        {
            Logs.isDebug = before;
        }
    }
}
