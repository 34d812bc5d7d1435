using System.Buffers.Binary;
using System.Security.Cryptography;
using Baralla.Rules;
using Baralla.Server.Match;
using Baralla.Server.Players;

namespace Baralla.Server.Referee;

/// <summary>
/// One online match as the server follows it, by the rules both tables play: the dealer's deck (its first
/// card turned up, the stock drawn from its end), three cards each dealt one by one from the leader, every
/// play and exchange of the 7 by hand position, the trick's winner drawing first into the first free
/// position, and the end when the 48 cards are won. Each move answers null when the rules allow it, or why
/// not. Seats are 0 (the dealer, the room's master) and 1.
/// </summary>
public sealed class RefereedMatch
{
    public const int HandSize = 3;
    public const int DeckSize = 48;

    private readonly Card?[][] _hands = [new Card?[HandSize], new Card?[HandSize]];
    private readonly int[] _points = new int[2];
    private List<Card> _stock = [];
    private Card? _turned;
    private int _trump;
    private int _leader;
    private Card? _led;
    private int _wonCards;

    public RefereedMatch(string id, string[] users, RatedPlayer?[] players)
    {
        Id = id;
        Users = users;
        Players = players;
    }

    /// <summary>Unique to the match: the id its result is stored under.</summary>
    public string Id { get; }

    /// <summary>The two users by seat.</summary>
    public string[] Users { get; }

    /// <summary>The players behind the users, as they were when the match began; null for an unrated user.</summary>
    public RatedPlayer?[] Players { get; }

    /// <summary>SHA-256 of the starter and the deck as dealt, or of the refused message before any deal.</summary>
    public string DeckHash { get; private set; } = "";

    public bool IsDealt { get; private set; }

    /// <summary>Over: all cards won, forfeited, or abandoned.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The seat that forfeited, or -1.</summary>
    public int ForfeitedBy { get; private set; } = -1;

    public int Points(int seat) => _points[seat];

    /// <summary>The seat whose move it is: the leader until it leads, then the other.</summary>
    public int ToMove => _led == null ? _leader : 1 - _leader;

    /// <summary>Whether the next play leads the trick.</summary>
    public bool NextPlayLeads => _led == null;

    /// <summary>The first hand position of <paramref name="seat"/> that holds a card, or -1.</summary>
    public int FirstHeld(int seat) => Array.FindIndex(_hands[seat], c => c != null);

    public int SeatOf(string userId) => Array.IndexOf(Users, userId);

    /// <summary>The dealer's deck: from the dealer, once, with a starter of 1 (the dealer leads) or 2, and the
    /// 48 cards once each.</summary>
    public string? Deal(int seat, int starter, Card[] deck)
    {
        if (IsDealt)
            return "the match has its deck already";
        if (seat != 0)
            return "only the dealer sends the deck";
        if (starter is not (1 or 2))
            return "the starter is 1 (the dealer leads) or 2";
        if (DeckProblem(deck) is { } problem)
            return problem;
        DeckHash = Hash(starter, deck);
        IsDealt = true;
        _turned = deck[0];
        _trump = deck[0].pal;
        _stock = [.. deck.Skip(1)];
        _leader = starter == 1 ? 0 : 1;
        for (var i = 0; i < HandSize; i++)
        {
            Draw(_leader);
            Draw(1 - _leader);
        }
        return null;
    }

    /// <summary>A card played from a hand position: by the leader as the lead, then by the other as the answer.</summary>
    public string? Play(int seat, int pos, bool leads)
    {
        if (Unplayable(seat, pos) is { } problem)
            return problem;
        var toMove = _led == null ? _leader : 1 - _leader;
        if (seat != toMove)
            return "it is the other player's turn";
        if (leads != (_led == null))
            return leads ? "the trick is led already: this play answers it" : "the trick is not led yet: this play leads it";
        var card = _hands[seat][pos]!;
        _hands[seat][pos] = null;
        if (_led == null)
        {
            _led = card;
            return null;
        }
        var winner = Puntuacio.quiGuanya(_led, card, _trump, 1) == 1 ? _leader : 1 - _leader;
        _points[winner] += _led.getValor() + card.getValor();
        _wonCards += 2;
        _led = null;
        if (_stock.Count > 0)
        {
            Draw(winner);
            Draw(1 - winner);
        }
        _leader = winner;
        IsOver = _wonCards == DeckSize;
        return null;
    }

