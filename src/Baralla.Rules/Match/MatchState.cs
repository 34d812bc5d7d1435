using System.Text.Json.Serialization;

namespace Baralla.Rules;

/// <summary>
/// One match by the rules, from the deal to the last trick, and nothing about how it looks: the turned card
/// and the stock, both hands by position, the trick on the table, the won cards, who draws, who leads, what
/// each side has seen go into the other hand, and the public history. Every table drives one of these (the
/// table against the CPU, the online table on each device) and shows what it holds; a referee can follow a
/// match with one from the deck and the plays.
///
/// The order is the rules': the deal's draws (leader first, a card at a time), then each trick's lead (which
/// its leader may precede by exchanges of the 7), its answer, its collection by the winner and, while the
/// stock holds cards, the winner's draw and then the other's. An operation out of that order, or with a card
/// the seat does not hold, throws <see cref="InvalidOperationException"/>; the <c>Why...</c> queries say
/// beforehand why a move would be refused, for callers that take moves from outside.
///
/// It is a plain value: its fields are serialised by System.Text.Json as they are (the properties only read
/// them), so a match can be saved and restored at any step; <see cref="Copy"/> does exactly that.
/// </summary>
public sealed partial class MatchState
{
    [JsonInclude, JsonPropertyName("handSize")]
    private int _handSize;

    [JsonInclude, JsonPropertyName("deckSize")]
    private int _deckSize;

    [JsonInclude, JsonPropertyName("trumpSuit")]
    private int _trumpSuit;

    [JsonInclude, JsonPropertyName("turned")]
    private Card _turned = new();

    [JsonInclude, JsonPropertyName("turnedTaken")]
    private bool _turnedTaken;

    // In deck order; the next card drawn is the last.
    [JsonInclude, JsonPropertyName("stock")]
    private List<Card> _stock = [];

    // Hand positions of seats 1 and 2; null where a position is empty.
    [JsonInclude, JsonPropertyName("hands")]
    private Card?[][] _hands = [];

    [JsonInclude, JsonPropertyName("won")]
    private List<Card>[] _won = [[], []];

    // What each seat has seen go into the other hand and not come out: a turned card taken in an exchange
    // or drawn last.
    [JsonInclude, JsonPropertyName("seen")]
    private List<Card>[] _seen = [[], []];

    [JsonInclude, JsonPropertyName("leader")]
    private int _leader;

    [JsonInclude, JsonPropertyName("trick")]
    private int _trick;

    [JsonInclude, JsonPropertyName("lead")]
    private Card? _lead;

    [JsonInclude, JsonPropertyName("answer")]
    private Card? _answer;

    [JsonInclude, JsonPropertyName("drawsDue")]
    private int _drawsDue;

    [JsonInclude, JsonPropertyName("drawer")]
    private int _drawer;

    [JsonInclude, JsonPropertyName("history")]
    private List<MatchEvent> _history = [];

    [JsonConstructor]
    private MatchState()
    {
    }

    /// <summary>A match dealt from <paramref name="deck"/> in deck order: its first card is turned up, the
    /// rest is the stock, drawn from its end; <paramref name="leader"/> (1 or 2) draws first and leads the
    /// first trick. The hands are empty until the deal's draws. The match ends when every card of the deck
    /// has been won: a table plays the 48 (<see cref="Deck.IsWholeDeck"/> checks a deck from outside), while a
    /// test may deal a few to reach the end of the stock at once.</summary>
    public static MatchState Deal(IReadOnlyList<Card> deck, int handSize, int leader)
    {
        if (WhyNotDeal(deck, handSize, leader) is { } why)
            throw new ArgumentException(why, nameof(deck));
        var state = new MatchState
        {
            _handSize = handSize,
            _deckSize = deck.Count,
            _turned = deck[0],
            _trumpSuit = deck[0].pal,
            _stock = deck.Skip(1).ToList(),
            _hands = [new Card?[handSize], new Card?[handSize]],
            _leader = leader,
            _drawsDue = 2 * handSize,
            _drawer = leader,
        };
        return state;
    }

    /// <summary>Why <see cref="Deal"/> would refuse these: null when it would not.</summary>
    public static string? WhyNotDeal(IReadOnlyList<Card>? deck, int handSize, int leader)
    {
        if (handSize is not (3 or 4))
            return $"A hand holds 3 or 4 cards, not {handSize}.";
        if (leader is not (1 or 2))
            return $"The leader is seat 1 or 2, not {leader}.";
        if (deck == null || deck.Any(c => c is null || c.pal is < 1 or > 4 || c.numero is < 1 or > 12))
            return "A deck holds only cards of the four suits, numbers 1 to 12.";
        if (deck.Distinct().Count() != deck.Count)
            return "A deck holds each card once.";
        // Two hands, and at least one card left on the stock for the turned card to end it in a pair.
        if (deck.Count < 2 * handSize + 2 || deck.Count % 2 != 0)
            return $"A deck of {deck.Count} cards cannot deal two hands of {handSize} and draw in pairs.";
        return null;
    }

    [JsonIgnore]
    public int HandSize => _handSize;

