namespace Baralla.Progress;

/// <summary>
/// Coins promised to the balance that arrive one by one (flying coins) and, for whatever has not arrived
/// when the screen closes, all at once. It counts what it still owes rather than aiming at a balance,
/// so coins spent or earned elsewhere meanwhile neither add to nor take from the grant.
/// </summary>
public sealed class CoinGrant(int coins)
{
    /// <summary>Coins not delivered yet.</summary>
    public int Remaining { get; private set; } = Math.Max(0, coins);

    /// <summary>One coin has landed: it adds 1 while the grant still owes one.</summary>
    public void DeliverOne()
    {
        if (Remaining <= 0)
            return;
        Remaining--;
        CoinsHelper.upCoins(1);
    }

    /// <summary>Adds everything still owed; later landings add nothing.</summary>
    public void Settle()
    {
        var owed = Remaining;
        Remaining = 0;
        CoinsHelper.upCoins(owed);
    }
}
