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

    public ulong hand0;
    public ulong hand1;
    public int points0;
    public int points1;

    /// <summary>Position in the stock array of the next card drawn, and how many are left there.</summary>
    public int stockNext;
    public int stockLeft;

    /// <summary>The face-up card, drawn by the loser of the trick that takes the last stock card.</summary>
    public int turned;
    public int trumpSuit;

    /// <summary>The side that leads this trick, and its card once played (-1 before).</summary>
    public int leader;
    public int led;

    /// <summary>Which side sits at the CPU's seat, where the card taken in an exchange waits until the trick's
    /// card is chosen.</summary>
    public int cpuSide;

    /// <summary>The card taken in an exchange this trick that may not be played yet, and whether the leader
    /// has already exchanged in this trick.</summary>
    public ulong blocked;
    public bool exchanged;

    public readonly int toMove => led < 0 ? leader : 1 - leader;

    public readonly ulong handOf(int side) => side == 0 ? hand0 : hand1;

    public readonly bool over => (hand0 | hand1) == 0 && stockLeft == 0;

    public readonly int trickCount => CardBits.count(hand0 | hand1);

    /// <summary>The cards the side to move may play (not counting exchanges). At the player's seat a 7 of
    /// trumps that could be exchanged cannot be led: the table takes that tap for the exchange.</summary>
    public readonly ulong playable
    {
        get
        {
            var cards = handOf(toMove) & ~blocked;
            if (toMove != cpuSide && led < 0 && stockLeft > 0 && CardBits.rank(turned) > 7)
                cards &= ~CardBits.bit(trumpSuit * 12 + 6);
            return cards;
        }
    }

    /// <summary>The card the side to move may give for the turned card now, or -1.</summary>
    public readonly int exchangeCard()
    {
        if (led >= 0 || exchanged || stockLeft == 0)
            return -1;
        var hand = handOf(toMove);
        var seven = trumpSuit * 12 + 6;
        if ((hand & CardBits.bit(seven)) != 0 && CardBits.rank(turned) > 7)
            return seven;
        var two = trumpSuit * 12 + 1;
        if ((hand & CardBits.bit(two)) != 0 && turned == seven)
            return two;
        return -1;
    }

    /// <summary>The side to move gives <paramref name="card"/> for the turned card.</summary>
    public void exchange(int card)
    {
        var swap = CardBits.bit(card) | CardBits.bit(turned);
        if (toMove == 0)
            hand0 ^= swap;
        else
            hand1 ^= swap;
        if (toMove == cpuSide)
            blocked = CardBits.bit(turned);
        turned = card;
        exchanged = true;
    }

    /// <summary>The side to move plays <paramref name="card"/>; an answer settles the trick and both draw.</summary>
    public void play(int card, byte[] stock)
    {
        var side = toMove;
        if (side == 0)
            hand0 &= ~CardBits.bit(card);
        else
            hand1 &= ~CardBits.bit(card);
        if (led < 0)
        {
            led = card;
            return;
        }
        var winner = CardBits.secondWins(led, card, trumpSuit) ? side : leader;
        var points = CardBits.points(led) + CardBits.points(card);
        if (winner == 0)
            points0 += points;
        else
            points1 += points;
        if (stockLeft > 0)
        {
            var first = stock[stockNext];
            var second = stockLeft == 1 ? turned : stock[stockNext + 1];
            give(winner, first);
            give(1 - winner, second);
            stockNext += 2;
            stockLeft = stockLeft == 1 ? 0 : stockLeft - 2;
        }
        leader = winner;
        led = -1;
        blocked = 0;
        exchanged = false;
    }

    /// <summary>Applies a move as the search encodes it: a card, or <see cref="ExchangeFlag"/> plus the card given.</summary>
    public void apply(int move, byte[] stock)
    {
        if ((move & ExchangeFlag) != 0)
            exchange(move & ~ExchangeFlag);
        else
            play(move, stock);
    }

    private void give(int side, int card)
    {
        if (side == 0)
            hand0 |= CardBits.bit(card);
        else
            hand1 |= CardBits.bit(card);
    }
}
