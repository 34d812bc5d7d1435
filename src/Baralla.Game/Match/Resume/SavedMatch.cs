using System.Text.Json;
using System.Text.Json.Nodes;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// A match against the CPU that waits for the player: the deck it was dealt from, who led first, the CPU's
/// level and the match as it stands, kept under one key of the store and written as each card is played
/// and each trick ends. It is dropped when the match's result is counted (in the same change) and when a
/// new match is dealt; one that cannot be read back is dropped with a notice.
/// </summary>
public sealed record SavedMatch(IReadOnlyList<Card> Deck, int Leader, CpuLevel Level, MatchState state)
{
    /// <summary>The store key of the saved match: a text, empty when none waits.</summary>
    public const string KEY = GamePref.SAVED_MATCH;

    /// <summary>Set for the rest of the run when a saved match could not be read back and was dropped.</summary>
    private static readonly RuntimeLocal<bool> DroppedUnreadable = new(() => false);

    public int HandSize => state.HandSize;

    private static IPreferences Store => PreferenceStore.Current;

    /// <summary>Whether a saved match waits, without reading it back.</summary>
    public static bool Exists() => Store.GetString(KEY, "").Length > 0;

    /// <summary>The saved match, checked against its deck and moves; null when none waits. One that does not
    /// read back is dropped, logged, and <see cref="TakeDroppedNotice"/> says so once.</summary>
    public static SavedMatch? Load()
    {
        var text = Store.GetString(KEY, "");
        if (text.Length == 0)
            return null;
        var saved = Parse(text, out var why);
        if (saved == null)
        {
            Logs.warn("The saved match was dropped: " + why);
            Clear();
            DroppedUnreadable.Value = true;
        }
        return saved;
    }

    /// <summary>True once after a saved match was dropped because it could not be read.</summary>
    public static bool TakeDroppedNotice()
    {
        if (!DroppedUnreadable.Value)
            return false;
        DroppedUnreadable.Value = false;
        return true;
    }

    public static void Clear()
    {
        if (Store.HasKey(KEY) && Exists())
            Store.SetString(KEY, "");
    }

    /// <summary>The match as it stands; an earlier save is replaced.</summary>
    public void Save() => Store.SetString(KEY, Write());

    /// <summary>The deck, as dealt, and the moves so far: the match follows from them by the rules, so a save
    /// is under two hundred characters however far the match has gone. It is written after every card, so it
    /// is one short line made by hand: "v3 LEVEL NCARTES LEADER COMPLETE DECK MOVES", the deck a letter a card
    /// (<see cref="Letter"/>) and each move two characters, its kind and seat ('P'/'Q' a play by seat 1/2,
    /// 'X'/'Y' an exchange) and the card played or given.</summary>
    public string Write() => new Line(Deck, Leader, Level).Of(state);

    /// <summary>The save of one match as it goes, for the keeper that writes it after every card: the deck is
    /// written once and each save adds only the moves made since the one before.</summary>
    public sealed class Line
    {
        // "v3 LEVEL NCARTES LEADER COMPLETE DECK": the hand size and whether the trick is complete come from the state.
        private const int HandSizeAt = 5;
        private const int CompleteAt = 9;
        private readonly char[] _header;
        private char[] _moves = new char[2 * 48];
        private int _movesLength;
        private int _historyRead;
        private MatchState? _state;

        public Line(IReadOnlyList<Card> deck, int leader, CpuLevel level)
        {
            _header = new char[Header.Length + 8 + deck.Count];
            Header.AsSpan().CopyTo(_header);
            var at = Header.Length;
            _header[at++] = level == CpuLevel.expert ? '2' : '1';
            _header[at++] = ' ';
            _header[at++] = '3';
            _header[at++] = ' ';
            _header[at++] = leader == 2 ? '2' : '1';
            _header[at++] = ' ';
            _header[at++] = '0';
            _header[at++] = ' ';
            foreach (var card in deck)
                _header[at++] = Letter(card);
        }

        /// <summary>The save of <paramref name="state"/>, a match dealt from this line's deck.</summary>
        public string Of(MatchState state)
        {
            var history = state.History;
            if (!ReferenceEquals(state, _state) || history.Count < _historyRead)
            {
                _state = state;
                _historyRead = 0;
                _movesLength = 0;
            }
            // The draws follow from the deck and the moves.
            for (; _historyRead < history.Count; _historyRead++)
            {
                var move = history[_historyRead];
                if (move.Kind is not (MatchEventKind.Play or MatchEventKind.Exchange))
                    continue;
                if (_movesLength + 2 > _moves.Length)
                    Array.Resize(ref _moves, _moves.Length * 2);
                _moves[_movesLength++] = move.Kind == MatchEventKind.Play ? (move.Seat == 1 ? 'P' : 'Q') : (move.Seat == 1 ? 'X' : 'Y');
                _moves[_movesLength++] = Letter(move.Card);
            }
            return string.Create(_header.Length + 1 + _movesLength, (this, state), static (text, x) =>
            {
                var (line, state) = x;
                line._header.CopyTo(text);
                text[HandSizeAt] = (char)('0' + state.HandSize);
                text[CompleteAt] = state.Phase == MatchPhase.Complete ? '1' : '0';
                text[line._header.Length] = ' ';
                line._moves.AsSpan(0, line._movesLength).CopyTo(text[(line._header.Length + 1)..]);
            });
        }
    }

    private const string Header = "v3 ";

    // The 48 cards of the deck, suit by suit and number by number: none needs escaping in the store's journal.
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv";

