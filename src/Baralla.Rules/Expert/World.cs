namespace Baralla.Rules;

/// <summary>
/// One complete deal as the search imagines it: both hands, the order of the stock, the turned card and
/// the points taken so far. Side 0 is the side that searches, side 1 the other. It is a small value, so a
/// move makes a copy and nothing is undone. The stock order lives in an array the caller owns; the world
/// only keeps how far it has been drawn.
/// </summary>
internal struct World
{
    public const int ExchangeFlag = 64;

    public ulong Hand0;
    public ulong Hand1;
    public int Points0;
    public int Points1;

    /// <summary>Position in the stock array of the next card drawn, and how many are left there.</summary>
    public int StockNext;
    public int StockLeft;

    /// <summary>The face-up card, drawn by the loser of the trick that takes the last stock card.</summary>
    public int Turned;
    public int TrumpSuit;

    /// <summary>The side that leads this trick, and its card once played (-1 before).</summary>
    public int Leader;
    public int led;

    /// <summary>Which side sits at the CPU's seat, where the card taken in an exchange waits until the trick's
    /// card is chosen.</summary>
    public int CpuSide;

    /// <summary>The card taken in an exchange this trick that may not be played yet, and whether the leader
    /// has already exchanged in this trick.</summary>
    public ulong Blocked;
    public bool Exchanged;

    public readonly int ToMove => led < 0 ? Leader : 1 - Leader;

    public readonly ulong HandOf(int side) => side == 0 ? Hand0 : Hand1;

    public readonly bool Over => (Hand0 | Hand1) == 0 && StockLeft == 0;

    public readonly int TrickCount => CardBits.CountOf(Hand0 | Hand1);

    /// <summary>The cards the side to move may play (not counting exchanges). At the player's seat a 7 of
    /// trumps that could be exchanged cannot be led: the table takes that tap for the exchange.</summary>
    public readonly ulong Playable
    {
        get
        {
            var cards = HandOf(ToMove) & ~Blocked;
            if (ToMove != CpuSide && led < 0 && StockLeft > 0 && CardBits.Rank(Turned) > 7)
                cards &= ~CardBits.bit(TrumpSuit * 12 + 6);
            return cards;
        }
    }

    /// <summary>The card the side to move may give for the turned card now, or -1.</summary>
    public readonly int ExchangeCard()
    {
        if (led >= 0 || Exchanged || StockLeft == 0)
            return -1;
        var hand = HandOf(ToMove);
        var seven = TrumpSuit * 12 + 6;
        if ((hand & CardBits.bit(seven)) != 0 && CardBits.Rank(Turned) > 7)
            return seven;
        var two = TrumpSuit * 12 + 1;
        if ((hand & CardBits.bit(two)) != 0 && Turned == seven)
            return two;
        return -1;
    }

    /// <summary>The side to move gives <paramref name="card"/> for the turned card.</summary>
    public void Exchange(int card)
    {
        var swap = CardBits.bit(card) | CardBits.bit(Turned);
        if (ToMove == 0)
            Hand0 ^= swap;
        else
            Hand1 ^= swap;
        if (ToMove == CpuSide)
            Blocked = CardBits.bit(Turned);
        Turned = card;
        Exchanged = true;
    }

    /// <summary>The side to move plays <paramref name="card"/>; an answer settles the trick and both draw.</summary>
    public void Play(int card, byte[] stock)
    {
        var side = ToMove;
        if (side == 0)
            Hand0 &= ~CardBits.bit(card);
        else
            Hand1 &= ~CardBits.bit(card);
        if (led < 0)
        {
            led = card;
            return;
        }
        var winner = CardBits.SecondWins(led, card, TrumpSuit) ? side : Leader;
        var points = CardBits.points(led) + CardBits.points(card);
        if (winner == 0)
            Points0 += points;
        else
            Points1 += points;
        if (StockLeft > 0)
        {
            var first = stock[StockNext];
            var second = StockLeft == 1 ? Turned : stock[StockNext + 1];
            give(winner, first);
            give(1 - winner, second);
            StockNext += 2;
            StockLeft = StockLeft == 1 ? 0 : StockLeft - 2;
        }
        Leader = winner;
        led = -1;
        Blocked = 0;
        Exchanged = false;
    }

    /// <summary>Applies a move as the search encodes it: a card, or <see cref="ExchangeFlag"/> plus the card given.</summary>
    public void Apply(int move, byte[] stock)
    {
        if ((move & ExchangeFlag) != 0)
            Exchange(move & ~ExchangeFlag);
        else
            Play(move, stock);
    }

    private void give(int side, int card)
    {
        if (side == 0)
            Hand0 |= CardBits.bit(card);
        else
            Hand1 |= CardBits.bit(card);
    }
}
