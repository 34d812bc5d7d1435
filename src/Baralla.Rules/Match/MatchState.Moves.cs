using System.Text.Json.Serialization;

namespace Baralla.Rules;

// The moves of a match: draws, exchanges of the 7, plays and the collection of each trick.
public sealed partial class MatchState
{
    /// <summary>The draw due now, which must be <paramref name="seat"/>'s: the top of the stock into the first
    /// empty position, or the turned card once the stock is empty.</summary>
    public DrawnCard Draw(int seat)
    {
        if (_drawsDue == 0)
            throw new InvalidOperationException($"Seat {seat} drew, but no draw is due.");
        if (seat != _drawer)
            throw new InvalidOperationException($"Seat {seat} drew, but the draw is seat {_drawer}'s.");
        var hand = _hands[index(seat)];
        var position = Array.IndexOf(hand, null);
        if (position < 0)
            throw new InvalidOperationException($"Seat {seat} drew into a full hand.");

        DrawnCard drawn;
        if (_stock.Count > 0)
        {
            drawn = new DrawnCard(seat, position, _stock[^1], FromStock: true);
            _stock.RemoveAt(_stock.Count - 1);
            _history.Add(MatchEvent.Drew(seat, drawn.Card, _trick, _leader));
        }
        else
        {
            // The turned card lies face up: both sides see where it goes.
            drawn = new DrawnCard(seat, position, _turned, FromStock: false);
            _turnedTaken = true;
            see(3 - seat, _turned);
            _history.Add(MatchEvent.TurnedTaken(seat, _turned, _trick, _leader));
        }
        hand[position] = drawn.Card;
        _drawer = 3 - seat;
        if (--_drawsDue == 0)
            _trick++;
        return drawn;
    }

    /// <summary>Why <paramref name="seat"/> may not give the card at <paramref name="position"/> for the turned
    /// card now: null when it may. Only the leader, before it leads, while the stock holds a card, gives the 7
    /// of trumps for a turned 1, 3 or card above 7, or the 2 of trumps for a turned 7.</summary>
    public string? WhyNotExchange(int seat, int position)
    {
        if (Phase != MatchPhase.Lead || seat != _leader)
            return "only the leader exchanges, before it leads";
        if (position < 0 || position >= _handSize)
            return "is outside the hand";
        if (_hands[index(seat)][position] is not { } card)
            return "names an empty place";
        if (!ExchangeRule.Exchanges(card, _turned, _stock.Count > 0))
            return "is not an exchange the rules allow";
        return null;
    }

    public bool MayExchange(int seat, Card card) => WhyNotExchange(seat, PositionOf(seat, card)) == null;

    /// <summary><paramref name="seat"/> gives the card at <paramref name="position"/> for the turned card, which
    /// takes its place in the hand.</summary>
    public Exchanged Exchange(int seat, int position)
    {
        if (WhyNotExchange(seat, position) is { } why)
            throw new InvalidOperationException($"Seat {seat} may not exchange position {position}: it {why}.");
        var hand = _hands[index(seat)];
        var done = new Exchanged(seat, position, hand[position]!, _turned);
        hand[position] = _turned;
        _turned = done.Gave;
        see(3 - seat, done.Took);
        _history.Add(MatchEvent.Exchange(seat, done.Gave, done.Took, _trick, _leader));
        return done;
    }

    public Exchanged Exchange(int seat, Card given) => Exchange(seat, PositionOf(seat, given));

    /// <summary>Why <paramref name="seat"/> may not play the card at <paramref name="position"/> now: null when
    /// it may.</summary>
    public string? WhyNotPlay(int seat, int position)
    {
        if (ToPlay != seat)
            return ToPlay == 0 ? "came when no card is due" : $"came in seat {ToPlay}'s turn";
        if (position < 0 || position >= _handSize)
            return "is outside the hand";
        if (_hands[index(seat)][position] == null)
            return "names an empty place";
        return null;
    }

    /// <summary><paramref name="seat"/> plays the card at <paramref name="position"/>: the lead, or the answer.</summary>
    public Card Play(int seat, int position)
    {
        if (WhyNotPlay(seat, position) is { } why)
            throw new InvalidOperationException($"Seat {seat} may not play position {position}: it {why}.");
        var hand = _hands[index(seat)];
        var card = hand[position]!;
        hand[position] = null;
        var leads = _lead == null;
        if (leads)
            _lead = card;
        else
            _answer = card;
        _seen[0].Remove(card);
        _seen[1].Remove(card);
        _history.Add(MatchEvent.Play(seat, card, _trick, _leader));
        return card;
    }

    public Card Play(int seat, Card card)
    {
        var position = PositionOf(seat, card);
        if (position < 0)
            throw new InvalidOperationException($"Seat {seat} cannot play {card}: it does not hold it.");
        return Play(seat, position);
    }

    /// <summary>The seat that takes the trick on the table, once both its cards are down.</summary>
    [JsonIgnore]
    public int TrickWinner => Phase == MatchPhase.Complete
        ? Puntuacio.quiGuanya(_lead!, _answer!, _trumpSuit, _leader)
        : throw new InvalidOperationException("The trick is not complete.");

    /// <summary>The winner takes the trick and leads the next; while the stock holds cards, the winner and
    /// then the other draw before it.</summary>
    public CollectedTrick CollectTrick()
    {
        var winner = TrickWinner;
        var trick = new CollectedTrick(_leader, _lead!, _answer!, winner);
        _won[index(winner)].Add(trick.First);
        _won[index(winner)].Add(trick.Second);
        _lead = null;
        _answer = null;
        _leader = winner;
        if (_stock.Count > 0)
        {
            _drawsDue = 2;
            _drawer = winner;
        }
        else if (!IsOver)
        {
            _trick++;
        }
        return trick;
    }

    private void see(int seat, Card card)
    {
        if (!_seen[index(seat)].Contains(card))
            _seen[index(seat)].Add(card);
    }
}
