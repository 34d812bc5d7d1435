namespace Baralla.Rules;

/// <summary>
/// What a card is, as a choice from a hand, in a few numbers: its points, whether it is a trump (and how
/// early), how it ranks against the rest of the hand and its own suit there, whether it takes the trick and
/// for how much, how many unseen cards of its suit could beat it, and whether the normal rules or the
/// playouts' rule of thumb would play it. The model of a
/// strong opponent weighs these; only what that side sees goes in (its hand, the card led, the cards gone
/// from play, the stock count). How a card compares with the others held is what lets a play tell
/// something of the cards not played.
/// </summary>
internal static class PlayFeatures
{
    public const int Count = 24;

    /// <summary>Writes the features of playing <paramref name="card"/> from <paramref name="hand"/> into
    /// <paramref name="f"/>: <paramref name="gone"/> holds every card out of play, <paramref name="led"/> the card led
    /// to this side or -1, and <paramref name="rules"/> and <paramref name="thumb"/> the choices of the normal rules
    /// and the rule of thumb.</summary>
    public static void of(int card, ulong hand, int led, int trumpSuit, ulong gone, int stockCount, ulong rules, int thumb, Span<double> f)
    {
        f.Clear();
        var points = CardBits.points(card);
        var suit = CardBits.suit(card);
        var trump = suit == trumpSuit;
        var trumps = hand & CardBits.SuitMask(trumpSuit);
        var others = hand & ~CardBits.bit(card);
        var cost = costOf(card, trumpSuit);
        var cheaper = 0;
        for (var m = others; m != 0; m &= m - 1)
            if (costOf(CardBits.Lowest(m), trumpSuit) < cost)
                cheaper++;
        // Nothing of its suit above it is still out there: only a trump (or nothing, for a trump) beats it.
        var master = (CardBits.Above(card) & ~gone & ~hand) == 0;
        var sameSuit = others & CardBits.SuitMask(suit);
        f[0] = points / 11.0;
        f[1] = trump ? 1 : 0;
        f[2] = trump ? points / 11.0 : 0;
        f[3] = CardBits.Rank(card) / 15.0;
        f[4] = (rules & CardBits.bit(card)) != 0 ? 1.0 / CardBits.CountOf(rules) : 0;
        f[5] = thumb == card ? 1 : 0;
        f[6] = master ? 1 : 0;
        f[7] = cheaper == 0 ? 1 : 0;
        f[8] = cheaper / 3.0;
        f[9] = trump ? CardBits.CountOf(trumps) / 4.0 : 0;
        f[16] = CardBits.CountOf(CardBits.Above(card) & ~gone & ~hand) / 5.0;
        f[17] = CardBits.CountOf(sameSuit) / 3.0;
        f[18] = (sameSuit & ~CardBits.Above(card)) == 0 ? 1 : 0;
        f[19] = sameSuit == 0 ? 1 : 0;
        f[20] = trump ? stockCount / 40.0 : 0;
        f[21] = stockCount == 0 ? points / 11.0 : 0;
        f[23] = !trump && points is > 0 and < 10 ? 1 : 0;
        if (led < 0)
        {
            f[10] = CardBits.CountOf(sameSuit) / 3.0;
            f[11] = master && !trump ? points / 11.0 : 0;
            f[12] = stockCount > 0 ? points * stockCount / 440.0 : 0;
            f[13] = trump && stockCount == 0 ? 1 : 0;
            f[14] = (sameSuit & CardBits.Above(card)) == 0 && sameSuit != 0 ? 1 : 0;
            f[15] = !trump && points == 0 && (others & ~trumps & ~Counting) == 0 ? 1 : 0;
            return;
        }
        var wins = CardBits.SecondWins(led, card, trumpSuit);
        var trick = (CardBits.points(led) + points) / 21.0;
        var cheaperWinner = false;
        for (var m = others; m != 0 && wins; m &= m - 1)
        {
            var o = CardBits.Lowest(m);
            cheaperWinner |= CardBits.SecondWins(led, o, trumpSuit) && costOf(o, trumpSuit) < cost;
        }
        f[10] = wins ? 1 : 0;
        f[11] = wins ? trick : -trick;
        f[12] = wins && trump ? 1 : 0;
        f[13] = suit == CardBits.suit(led) ? 1 : 0;
        f[14] = !wins ? points / 11.0 : 0;
        f[15] = wins && !cheaperWinner ? 1 : 0;
        f[22] = wins && trump ? points / 11.0 : 0;
    }

    private static readonly ulong Counting = build();

    // The rule of thumb's order of what a card costs to give away: blanks first, then other suits before trumps.
    private static int costOf(int card, int trumpSuit) =>
        CardBits.points(card) * 16 + CardBits.Rank(card) + (CardBits.suit(card) == trumpSuit ? 256 : 0);

    private static ulong build()
    {
        var m = 0UL;
        for (var c = 0; c < CardBits.Count; c++)
            if (CardBits.points(c) > 0)
                m |= CardBits.bit(c);
        return m;
    }
}
