namespace Baralla.Rules;

/// <summary>
/// Everything one side of the table can see when it must play, and nothing else: its own cards, the turned
/// card, the cards both sides have won, the card led to this trick, the cards it knows the other side holds
/// (the turned card taken in an exchange or drawn last), how many cards the stock still holds, and the
/// public history: every play and exchange in order, its own draws and the face-up one. The
/// expert player decides from this alone; whatever builds it never hands over the other hand or the stock.
/// </summary>
public sealed class PlayerView
{
    public PlayerView(
        int seat,
        IReadOnlyList<Card> hand,
        Card turned,
        int stockCount,
        IReadOnlyList<Card> wonByMe,
        IReadOnlyList<Card> wonByOpponent,
        Card? led,
        IReadOnlyList<Card> knownInOpponentHand,
        bool mayExchange,
        IReadOnlyList<TableEvent>? history = null)
    {
        if (seat is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(seat), seat, "A seat is 1 (the player's side) or 2 (the CPU's side).");
        if (hand.Count == 0)
            throw new ArgumentException("A side asked to play holds at least one card.", nameof(hand));
        ArgumentOutOfRangeException.ThrowIfNegative(stockCount);
        this.Seat = seat;
        this.hand = hand.ToArray();
        this.Turned = turned;
        this.StockCount = stockCount;
        this.WonByMe = wonByMe.ToArray();
        this.WonByOpponent = wonByOpponent.ToArray();
        this.led = led;
        this.KnownInOpponentHand = knownInOpponentHand.ToArray();
        this.MayExchange = mayExchange && led == null && stockCount > 0;
        this.History = history?.ToArray() ?? [];
    }

    /// <summary>1 for the player's side, 2 for the CPU's: at seat 2 the card taken in an exchange reaches the
    /// hand only after the trick's card has been chosen.</summary>
    public int Seat { get; }

    /// <summary>The cards this side may play now.</summary>
    public IReadOnlyList<Card> hand { get; }

    /// <summary>The turned card as it lies now (after an exchange, the 7 or the 2 given for it); its suit is trumps.</summary>
    public Card Turned { get; }

    public int TrumpSuit => Turned.pal;

    /// <summary>Cards left on the stock, the turned card not counted. At 0 the turned card has been drawn.</summary>
    public int StockCount { get; }

    public IReadOnlyList<Card> WonByMe { get; }

    public IReadOnlyList<Card> WonByOpponent { get; }

    /// <summary>The other side's card in this trick; null when this side leads.</summary>
    public Card? led { get; }

    public IReadOnlyList<Card> KnownInOpponentHand { get; }

    /// <summary>Whether this side may still give its 7 (or 2) of trumps for the turned card before it leads.</summary>
    public bool MayExchange { get; }

    public bool Leads => led == null;

    /// <summary>What this side saw happen so far, in order (<see cref="MatchState.ViewFor"/>); empty when
    /// whoever built the view keeps no history.</summary>
    public IReadOnlyList<TableEvent> History { get; }

    /// <summary>Whether <paramref name="other"/> shows exactly the same.</summary>
    public bool SameAs(PlayerView other) =>
        Seat == other.Seat && Turned.Equals(other.Turned) && StockCount == other.StockCount && MayExchange == other.MayExchange
        && Equals(led, other.led) && hand.SequenceEqual(other.hand) && WonByMe.SequenceEqual(other.WonByMe)
        && WonByOpponent.SequenceEqual(other.WonByOpponent) && KnownInOpponentHand.SequenceEqual(other.KnownInOpponentHand)
        && History.SequenceEqual(other.History);
}
