using Baralla.Match;

namespace Baralla.Rules;

/// <summary>
/// A whole match by the table's rules and in the table's order, without pieces or time: the deal from a
/// deck in deck order (its first card turned up, draws from its end), tricks, the exchange of the 7 as each
/// seat makes it, the draws (the winner first; the last stock card to the winner, the turned card to the
/// other) and the points. Each side is asked through the view of its own seat. Benchmarks and tests play
/// thousands of matches through it.
/// </summary>
public sealed class RulesMatch
{
    private readonly IRulesPlayer[] _players;
    private readonly Card?[][] _hands;
    private readonly List<Card> _stock;
    private readonly List<Card>[] _won = [[], []];
    private readonly SeenInHand[] _known = [new(), new()];
    private readonly TableHistory _history = new();
    private Card _turned;
    private int _leader;
    private int _trick;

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
        _hands = [new Card?[nCartes], new Card?[nCartes]];
        _turned = deck[0];
        _stock = deck.Skip(1).ToList();
        _leader = leader;
    }

    /// <summary>Every card played ("play") and given in an exchange ("exchange"), in order, with its seat.</summary>
    public List<(string kind, int seat, Card card)> moves { get; } = [];

    /// <summary>Called with every decision: the seat, what it saw and what it chose.</summary>
    public Action<int, PlayerView, ExpertMove>? decided { get; set; }

    public int points(int seat) => Puntuacio.recomptePunts(_won[seat - 1]);

    public IReadOnlyList<Card> won(int seat) => _won[seat - 1];

    /// <summary>The cards <paramref name="seat"/> holds now, whoever asks: for tests that check what a side saw.</summary>
    public IReadOnlyList<Card> handOf(int seat) => _hands[seat - 1].Where(c => c != null).Select(c => c!).ToList();

    /// <summary>The stock as it lies, the next card drawn last.</summary>
    public IReadOnlyList<Card> stockCards => _stock;

    /// <summary>Plays the match to its end and returns the points of seat 1 and seat 2.</summary>
    public (int points1, int points2) play()
    {
        for (var i = 0; i < _hands[0].Length; i++)
        {
            draw(_leader);
            draw(3 - _leader);
        }
        while (_won[0].Count + _won[1].Count < CardBits.Count)
        {
            _trick++;
            trick();
        }
        return (points(1), points(2));
    }

    private void trick()
    {
        var leader = _leader;
        var other = 3 - leader;
        var first = lead(leader);
        var second = ask(other, first).card;
        take(other, second);

        var winner = Puntuacio.quiGuanya(first, second, _turned.pal, leader == 1 ? 1 : 2) == 1 ? 1 : 2;
        _won[winner - 1].Add(first);
        _won[winner - 1].Add(second);
        if (_stock.Count > 0)
        {
            draw(winner);
            draw(3 - winner);
        }
        _leader = winner;
    }

    // The leader's turn: the CPU's seat exchanges and plays in one decision, with the card it takes out of
    // reach until the next trick; the player's seat exchanges first and then decides again.
    private Card lead(int seat)
    {
        var move = ask(seat, null);
        // At the player's seat, leading the 7 of trumps while it may be exchanged is the exchange.
        if (seat == 1 && move.exchange == null && move.card.numero == 7 && move.card.pal == _turned.pal
            && _stock.Count > 0 && Puntuacio.comparacioCartes(_turned) > 7)
            move = move with { exchange = move.card };
        if (move.exchange is { } given)
        {
            if (seat == 2 && move.card.Equals(given))
                throw new InvalidOperationException($"Seat 2 played {given}, the card it gave in its exchange.");
            exchange(seat, given);
            if (seat == 1)
                move = ask(seat, null, mayExchange: false);
        }
        take(seat, move.card);
        return move.card;
    }

    private ExpertMove ask(int seat, Card? led, bool mayExchange = true)
    {
        var hand = _hands[seat - 1].Where(c => c != null).Select(c => c!).ToList();
        var view = new PlayerView(seat, hand, _turned, _stock.Count, _won[seat - 1], _won[2 - seat], led,
            _known[seat - 1].cards, mayExchange && led == null && _stock.Count > 0, _history.seenBy(seat));
        var move = _players[seat - 1].decide(view);
        decided?.Invoke(seat, view, move);
        if (move.exchange is { } given)
        {
            if (!view.mayExchange || !hand.Contains(given) || !DropZoneTrunfo.exchanges(given, _turned, _stock.Count > 0))
                throw new InvalidOperationException($"Seat {seat} may not give {given} for {_turned}.");
        }
        else if (!hand.Contains(move.card))
        {
            throw new InvalidOperationException($"Seat {seat} chose {move.card}, which it does not hold.");
        }
        return move;
    }

    private void exchange(int seat, Card given)
    {
        var hand = _hands[seat - 1];
        hand[Array.FindIndex(hand, c => given.Equals(c))] = _turned;
        moves.Add(("exchange", seat, given));
        _history.exchanged(seat, given, _turned, _trick, _leader);
        _known[2 - seat].took(_turned);
        _turned = given;
    }

    private void take(int seat, Card card)
    {
        var hand = _hands[seat - 1];
        var at = Array.FindIndex(hand, c => card.Equals(c));
        if (at < 0)
            throw new InvalidOperationException($"Seat {seat} cannot play {card}: it does not hold it.");
        hand[at] = null;
        _known[2 - seat].played(card);
        moves.Add(("play", seat, card));
        _history.played(seat, card, _trick, _leader);
    }

    private void draw(int seat)
    {
        var hand = _hands[seat - 1];
        var at = Array.IndexOf(hand, null);
        if (at < 0)
            throw new InvalidOperationException($"Seat {seat} drew into a full hand.");
        if (_stock.Count > 0)
        {
            hand[at] = _stock[^1];
            _stock.RemoveAt(_stock.Count - 1);
            _history.drew(seat, hand[at]!, faceUp: false, _trick, _leader);
            return;
        }
        hand[at] = _turned;
        _known[2 - seat].took(_turned);
        _history.drew(seat, _turned, faceUp: true, _trick, _leader);
    }
}