    /// <summary>The suit of the card turned at the deal: trumps for the whole match.</summary>
    [JsonIgnore]
    public int TrumpSuit => _trumpSuit;

    /// <summary>The turned card as it lies now: after an exchange, the card given for it. Once it has been
    /// drawn (<see cref="TurnedTaken"/>) it is the last card a hand took.</summary>
    [JsonIgnore]
    public Card Turned => _turned;

    [JsonIgnore]
    public bool TurnedTaken => _turnedTaken;

    /// <summary>Cards on the stock, the turned card not counted.</summary>
    [JsonIgnore]
    public int StockCount => _stock.Count;

    /// <summary>The stock as it lies, the next card drawn last. Nobody at the table may see it.</summary>
    [JsonIgnore]
    public IReadOnlyList<Card> Stock => _stock;

    /// <summary>The seat that leads the trick being played, or the next one once a trick is collected.</summary>
    [JsonIgnore]
    public int Leader => _leader;

    /// <summary>Tricks begun so far: 0 during the deal, 1 from the first lead.</summary>
    [JsonIgnore]
    public int Trick => _trick;

    /// <summary>The card that opened the trick being played; null before the lead.</summary>
    [JsonIgnore]
    public Card? Lead => _lead;

    /// <summary>The answer to <see cref="Lead"/>; null before it.</summary>
    [JsonIgnore]
    public Card? Answer => _answer;

    /// <summary>The seat whose draw is due next; 0 when no draw is due.</summary>
    [JsonIgnore]
    public int NextDrawer => _drawsDue > 0 ? _drawer : 0;

    [JsonIgnore]
    public bool IsOver => _won[0].Count + _won[1].Count == _deckSize;

    [JsonIgnore]
    public MatchPhase Phase =>
        _drawsDue > 0 ? MatchPhase.Drawing
        : IsOver ? MatchPhase.Over
        : _lead == null ? MatchPhase.Lead
        : _answer == null ? MatchPhase.Answer
        : MatchPhase.Complete;

    /// <summary>The seat to play a card now: the leader, then the other; 0 when no card is due.</summary>
    [JsonIgnore]
    public int ToPlay => Phase switch
    {
        MatchPhase.Lead => _leader,
        MatchPhase.Answer => 3 - _leader,
        _ => 0,
    };

    /// <summary>The positions of <paramref name="seat"/>'s hand, null where a position is empty.</summary>
    public IReadOnlyList<Card?> Hand(int seat) => _hands[index(seat)];

    /// <summary>The cards of <paramref name="seat"/>'s hand in position order.</summary>
    public IReadOnlyList<Card> CardsIn(int seat) => _hands[index(seat)].OfType<Card>().ToList();

    /// <summary>The position of <paramref name="card"/> in <paramref name="seat"/>'s hand; -1 when it is not there.</summary>
    public int PositionOf(int seat, Card card) => Array.FindIndex(_hands[index(seat)], c => card.Equals(c));

    /// <summary>The cards <paramref name="seat"/> has won, the opening card of each trick first.</summary>
    public IReadOnlyList<Card> Won(int seat) => _won[index(seat)];

    public int Points(int seat) => Puntuacio.recomptePunts(_won[index(seat)]);

    /// <summary>What <paramref name="seat"/> has seen go into the other hand and not come out.</summary>
    public IReadOnlyList<Card> SeenBy(int seat) => _seen[index(seat)];

    /// <summary>What happened, in order: plays, exchanges, the turned card drawn and the draws from the stock,
    /// with their cards (the face-down ones too: whoever shows a seat the history uses <see cref="ViewFor"/>).</summary>
    [JsonIgnore]
    public IReadOnlyList<MatchEvent> History => _history;

    /// <summary>An exact, independent copy: the state written out and read back.</summary>
    public MatchState Copy() =>
        System.Text.Json.JsonSerializer.Deserialize<MatchState>(System.Text.Json.JsonSerializer.Serialize(this))!;

    /// <summary>What <paramref name="seat"/> sees now: its cards, the turned card, both won piles, the card led
    /// to it, what it knows of the other hand, the stock count and the history as it saw it (the other side's
    /// face-down draws without their cards); <paramref name="mayExchange"/> lets it give its 7 (or 2) of trumps
    /// first, where the rules allow that at all.</summary>
    public PlayerView ViewFor(int seat, bool mayExchange)
    {
        var leads = _leader == seat;
        var history = new TableEvent[_history.Count];
        for (var i = 0; i < history.Length; i++)
            history[i] = _history[i].SeenBy(seat);
        return new PlayerView(
            seat, CardsIn(seat), _turned, _stock.Count, _won[index(seat)], _won[index(3 - seat)],
            leads ? null : _lead, _seen[index(seat)], mayExchange && leads, history);
    }

    /// <summary>The state written out as a match saved before draws went into the history was.</summary>
    internal string JsonWithoutDraws()
    {
        var copy = Copy();
        copy._history.RemoveAll(e => e.Kind == MatchEventKind.Draw);
        return System.Text.Json.JsonSerializer.Serialize(copy);
    }

    private static int index(int seat) => seat switch
    {
        1 => 0,
        2 => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(seat), seat, "A seat is 1 or 2."),
    };
}