    /// <summary>The card at a hand position given for the turned card: by the player who opens the trick,
    /// before it leads, while the stock has cards, as <see cref="ExchangeRule"/> allows.</summary>
    public string? Exchange(int seat, int pos)
    {
        if (Unplayable(seat, pos) is { } problem)
            return problem;
        if (seat != _leader || _led != null)
            return "only the player who opens the trick exchanges, before leading";
        var card = _hands[seat][pos]!;
        if (_turned == null || !ExchangeRule.exchanges(card, _turned, _stock.Count > 0))
            return $"the rules do not let {card} take the turned card {_turned}";
        _hands[seat][pos] = _turned;
        _turned = card;
        return null;
    }

    /// <summary>The seat broke the rules: the match is over and it is that seat's loss.</summary>
    public void Forfeit(int seat, byte[]? refused = null)
    {
        if (IsOver)
            return;
        if (!IsDealt && refused != null)
            DeckHash = Convert.ToHexStringLower(SHA256.HashData(refused));
        ForfeitedBy = seat;
        IsOver = true;
    }

    /// <summary>A player left for good before the end: over, and nobody's result.</summary>
    public void Abandon() => IsOver = true;

    /// <summary>Whether the match ended in a way that counts: all cards won, or a forfeit.</summary>
    public bool HasResult => IsOver && (_wonCards == DeckSize || ForfeitedBy >= 0);

    /// <summary>The result to store, when the match has one and both players are rated.</summary>
    public MatchResult? Result(DateTimeOffset at) =>
        HasResult && Players[0] is { } first && Players[1] is { } second
            ? new MatchResult(Id, first.Id, second.Id, _points[0], _points[1], ForfeitedBy + 1, DeckHash, at)
            : null;

    private string? Unplayable(int seat, int pos)
    {
        if (!IsDealt)
            return "no deck has been dealt yet";
        if (pos is < 0 or >= HandSize)
            return $"a hand position is 0 to {HandSize - 1}";
        return _hands[seat][pos] == null ? $"the hand position {pos} holds no card" : null;
    }

    private void Draw(int seat)
    {
        var hand = _hands[seat];
        var at = Array.IndexOf(hand, null);
        if (_stock.Count > 0)
        {
            hand[at] = _stock[^1];
            _stock.RemoveAt(_stock.Count - 1);
        }
        else
        {
            // The last stock card went to the winner; the loser takes the turned card.
            hand[at] = _turned;
            _turned = null;
        }
    }

    private static string? DeckProblem(Card[] deck)
    {
        if (deck.Length != DeckSize)
            return $"a deck is the {DeckSize} cards, not {deck.Length}";
        var seen = new bool[DeckSize];
        foreach (var card in deck)
        {
            if (card.pal is < 1 or > 4 || card.numero is < 1 or > 12)
                return $"{card} is not a card";
            var index = (card.pal - 1) * 12 + card.numero - 1;
            if (seen[index])
                return $"{card} is in the deck twice";
            seen[index] = true;
        }
        return null;
    }

    private static string Hash(int starter, Card[] deck)
    {
        var bytes = new byte[4 + deck.Length * 8];
        BinaryPrimitives.WriteInt32BigEndian(bytes, starter);
        for (var i = 0; i < deck.Length; i++)
        {
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4 + i * 8), deck[i].pal);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8 + i * 8), deck[i].numero);
        }
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }
}
