using System.Buffers.Binary;
using System.Security.Cryptography;
using Baralla.Rules;
using Baralla.Server.Match;
using Baralla.Server.Players;

namespace Baralla.Server.Referee;

/// <summary>
/// One online match as the server follows it: the rules' own <see cref="MatchState"/>, the one both tables
/// drive, fed with the dealer's deck and every play and exchange of the 7 by hand position, with what the
/// referee adds around it: the two users and their players, the match's id, the deck's hash, and how it
/// ended. Each move answers null when the rules allow it, or why not. Seats are 0 (the dealer, the room's
/// master) and 1, the rules' seats 1 and 2.
/// </summary>
public sealed class RefereedMatch
{
    public const int HandSize = 3;
    public const int DeckSize = 48;

    private MatchState? _state;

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

    public bool IsDealt => _state != null;

    /// <summary>The deck as dealt, or null before the deal.</summary>
    public Card[]? DealtDeck { get; private set; }

    /// <summary>1 when the dealer led first, 2 when the other did; 0 before the deal.</summary>
    public int Starter { get; private set; }

    /// <summary>The plays and exchanges so far, in order: with the deck, all it takes to rebuild the match.</summary>
    public IEnumerable<MatchEvent> Moves =>
        _state?.History.Where(e => e.Kind is MatchEventKind.Play or MatchEventKind.Exchange) ?? [];

    /// <summary>The match as <see cref="DealtDeck"/>, <see cref="Starter"/> and <see cref="Moves"/> left it,
    /// rebuilt by the rules: how a match follows its room from one server process to another. Null when the
    /// moves do not follow from the deck.</summary>
    public static RefereedMatch? Restore(string id, string[] users, RatedPlayer?[] players, string deckHash, Card[]? deck, int starter,
        IEnumerable<MatchEvent> moves, bool isOver, int forfeitedBy)
    {
        var match = new RefereedMatch(id, users, players) { DeckHash = deckHash, IsOver = isOver, ForfeitedBy = forfeitedBy };
        if (deck == null)
            return match;
        match.DealtDeck = deck;
        match.Starter = starter;
        match._state = MatchReplay.Replay(deck, HandSize, starter == 1 ? 1 : 2, moves, stopAtComplete: false, out _);
        return match._state == null ? null : match;
    }

    /// <summary>Over: all cards won, forfeited, or abandoned.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The seat that forfeited, or -1.</summary>
    public int ForfeitedBy { get; private set; } = -1;

    public int Points(int seat) => _state?.Points(seat + 1) ?? 0;

    /// <summary>The seat whose move it is: the leader until it leads, then the other.</summary>
    public int ToMove => (_state?.ToPlay ?? 1) - 1;

    /// <summary>Whether the next play leads the trick.</summary>
    public bool NextPlayLeads => _state?.Phase != MatchPhase.Answer;

    /// <summary>The first hand position of <paramref name="seat"/> that holds a card, or -1.</summary>
    public int FirstHeld(int seat) => _state == null ? -1 : _state.Hand(seat + 1).ToList().FindIndex(c => c != null);

    public int SeatOf(string userId) => Array.IndexOf(Users, userId);

    /// <summary>The dealer's deck: from the dealer, once, with a starter of 1 (the dealer leads) or 2, and the
    /// 48 cards once each. The deal's draws follow at once, as on both tables.</summary>
    public string? Deal(int seat, int starter, Card[] deck)
    {
        if (IsDealt)
            return "the match has its deck already";
        if (seat != 0)
            return "only the dealer sends the deck";
        if (starter is not (1 or 2))
            return "the starter is 1 (the dealer leads) or 2";
        if (!Deck.IsWholeDeck(deck, 12))
            return $"a deck is the {DeckSize} cards once each";
        DeckHash = Hash(starter, deck);
        Starter = starter;
        DealtDeck = [.. deck];
        _state = MatchState.Deal(deck, HandSize, starter == 1 ? 1 : 2);
        DrawWhatIsDue();
        return null;
    }

    /// <summary>A card played from a hand position: by the leader as the lead, then by the other as the
    /// answer; the answer's trick is collected and the draws made, as on both tables.</summary>
    public string? Play(int seat, int pos, bool leads)
    {
        if (_state == null)
            return "no deck has been dealt yet";
        if (_state.WhyNotPlay(seat + 1, pos) is { } why)
            return "the play " + why;
        if (leads != (_state.Phase == MatchPhase.Lead))
            return leads ? "the trick is led already: this play answers it" : "the trick is not led yet: this play leads it";
        _state.Play(seat + 1, pos);
        if (_state.Phase == MatchPhase.Complete)
        {
            _state.CollectTrick();
            DrawWhatIsDue();
        }
        IsOver = _state.IsOver;
        return null;
    }

    /// <summary>The card at a hand position given for the turned card, as the rules allow.</summary>
    public string? Exchange(int seat, int pos)
    {
        if (_state == null)
            return "no deck has been dealt yet";
        if (_state.WhyNotExchange(seat + 1, pos) is { } why)
            return "the exchange: " + why;
        _state.Exchange(seat + 1, pos);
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
    public bool HasResult => IsOver && (_state?.IsOver == true || ForfeitedBy >= 0);

    /// <summary>The result to store, when the match has one and both players are rated.</summary>
    public MatchResult? Result(DateTimeOffset at) =>
        HasResult && Players[0] is { } first && Players[1] is { } second
            ? new MatchResult(Id, first.Id, second.Id, Points(0), Points(1), ForfeitedBy + 1, DeckHash, at)
            : null;

    private void DrawWhatIsDue()
    {
        while (_state!.NextDrawer != 0)
            _state.Draw(_state.NextDrawer);
    }

    private static string Hash(int starter, Card[] deck)
    {
        Span<byte> bytes = stackalloc byte[4 + DeckSize * 8];
        BinaryPrimitives.WriteInt32BigEndian(bytes, starter);
        for (var i = 0; i < deck.Length; i++)
        {
            BinaryPrimitives.WriteInt32BigEndian(bytes[(4 + i * 8)..], deck[i].pal);
            BinaryPrimitives.WriteInt32BigEndian(bytes[(8 + i * 8)..], deck[i].numero);
        }
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash);
    }
}
