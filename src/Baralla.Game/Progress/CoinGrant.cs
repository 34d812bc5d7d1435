using Baralla.Engine;

namespace Baralla.Progress;

/// <summary>
/// Coins already added to the stored balance that the coin counter shows arriving one by one, as flying
/// coins land. Until a coin lands, or the grant is settled (its screen closes), the counter shows the
/// balance without it; the balance itself never waits for an animation.
/// </summary>
public sealed class CoinGrant
{
    private static readonly RuntimeLocal<List<CoinGrant>> Showing = new(() => []);

    public CoinGrant(int coins)
    {
        Remaining = Math.Max(0, coins);
        if (Remaining > 0)
            Showing.Value.Add(this);
    }

    /// <summary>Coins whose landing has not been shown yet.</summary>
    public int Remaining { get; private set; }

    /// <summary>Coins of every grant still on their way to the counter.</summary>
    public static int InFlight
    {
        get
        {
            var n = 0;
            foreach (var grant in Showing.Value)
                n += grant.Remaining;
            return n;
        }
    }

    /// <summary>One coin has landed: the counter goes up by one.</summary>
    public void DeliverOne()
    {
        if (Remaining <= 0)
            return;
        if (--Remaining == 0)
            Showing.Value.Remove(this);
        CoinsHelper.updateCoins();
    }

    /// <summary>The counter shows the whole grant; later landings change nothing.</summary>
    public void Settle()
    {
        if (Remaining <= 0)
            return;
        Remaining = 0;
        Showing.Value.Remove(this);
        CoinsHelper.updateCoins();
    }
}
