/*
 * Tests a single coin's flight from launch to landing: the count-down it lowers on leaving, its
 * straight path, and the counter text that catches up with a balance already stored. The
 * constructor builds a screen with a target and a count-down label, and Launch puts a coin on it
 * and starts it. Tests then step time with Runtime.Advance to look at a chosen moment of the
 * flight.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Game.Tests.Shell;
using Baralla.Progress;

namespace Baralla.Game.Tests.Progress;

public class CoinEffectTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Node _root;
    private readonly Node _target;
    private readonly Label _countDown;

    public CoinEffectTests()
    {
        _root = _game.Scene.AddRoot(new Node("Screen"));
        _target = _root.Add(new Node("Counter") { LocalPosition = new Vector3(4, 3, 0) });
        _countDown = _root.Add(new Node("CountDown")).AddComponent<Label>();
    }

    public void Dispose() => _game.Dispose();

    private CoinEffect Launch(float seconds = 0.3f, CoinGrant? grant = null)
    {
        var coin = _root.Add(new Node("Coin") { LocalPosition = new Vector3(-2, -1, 0) }).AddComponent<CoinEffect>();
        // All of this is set before StartLerping, because that call lowers the count-down at once
        // and fixes the end point of the flight.
        coin.timeTakenDuringLerp = seconds;
        coin.Target = _target;
        coin.textDown = _countDown;
        coin.Grant = grant;
        coin.StartLerping();
        return coin;
    }

    [Theory]
    [InlineData("+10", "+9")]
    [InlineData("+2", "+1")]
    [InlineData("+1", "")]
    [InlineData(" + 7 ", "+6")]
    public void Each_coin_that_leaves_takes_one_from_the_count_down(string before, string after)
    {
        _countDown.Text = before;
        Launch();
        Assert.Equal(after, _countDown.Text);
    }

    /// <summary>
    /// An unreadable count must not stop the coin: after 0.5 s, past its 0.3 s flight, it is still
    /// destroyed.
    /// </summary>
    [Fact]
    public void A_count_down_that_is_not_a_number_is_left_as_it_is_and_logged()
    {
        using var log = new LogCapture();
        _countDown.Text = "+ten";

        var coin = Launch();
        _game.Runtime.Advance(0.5);

        Assert.Equal("+ten", _countDown.Text);
        Assert.Contains(log.Texts, t => t.Contains("+ten", StringComparison.Ordinal));
        Assert.True(coin.Node.IsDestroyed);
    }

    [Fact]
    public void A_coin_flies_straight_to_where_the_target_was_and_the_counter_shows_it_when_it_lands()
    {
        var counter = _root.Add(new Node("TextCoins")).AddComponent<Label>();
        CoinsHelper.textCoinsStatic = counter;
        _countDown.Text = "+1";
        var grant = new CoinGrant(1);
        CoinsHelper.saveCoins(1);
        CoinsHelper.updateCoins();
        var coin = Launch(0.3f, grant);
        // Moved after launch to show that the end point is taken at the start: aiming at the new
        // place would put the halfway X near -5.
        _target.LocalPosition = new Vector3(-8, 0, 0);

        _game.Runtime.Advance(0.15);
        var halfway = coin.Node.Position;
        // Halfway from (-2, -1) to (4, 3) is (1, 1); the margins leave room for how time is cut
        // into frames.
        Assert.InRange(halfway.X, 0.3f, 1.7f);
        Assert.InRange(halfway.Y, 0.4f, 1.6f);
        Assert.Equal("0", counter.Text);

        _game.Runtime.Advance(0.2);

        Assert.Equal(new Vector3(4, 3, 0), coin.Node.Position);
        Assert.False(coin.isLerping);
        Assert.True(coin.Node.IsDestroyed);
        Assert.Equal("1", counter.Text);
        Assert.Equal(1, CoinsHelper.getCoins());
    }

    [Fact]
    public void Coins_never_change_the_balance_and_a_settled_grant_shows_all_of_them_at_once()
    {
        var counter = _root.Add(new Node("TextCoins")).AddComponent<Label>();
        CoinsHelper.textCoinsStatic = counter;
        _countDown.Text = "+2";
        CoinsHelper.saveCoins(7);
        var grant = new CoinGrant(2);
        // Stored 7 less the 2 held back by the grant shows 5, so the grant has to exist before
        // this call.
        CoinsHelper.updateCoins();
        Assert.Equal("5", counter.Text);
        Launch(grant: grant);
        Launch(grant: grant);
        _game.Runtime.Advance(0.1);

        // Settling releases both coins while they are in the air, so their later landing must not
        // raise the text past 7.
        grant.Settle();
        Assert.Equal("7", counter.Text);
        _game.Runtime.Advance(0.5);

        Assert.Equal("7", counter.Text);
        Assert.Equal(7, CoinsHelper.getCoins());
    }
}
