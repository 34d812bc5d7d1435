namespace Baralla.Rules;

/// <summary>
/// Plays an imagined world to its end with quick rules of thumb for both sides, looking only at the hand
/// of the side to move and the card led: lead the cheapest card, take a trick worth taking with the
/// cheapest card that wins it, otherwise throw the cheapest card. Always exchange when allowed.
/// </summary>
internal static class Playout
{
    /// <summary>The points of side 0 at the end. With <paramref name="normalOpponent"/> side 1 plays by the
    /// normal CPU's rules instead (and gives its 7 as they do). With <paramref name="exactEnd"/>, once the stock
    /// is empty and three tricks are left, they are solved exactly (every card is known then) instead of
    /// played by rule of thumb.</summary>
    public static int Run(World w, byte[] stock, bool normalOpponent = false, bool exactEnd = false)
    {
        while (true)
        {
            var byRules = normalOpponent && w.ToMove == 1;
            if (w.led < 0)
            {
                // Hands are empty only once the stock is.
                if ((w.Hand0 | w.Hand1) == 0)
                    return w.Points0;
                // Three tricks each are cheap to solve; four would cost many times more.
                if (exactEnd && w.StockLeft == 0 && CardBits.CountOf(w.Hand0 | w.Hand1) <= 6)
                    return w.Points0 + LastTricks(w, -1, 121, normalOpponent);
                if (!w.Exchanged && w.StockLeft > 0 && w.ExchangeCard() is var exchange and >= 0
                    && (!byRules || NormalChoice.Exchanges(w.HandOf(w.ToMove), w.Turned, w.TrumpSuit)))
                {
                    w.Exchange(exchange);
                    continue;
                }
            }
            w.Play(byRules ? CardBits.Lowest(NormalChoice.Choices(w.Playable, w.led, w.TrumpSuit)) : Choose(w), stock);
        }
    }

    /// <summary>The points side 0 still makes once the stock is empty, against side 1's best answers (or the
    /// normal rules' with <paramref name="rulesOpponent"/>). So few cards are left that a plain alpha-beta
    /// beats the transposition table of the full search.</summary>
    public static int LastTricks(in World w, int alpha, int beta, bool rulesOpponent)
    {
        if ((w.Hand0 | w.Hand1) == 0)
            return 0;
        // The last trick has no choice left in it.
        if (w.led < 0 && CardBits.CountOf(w.Hand0) == 1 && CardBits.CountOf(w.Hand1) == 1)
        {
            var first = CardBits.Lowest(w.HandOf(w.Leader));
            var second = CardBits.Lowest(w.HandOf(1 - w.Leader));
            var winner = CardBits.SecondWins(first, second, w.TrumpSuit) ? 1 - w.Leader : w.Leader;
            return winner == 0 ? CardBits.points(first) + CardBits.points(second) : 0;
        }
        var maximizing = w.ToMove == 0;
        var cards = w.Playable;
        if (rulesOpponent && !maximizing)
            cards = CardBits.bit(CardBits.Lowest(NormalChoice.Choices(cards, w.led, w.TrumpSuit)));
        var best = maximizing ? -1 : 121;
        for (var m = cards; m != 0 && alpha < beta; m &= m - 1)
        {
            var child = w;
            child.Play(CardBits.Lowest(m), NoStock);
            var gained = child.Points0 - w.Points0;
            var v = gained + LastTricks(child, alpha - gained, beta - gained, rulesOpponent);
            if (maximizing ? v > best : v < best)
                best = v;
            if (maximizing)
                alpha = Math.Max(alpha, best);
            else
                beta = Math.Min(beta, best);
        }
        return best;
    }

    private static readonly byte[] NoStock = [];

    public static int Choose(in World w) => ChooseFrom(w.Playable, w.led, w.TrumpSuit);

    /// <summary>The rule of thumb's card from <paramref name="cards"/>, with <paramref name="led"/> the card led or -1.</summary>
    public static int ChooseFrom(ulong cards, int led, int trumpSuit)
    {
        var trumps = CardBits.SuitMask(trumpSuit);
        if (led < 0)
            return cheapest(cards, trumps);

        var ledPoints = CardBits.points(led);
        var ledSuit = CardBits.suit(led);
        // Cards of the led suit above it, and trumps when the lead is not one.
        var over = cards & CardBits.SuitMask(ledSuit) & CardBits.Above(led);
        if (ledSuit != trumpSuit)
        {
            // Points of its own suit are safe to add when they win.
            if (over != 0)
                return highestPoints(over);
            if (ledPoints >= 10 && (cards & trumps) != 0)
                return cheapest(cards & trumps, 0);
            if (ledPoints >= 2 && CardBits.CountOf(cards & trumps) >= 2)
                return cheapest(cards & trumps, 0);
        }
        else if (ledPoints > 0 && over != 0)
        {
            return cheapest(over, 0);
        }
        return cheapest(cards, trumps);
    }

    // The card that costs least to give away: blanks before points, other suits before trumps, low ranks first.
    private static int cheapest(ulong cards, ulong trumps)
    {
        var best = -1;
        var bestCost = int.MaxValue;
        for (var m = cards; m != 0; m &= m - 1)
        {
            var c = CardBits.Lowest(m);
            var cost = Cost[c] + (int)((trumps >> c) & 1) * 256;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    private static readonly int[] Cost = Enumerable.Range(0, CardBits.Count).Select(c => CardBits.points(c) * 16 + CardBits.Rank(c)).ToArray();

    private static int highestPoints(ulong cards)
    {
        var best = -1;
        var bestKey = -1;
        for (var m = cards; m != 0; m &= m - 1)
        {
            var c = CardBits.Lowest(m);
            var key = CardBits.points(c) * 16 + CardBits.Rank(c);
            if (key > bestKey)
            {
                bestKey = key;
                best = c;
            }
        }
        return best;
    }
}
