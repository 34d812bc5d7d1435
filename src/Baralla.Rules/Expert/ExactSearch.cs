namespace Baralla.Rules;

/// <summary>
/// Alpha-beta search of one imagined world to its end: the points side 0 can still make against the best
/// play of side 1. Values of positions reached twice come from the transposition table, which makes the
/// last tricks (once the stock is empty, every card is known) cheap to solve exactly.
/// </summary>
internal sealed class ExactSearch
{
    private readonly TranspositionTable _table = new();
    private byte[] _stock = [];

    /// <summary>Starts a new world whose stock order is <paramref name="stock"/>. With
    /// <paramref name="rulesOpponent"/> side 1 is taken to play the normal rules' card rather than its best.</summary>
    public void NewWorld(byte[] stock, bool rulesOpponent = false)
    {
        _stock = stock;
        _rulesOpponent = rulesOpponent;
        _table.NewWorld();
    }

    private bool _rulesOpponent;

    /// <summary>The points side 0 still makes from <paramref name="w"/> after <paramref name="move"/>.</summary>
    public int ValueAfter(in World w, int move)
    {
        var child = w;
        child.Apply(move, _stock);
        return child.Points0 - w.Points0 + Value(child, -1, 121);
    }

    // A lead costs what it risks; an answer that takes the trick comes before one that gives it away, the
    // richer trick first, and among the rest the cheapest card.
    private static int orderKey(in World w, int card)
    {
        var cost = CardBits.points(card) * 4 + (CardBits.suit(card) == w.TrumpSuit ? 32 : 0);
        if (w.led < 0)
            return cost;
        if (CardBits.SecondWins(w.led, card, w.TrumpSuit))
            return -(CardBits.points(w.led) + CardBits.points(card)) * 4 + cost / 4 - 200;
        return cost;
    }

    public int Value(in World w, int alpha, int beta)
    {
        if (w.Over)
            return 0;
        if (_table.TryGet(w, out var stored, out var bound))
        {
            if (bound == TranspositionTable.Exact)
                return stored;
            if (bound == TranspositionTable.Lower && stored >= beta)
                return stored;
            if (bound == TranspositionTable.Upper && stored <= alpha)
                return stored;
        }

        var maximizing = w.ToMove == 0;
        var a0 = alpha;
        var b0 = beta;
        var best = maximizing ? -1 : 121;
        var exchange = w.ExchangeCard();
        var byRules = _rulesOpponent && !maximizing;
        if (byRules && exchange >= 0 && !NormalChoice.Exchanges(w.Hand1, w.Turned, w.TrumpSuit))
            exchange = -1;
        if (byRules && exchange >= 0)
        {
            var child = w;
            child.Exchange(exchange);
            var v0 = Value(child, alpha, beta);
            _table.Store(w, v0, TranspositionTable.Exact);
            return v0;
        }
        if (exchange >= 0)
        {
            var child = w;
            child.Exchange(exchange);
            best = Value(child, alpha, beta);
            if (maximizing)
                alpha = Math.Max(alpha, best);
            else
                beta = Math.Min(beta, best);
        }
        // Moves that look good for the side to move come first, so the window closes early.
        Span<int> moves = stackalloc int[8];
        Span<int> keys = stackalloc int[8];
        var n = 0;
        var playable = byRules ? CardBits.Lowest(NormalChoice.Choices(w.Playable, w.led, w.TrumpSuit)) is var only ? CardBits.bit(only) : 0 : w.Playable;
        for (var cards = playable; cards != 0; cards &= cards - 1)
        {
            var card = CardBits.Lowest(cards);
            var key = orderKey(w, card);
            var at = n++;
            while (at > 0 && keys[at - 1] > key)
            {
                moves[at] = moves[at - 1];
                keys[at] = keys[at - 1];
                at--;
            }
            moves[at] = card;
            keys[at] = key;
        }
        for (var i = 0; i < n && alpha < beta; i++)
        {
            var card = moves[i];
            var child = w;
            child.Play(card, _stock);
            var gained = child.Points0 - w.Points0;
            var v = gained + Value(child, alpha - gained, beta - gained);
            if (maximizing)
            {
                if (v > best)
                    best = v;
                if (best > alpha)
                    alpha = best;
            }
            else
            {
                if (v < best)
                    best = v;
                if (best < beta)
                    beta = best;
            }
        }

        var kind = best <= a0 ? TranspositionTable.Upper : best >= b0 ? TranspositionTable.Lower : TranspositionTable.Exact;
        _table.Store(w, best, kind);
        return best;
    }
}
