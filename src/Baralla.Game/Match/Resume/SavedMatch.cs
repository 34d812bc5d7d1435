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

    // 2 keeps the deck and the moves in short text; 1 (still read) kept the whole state as JSON.
    private const int Version = 2;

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
    /// is a few hundred bytes however far the match has gone.</summary>
    public string Write()
    {
        var moves = new System.Text.StringBuilder();
        foreach (var move in state.History)
        {
            // The draws follow from the deck and the moves.
            if (move.Kind is not (MatchEventKind.Play or MatchEventKind.Exchange))
                continue;
            if (moves.Length > 0)
                moves.Append(' ');
            moves.Append(move.Kind == MatchEventKind.Play ? 'P' : 'X').Append((char)('0' + move.Seat)).Append(':').Append(move.Card);
        }
        var json = new JsonObject
        {
            ["v"] = Version,
            ["level"] = (int)Level,
            ["ncartes"] = state.HandSize,
            ["leader"] = Leader,
            ["deck"] = string.Join(' ', Deck),
            ["moves"] = moves.ToString(),
            ["complete"] = state.Phase == MatchPhase.Complete,
        };
        return json.ToJsonString();
    }

    /// <summary>The saved match in <paramref name="text"/>; null with <paramref name="why"/> when it is not
    /// one this game wrote or does not follow the rules.</summary>
    public static SavedMatch? Parse(string text, out string? why)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject json)
            {
                why = "it is not an object";
                return null;
            }
            var version = (int?)json["v"];
            if (version is not (1 or Version))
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
            if (state == null)
                return null;
            if (state.Phase is not (MatchPhase.Lead or MatchPhase.Answer or MatchPhase.Complete))
            {
                why = "it was saved at no place a match can go on from (" + state.Phase + ")";
                return null;
            }
            return new SavedMatch(deck, leader, level, state);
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
