namespace Baralla.Rules;

/// <summary>
/// A whole match played by the rules alone (<see cref="MatchState"/>), without pieces or time, each side asked
/// through the view of its own seat: the deal, the tricks, the exchange of the 7 as each seat makes it, the
/// draws and the points. Benchmarks and tests play thousands of matches through it.
/// </summary>
public sealed class RulesMatch
{
    private readonly IRulesPlayer[] _players;

    /// <param name="deck">The deck in deck order; its first card is turned up.</param>
    /// <param name="leader">The seat that leads the first trick, 1 or 2.</param>
    public RulesMatch(IReadOnlyList<Card> deck, int nCartes, int leader, IRulesPlayer seat1, IRulesPlayer seat2)
    {
        if (deck.Count != CardBits.Count || new HashSet<Card>(deck).Count != CardBits.Count)
            throw new ArgumentException("A match needs the 48 different cards.", nameof(deck));
        if (nCartes is not (3 or 4))
            throw new ArgumentOutOfRangeException(nameof(nCartes), nCartes, "A hand holds 3 or 4 cards.");
        if (leader is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(leader), leader, "The leader is seat 1 or 2.");
        _players = [seat1, seat2];
        state = MatchState.Deal(deck, nCartes, leader);
    }

    /// <summary>The match as it stands.</summary>
    public MatchState state { get; }

    /// <summary>Every card played ("play") and given in an exchange ("exchange"), in order, with its seat.</summary>
    public List<(string kind, int seat, Card card)> Moves =>
        state.History.Where(e => e.Kind is MatchEventKind.Play or MatchEventKind.Exchange)
            .Select(e => (e.Kind == MatchEventKind.Play ? "play" : "exchange", e.Seat, e.Card))
            .ToList();

    /// <summary>Called with every decision: the seat, what it saw and what it chose.</summary>
    public Action<int, PlayerView, ExpertMove>? Decided { get; set; }

    public int points(int seat) => state.Points(seat);

    public IReadOnlyList<Card> Won(int seat) => state.Won(seat);

    /// <summary>The cards <paramref name="seat"/> holds now, whoever asks: for tests that check what a side saw.</summary>
    public IReadOnlyList<Card> HandOf(int seat) => state.CardsIn(seat);

    /// <summary>The stock as it lies, the next card drawn last.</summary>
    public IReadOnlyList<Card> StockCards => state.Stock;

    /// <summary>Plays the match to its end and returns the points of seat 1 and seat 2.</summary>
    public (int points1, int points2) Play()
    {
        drawWhatIsDue();
        while (!state.IsOver)
            trick();
        return (points(1), points(2));
    }

    private void trick()
    {
        lead(state.Leader);
        var other = 3 - state.Leader;
        state.Play(other, ask(other).card);
        state.CollectTrick();
        drawWhatIsDue();
    }

    private void drawWhatIsDue()
    {
        while (state.NextDrawer != 0)
            state.Draw(state.NextDrawer);
    }

    // The leader's turn: the CPU's seat exchanges and plays in one decision, with the card it takes out of
    // reach until the next trick; the player's seat exchanges first and then decides again.
    private void lead(int seat)
    {
        var move = ask(seat);
        // At the player's seat, leading the 7 of trumps while it may be exchanged is the exchange.
        if (seat == 1 && move.Exchange == null && ExchangeRule.IsSevenOfTrumps(move.card, state.TrumpSuit)
            && state.MayExchange(seat, move.card))
            move = move with { Exchange = move.card };
        if (move.Exchange is { } given)
        {
            if (seat == 2 && move.card.Equals(given))
                throw new InvalidOperationException($"Seat 2 played {given}, the card it gave in its exchange.");
            state.Exchange(seat, given);
            if (seat == 1)
                move = ask(seat, mayExchange: false);
        }
        state.Play(seat, move.card);
    }

    private ExpertMove ask(int seat, bool mayExchange = true)
    {
        var view = state.ViewFor(seat, mayExchange);
        var move = _players[seat - 1].Decide(view);
        Decided?.Invoke(seat, view, move);
        if (move.Exchange is { } given)
        {
            if (!view.MayExchange || !state.MayExchange(seat, given))
                throw new InvalidOperationException($"Seat {seat} may not give {given} for {state.Turned}.");
        }
        else if (state.PositionOf(seat, move.card) < 0)
        {
            throw new InvalidOperationException($"Seat {seat} chose {move.card}, which it does not hold.");
        }
        return move;
    }
}
