/*
 * Follows the once-a-day gift of ten coins from the opening of a screen to the last landing.
 * Opening the Daily screen stores the day and the full ten at once; the toast, the flying coins
 * and the label only play the gift out afterwards, so tests compare the balance with the label.
 * Start builds a game over a shared store at a given local time, which lets a test restart on
 * another day. Opening Other closes the Daily screen, even in the middle of the flights.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Progress;

namespace Baralla.Game.Tests.Progress;

/// <summary>The daily reward on a small screen: a coin counter, <see cref="CoinsHelper"/> and the manager.</summary>
public class DailyCoinsManagerTests : IDisposable
{
    private const string Daily = "Daily";
    private const string Other = "Other";
    /// <summary>
    /// One minute past local midnight, the early edge of a new day, where the date in another time
    /// zone could still be the day before.
    /// </summary>
    private static readonly DateTimeOffset Today = TestGame.Local(2026, 3, 15, 0, 1);

    /// <summary>
    /// Outlives each TestGame, so the balance and the last day carry over when a test disposes one
    /// game and starts another.
    /// </summary>
    private readonly MemoryPreferences _store = new();
    private TestGame _game;
    private Label _counter = null!;

    public DailyCoinsManagerTests()
    {
        // Written before the game starts, so that 110 means one reward and 120 means two.
        _store.SetInt("game_coins", 100);
        _game = Start(Today);
    }

    public void Dispose() => _game.Dispose();

    private TestGame Start(DateTimeOffset localNow)
    {
        var game = new TestGame(_store, localNow);
        game.AddScreen(Daily, root =>
        {
            root.AddComponent<Canvas>();
            var meter = root.Add(new Node("CoinCounter") { LocalPosition = new Vector3(3, 3, 0) });
            _counter = meter.AddComponent<Label>();
            root.AddComponent<CoinsHelper>().TextCoins = _counter;
            root.AddComponent<DailyCoinsManager>().coinsUpMeter = meter;
        });
        game.AddScreen(Other);
        return game;
    }

    /// <summary>
    /// The default marks a key that was not written, so a missing day cannot pass for a stored one.
    /// </summary>
    private string? Stored => _store.GetString("dailyCoins", "absent");

    private int Balance => CoinsHelper.getCoins();

    private List<CoinEffect> CoinsInFlight => _game.Scene.FindObjectsOfType<CoinEffect>();

    /// <summary>
    /// Looks inside the first toast, so it can be used only while the daily toast is up.
    /// </summary>
    private Label CountDown => _game.Toasts[0].Find("Toast/TextCoinDown")!.GetComponent<Label>()!;

    public static TheoryData<string?, bool> Days => new()
    {
        { null, true },                             // never granted
        { TestGame.DayText(2026, 3, 14), true },    // yesterday; now 00:01
        { TestGame.DayText(2026, 2, 13), true },    // 30 days ago: one reward, not thirty
        { TestGame.DayText(2026, 3, 15), false },   // already today
        { TestGame.DayText(2026, 3, 16), false },   // the clock was set back below the stored day
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void One_reward_of_ten_on_the_first_opening_of_a_later_local_date(string? lastGrant, bool granted)
    {
        if (lastGrant != null)
            _store.SetString("dailyCoins", lastGrant);

        _game.Open(Daily);
        // Five seconds outlast the toast and all the flights, so a second payment on landing or on
        // closing would show in the balance.
        _game.Runtime.Advance(5);
        _game.Open(Other);

        Assert.Equal(granted ? 110 : 100, Balance);
        Assert.Equal(granted ? TestGame.DayText(2026, 3, 15) : lastGrant, Stored);
    }

    [Fact]
    public void The_toast_tells_the_amount_then_goes_after_three_and_a_half_seconds()
    {
        _game.Open(Daily);

        Assert.Equal("Today's gift: 10 coins, 10 for you!", _game.ToastText);
        Assert.Equal("CanvasToastDailyCoins", _game.Toasts[0].Name);
        _game.Runtime.Advance(3.4);
        Assert.Single(_game.Toasts);
        _game.Runtime.Advance(0.2);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void The_reward_is_stored_at_once_and_the_counter_goes_up_by_one_as_each_coin_reaches_it()
    {
        _game.Open(Daily);
        Assert.Equal(110, Balance);
        Assert.Equal(1, _store.GetInt(Grants.DAILY_REWARDS));
        Assert.Equal("+10", CountDown.Text);
        // The balance is already 110, but the ten coins still to land are held back from the
        // label.
        Assert.Equal("100", _counter.Text);

        // The first coin leaves about 1 s in: none at 0.9 s, one at 1.1 s, landed by 1.4 s. By 2.9
        // s all ten are in and the bundle is hidden, before the toast goes at 3.5 s.
        _game.Runtime.Advance(0.9);
        Assert.Empty(CoinsInFlight);
        Assert.Equal("100", _counter.Text);

        _game.Runtime.Advance(0.2);
        Assert.Single(CoinsInFlight);
        Assert.Equal("+9", CountDown.Text);

        _game.Runtime.Advance(0.3);
        Assert.Equal("101", _counter.Text);

        _game.Runtime.Advance(1.5);
        Assert.Equal("110", _counter.Text);
        Assert.Equal("", CountDown.Text);
        Assert.False(_game.Toasts[0].Find("Toast/PaquetCoin")!.ActiveSelf);

        _game.Open(Other);
        Assert.Equal(110, Balance);
    }

    [Fact]
    public void Coins_set_off_from_the_bundle_and_aim_at_the_counter()
    {
        _game.Open(Daily);
        var start = _game.Toasts[0].Find("Toast/PaquetCoin/CoinsNewCoins")!.Position;
        // Just after the first coin leaves and before the second does, so that Single finds
        // exactly one.
        _game.Runtime.Advance(1.02);

        var coin = CoinsInFlight.Single();

        // The start may differ by float rounding, while the end must equal the counter's position
        // exactly.
        Assert.InRange(Vector3.Distance(start, coin.StartPosition), 0f, 1e-4f);
        Assert.Equal(new Vector3(3, 3, 0), coin.EndPosition);
    }

    [Theory]
    [InlineData(0.5)]   // before any coin has left
    [InlineData(1.6)]   // some landed, some in the air, some still in the bundle
    public void Closing_the_screen_early_still_adds_exactly_ten(double seconds)
    {
        _game.Open(Daily);
        _game.Runtime.Advance(seconds);

        _game.Open(Other);
        // Closing must neither lose the coins still to land nor pay the landed ones twice; the
        // extra time would bring out a late payment.
        _game.Runtime.Advance(3);

        Assert.Equal(110, Balance);
    }

    [Fact]
    public void Coins_spent_while_the_reward_flies_do_not_change_the_reward()
    {
        _game.Open(Daily);
        _game.Runtime.Advance(1.6);
        CoinsHelper.downCoins(50);

        _game.Open(Other);

        // 100 + 10 - 50 = 60: closing must not write back a balance worked out before the coins
        // were spent.
        Assert.Equal(60, Balance);
    }

    [Fact]
    public void While_another_toast_is_up_there_is_no_daily_toast_but_the_day_and_the_ten_are_stored()
    {
        _game.AddScreen("Busy", root =>
        {
            root.AddComponent<Canvas>();
            // The tag makes this node count as a toast that is already up. The screen also has no
            // CoinsHelper component, so the ten must reach the store without a label.
            var toast = root.Add(new Node("SomeToast") { Tag = "Toast" });
            var meter = root.Add(new Node("CoinCounter"));
            root.AddComponent<DailyCoinsManager>().coinsUpMeter = meter;
        });

        _game.Open("Busy");
        _game.Runtime.Advance(4);

        Assert.Equal("SomeToast", Assert.Single(_game.Toasts).Name);
        Assert.Empty(CoinsInFlight);
        Assert.Equal(110, Balance);
        Assert.Equal(TestGame.DayText(2026, 3, 15), Stored);

        _game.Open(Other);
        Assert.Equal(110, Balance);
    }

    [Fact]
    public void Reopening_on_the_same_day_grants_nothing_more_and_the_next_day_grants_again()
    {
        _game.Open(Daily);
        _game.Open(Other);
        _game.Open(Daily);
        Assert.Empty(_game.Toasts);
        _game.Open(Other);
        Assert.Equal(110, Balance);

        _game.Dispose();
        // A new game over the same store acts as a restart a day later: the stored 15 March is now
        // an earlier date, so ten more are due.
        _game = Start(TestGame.Local(2026, 3, 16, 0, 1));
        _game.Open(Daily);

        Assert.Single(_game.Toasts);
        _game.Open(Other);
        Assert.Equal(120, Balance);
    }
}
