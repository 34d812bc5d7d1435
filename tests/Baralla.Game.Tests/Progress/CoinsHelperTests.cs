/*
 * Checks the static coin balance in CoinsHelper: adding, spending, comparing with a price, and
 * keeping the registered label in step. Each test gets its own TestGame with a Shop screen, whose
 * CoinsHelper component registers the label, and an Empty screen to leave it for. The balance
 * lives in the preferences under game_coins, so it outlasts a screen change while the label does
 * not.
 */
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Progress;

namespace Baralla.Game.Tests.Progress;

public class CoinsHelperTests : IDisposable
{
    private readonly TestGame _game = new();
    private Label _counter = null!;

    public CoinsHelperTests()
    {
        // The builder runs again when Shop is reopened and replaces _counter, so a test that needs
        // the earlier label must keep its own reference.
        _game.AddScreen("Shop", root =>
        {
            _counter = root.Add(new Node("TextCoins")).AddComponent<Label>();
            root.AddComponent<CoinsHelper>().TextCoins = _counter;
        });
        _game.AddScreen("Empty");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_counter_shows_the_stored_balance_when_its_screen_opens_and_follows_every_change()
    {
        _game.Preferences.SetInt("game_coins", 42);
        _game.Open("Shop");
        Assert.Equal("42", _counter.Text);

        CoinsHelper.upCoins(8);
        Assert.Equal("50", _counter.Text);
        CoinsHelper.downCoins(20);
        Assert.Equal("30", _counter.Text);
        Assert.Equal(30, _game.Preferences.GetInt("game_coins"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Adding_nothing_or_less_is_ignored(int amount)
    {
        CoinsHelper.saveCoins(12);
        CoinsHelper.upCoins(amount);
        Assert.Equal(12, CoinsHelper.getCoins());
    }

    [Fact]
    public void Spending_is_not_checked_here_so_the_balance_may_go_below_zero()
    {
        CoinsHelper.saveCoins(3);
        Assert.False(CoinsHelper.haveCoins(5));

        // 3 - 5 is stored as -2; downCoins does not refuse, so a caller that must not overdraw
        // asks haveCoins first.
        CoinsHelper.downCoins(5);

        Assert.Equal(-2, CoinsHelper.getCoins());
        Assert.Equal("-2", CoinsHelper.getCoinsString());
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void Having_coins_means_at_least_the_price(int balance, bool expected)
    {
        CoinsHelper.saveCoins(balance);
        Assert.Equal(expected, CoinsHelper.haveCoins(50));
    }

    [Fact]
    public void A_huge_grant_stops_at_the_largest_balance_instead_of_turning_negative()
    {
        CoinsHelper.saveCoins(int.MaxValue - 5);
        // Only 5 of the 10 fit, and plain int addition would wrap to a negative number.
        CoinsHelper.upCoins(10);
        Assert.Equal(int.MaxValue, CoinsHelper.getCoins());
    }

    [Fact]
    public void After_its_screen_closes_the_old_counter_is_left_alone_until_a_new_one_registers()
    {
        _game.Open("Shop");
        var oldCounter = _counter;
        _game.Open("Empty");

        CoinsHelper.upCoins(5);
        // With no label registered the balance still grows, and the 5 appears once Shop opens
        // again.
        Assert.Equal("0", oldCounter.Text);

        _game.Open("Shop");
        Assert.Equal("5", _counter.Text);
        Assert.NotSame(oldCounter, _counter);
    }

    [Theory]
    [InlineData(true, "+ 10", 10)]
    [InlineData(false, "- 10", -10)]
    public void Changes_with_a_screen_component_show_a_toast_for_a_second_and_a_half(bool up, string text, int change)
    {
        _game.Open("Shop");
        var mb = _game.Runtime.Screens.CurrentRoot!.GetComponent<CoinsHelper>()!;

        // These overloads take the component and also show a toast. The balance starts at 0, so
        // taking 10 leaves -10.
        if (up)
            CoinsHelper.upCoins(mb, 10);
        else
            CoinsHelper.downCoins(mb, 10);

        Assert.Equal(change, CoinsHelper.getCoins());
        Assert.Equal(text, _game.ToastText);
        // The checks at 1.4 s and 1.6 s hold the 1.5 s limit from both sides.
        _game.Runtime.Advance(1.4);
        Assert.Single(_game.Toasts);
        _game.Runtime.Advance(0.2);
        Assert.Empty(_game.Toasts);
    }
}