    /// <summary>The letter that names <paramref name="card"/> in a save; '?' for a card outside the deck, which
    /// no save reads back.</summary>
    public static char Letter(Card card) =>
        card.pal is >= 1 and <= 4 && card.numero is >= 1 and <= 12 ? Letters[(card.pal - 1) * 12 + card.numero - 1] : '?';

    private static Card? FromLetter(char letter) =>
        Letters.IndexOf(letter) is var i and >= 0 ? new Card(i / 12 + 1, i % 12 + 1) : null;

    /// <summary>The saved match in <paramref name="text"/>; null with <paramref name="why"/> when it is not
    /// one this game wrote or does not follow the rules.</summary>
    public static SavedMatch? Parse(string text, out string? why)
    {
        try
        {
            if (text.StartsWith(Header, StringComparison.Ordinal))
                return ParseLine(text, out why);
            if (JsonNode.Parse(text) is not JsonObject json)
            {
                why = "it is not an object";
                return null;
            }
            // 1 kept the whole state, 2 the deck and the moves as words ("3#7", "P1:3#7"): both still read.
            var version = (int?)json["v"];
            if (version is not (1 or 2))
            {
                why = "it is of another version";
                return null;
            }
            var level = (int?)json["level"] is 2 ? CpuLevel.expert : CpuLevel.normal;
            var handSize = (int?)json["ncartes"] ?? 0;
            var leader = (int?)json["leader"] ?? 0;
            List<Card>? deck;
            MatchState? state;
            if (version == 1)
            {
                deck = json["deck"].Deserialize<List<Card>>();
                var stateText = json["state"]?.ToJsonString();
                if (deck == null || stateText == null)
                {
                    why = "the deck or the state is missing";
                    return null;
                }
                state = MatchReplay.Restore(deck, handSize, leader, stateText, out why);
            }
            else
            {
                deck = cards((string?)json["deck"]);
                var moves = readMoves((string?)json["moves"]);
                if (deck == null || moves == null)
                {
                    why = "the deck or the moves cannot be read";
                    return null;
                }
                state = MatchReplay.Replay(deck, handSize, leader, moves, (bool?)json["complete"] ?? false, out why);
            }
            return Resumable(state, deck, leader, level, ref why);
        }
        catch (OverflowException e)
        {
            why = e.Message;
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }

    // "v3 1 3 1 0 DECK MOVES", as Write makes it.
    private static SavedMatch? ParseLine(string text, out string? why)
    {
        var fields = text.Split(' ');
        if (fields.Length != 7 || fields[1] is not ("1" or "2") || fields[2] is not ("3" or "4") || fields[3] is not ("1" or "2") || fields[4] is not ("0" or "1"))
        {
            why = "its first fields are not a level, a hand size, a leader and whether the trick is complete";
            return null;
        }
        var deck = new List<Card>(fields[5].Length);
        foreach (var letter in fields[5])
        {
            if (FromLetter(letter) is not { } card)
            {
                why = "the deck cannot be read";
                return null;
            }
            deck.Add(card);
        }
        var line = fields[6];
        if (line.Length % 2 != 0)
        {
            why = "the moves cannot be read";
            return null;
        }
        var moves = new List<MatchEvent>(line.Length / 2);
        for (var i = 0; i < line.Length; i += 2)
        {
            if (FromLetter(line[i + 1]) is not { } card)
            {
                why = "the moves cannot be read";
                return null;
            }
            switch (line[i])
            {
                case 'P' or 'Q': moves.Add(MatchEvent.Play(line[i] == 'P' ? 1 : 2, card, 0, 0)); break;
                case 'X' or 'Y': moves.Add(MatchEvent.Exchange(line[i] == 'X' ? 1 : 2, card, card, 0, 0)); break;
                default:
                    why = "the moves cannot be read";
                    return null;
            }
        }
        var leader = fields[3][0] - '0';
        var state = MatchReplay.Replay(deck, fields[2][0] - '0', leader, moves, fields[4] == "1", out why);
        return Resumable(state, deck, leader, fields[1] == "2" ? CpuLevel.expert : CpuLevel.normal, ref why);
    }

    private static SavedMatch? Resumable(MatchState? state, List<Card> deck, int leader, CpuLevel level, ref string? why)
    {
        if (state == null)
            return null;
        if (state.Phase is not (MatchPhase.Lead or MatchPhase.Answer or MatchPhase.Complete))
        {
            why = "it was saved at no place a match can go on from (" + state.Phase + ")";
            return null;
        }
        return new SavedMatch(deck, leader, level, state);
    }

    // "3#7 1#12 ...": each card as pal#numero.
    private static List<Card>? cards(string? text)
    {
        if (text == null)
            return null;
        var list = new List<Card>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (card(word) is not { } c)
                return null;
            list.Add(c);
        }
        return list;
    }

    private static Card? card(ReadOnlySpan<char> word)
    {
        var hash = word.IndexOf('#');
        if (hash <= 0 || !int.TryParse(word[..hash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pal)
            || !int.TryParse(word[(hash + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var numero))
            return null;
        return new Card(pal, numero);
    }

    // "P1:3#7 X2:1#7 ...": a play or an exchange, the seat, the card played or given.
    private static List<MatchEvent>? readMoves(string? text)
    {
        if (text == null)
            return null;
        var moves = new List<MatchEvent>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Length < 5 || word[2] != ':' || word[1] is not ('1' or '2') || card(word.AsSpan(3)) is not { } c)
                return null;
            var seat = word[1] - '0';
            switch (word[0])
            {
                case 'P': moves.Add(MatchEvent.Play(seat, c, 0, 0)); break;
                case 'X': moves.Add(MatchEvent.Exchange(seat, c, c, 0, 0)); break;
                default: return null;
            }
        }
        return moves;
    }
}
