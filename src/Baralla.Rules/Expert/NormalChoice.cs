namespace Baralla.Rules;

/// <summary>
/// The normal CPU's rules on a hand of bits, for the expert's model of an opponent that plays them: the
/// cards those rules may choose. The rules break ties by hand position, which the other side cannot see,
/// so every card that a position order could make the choice is in the answer (cards of one number in
/// different suits; a rule that ranks within one suit never ties).
/// </summary>
internal static class NormalChoice
{
    /// <summary>The cards of <paramref name="hand"/> the rules may play, with <paramref name="led"/> the card
    /// led to this side (-1 when it leads).</summary>
    public static ulong Choices(ulong hand, int led, int trumpSuit)
    {
        var trumps = hand & CardBits.SuitMask(trumpSuit);
        var nTrumps = CardBits.CountOf(trumps);
        var low = lowestRank(hand & ~trumps);
        if (low == 0)
            low = lowestRank(hand);
        var lowTrump = lowestRank(trumps);
        var lowCard = CardBits.Lowest(low);

        if (led < 0)
            return CardBits.points(lowCard) <= 4 || lowTrump == 0 ? low : lowTrump;

        var ledPoints = CardBits.points(led);
        var ledSuit = CardBits.suit(led);
        if (ledSuit == trumpSuit)
        {
            if (ledPoints > 0)
            {
                var beat = fewestPointsAbove(trumps, ledPoints);
                return beat != 0 ? beat : low;
            }
            return nTrumps >= 2 && CardBits.points(lowCard) > 0 ? lowTrump : low;
        }

        var suitCards = hand & CardBits.SuitMask(ledSuit);
        if (ledPoints > 0)
        {
            var over = highestRank(suitCards & CardBits.Above(led));
            if (over != 0)
                return over;
            return (nTrumps >= 1 && isAceOrThree(led)) || (nTrumps >= 2 && isFigure(led)) ? lowTrump : low;
        }

        var pick = highestRank(suitCards & Counting);
        if (pick != 0)
            return pick;
        pick = highestRank(hand & ~Counting & ~CardBits.SuitMask(trumpSuit) & ~CardBits.SuitMask(ledSuit));
        if (pick != 0)
            return pick;
        pick = highestRank(suitCards & ~Counting);
        if (pick != 0)
            return pick;
        return (nTrumps >= 1 && isAceOrThree(lowCard)) || (nTrumps >= 2 && isFigure(lowCard)) ? lowTrump : low;
    }

    /// <summary>Whether the normal CPU gives its 7 of trumps for the turned card when it may: it
    /// gives the 7 of trumps for a turned card above 7 whenever it holds it, and never the 2.</summary>
    public static bool Exchanges(ulong hand, int turned, int trumpSuit) =>
        CardBits.Rank(turned) > 7 && (hand & CardBits.bit(trumpSuit * 12 + 6)) != 0;

    private static readonly ulong Counting = build(static c => CardBits.points(c) > 0);

    private static bool isAceOrThree(int card) => CardBits.Rank(card) >= 14;

    private static bool isFigure(int card) => CardBits.Rank(card) is >= 10 and <= 12;

    // The cards of the lowest rank in the set; all of them, as ranks tie across suits.
    private static ulong lowestRank(ulong cards)
    {
        var best = 0UL;
        var bestRank = int.MaxValue;
        for (var m = cards; m != 0; m &= m - 1)
        {
            var c = CardBits.Lowest(m);
            var rank = CardBits.Rank(c);
            if (rank < bestRank)
            {
                bestRank = rank;
                best = CardBits.bit(c);
            }
            else if (rank == bestRank)
            {
                best |= CardBits.bit(c);
            }
        }
        return best;
    }

    private static ulong highestRank(ulong cards)
    {
        var best = 0UL;
        var bestRank = -1;
        for (var m = cards; m != 0; m &= m - 1)
        {
            var c = CardBits.Lowest(m);
            var rank = CardBits.Rank(c);
            if (rank > bestRank)
            {
                bestRank = rank;
                best = CardBits.bit(c);
            }
            else if (rank == bestRank)
            {
                best |= CardBits.bit(c);
            }
        }
        return best;
    }

    // Among trumps worth more than the led one, the one worth the fewest points (one suit: never a tie).
    private static ulong fewestPointsAbove(ulong trumps, int ledPoints)
    {
        var best = 0UL;
        var bestPoints = int.MaxValue;
        for (var m = trumps; m != 0; m &= m - 1)
        {
            var c = CardBits.Lowest(m);
            var points = CardBits.points(c);
            if (points > ledPoints && points < bestPoints)
            {
                bestPoints = points;
                best = CardBits.bit(c);
            }
        }
        return best;
    }

    private static ulong build(Func<int, bool> keep)
    {
        var m = 0UL;
        for (var c = 0; c < CardBits.Count; c++)
            if (keep(c))
                m |= CardBits.bit(c);
        return m;
    }
}
