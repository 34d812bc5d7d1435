using System.Text.Json;
using System.Text.Json.Nodes;
using Baralla.Engine;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Match;

/// <summary>
/// A match against the CPU that waits for the player: the deck it was dealt from, who led first, the CPU's
/// level and the match as it stands, kept under one key of the store and written as each card is played
/// and each trick ends. It is dropped when the match's result is counted (in the same change) and when a
/// new match is dealt; one that cannot be read back is dropped with a notice.
/// </summary>
public sealed record SavedMatch(IReadOnlyList<Card> deck, int leader, CpuLevel level, MatchState state)
{
    /// <summary>The store key of the saved match: a text, empty when none waits.</summary>
    public const string KEY = "saved_match";

    /// <summary>Set for the rest of the run when a saved match could not be read back and was dropped.</summary>
    private static readonly RuntimeLocal<bool> DroppedUnreadable = new(() => false);

    private const int Version = 1;

    public int handSize => state.HandSize;

    private static IPreferences Store => PreferenceStore.Current;

    /// <summary>Whether a saved match waits, without reading it back.</summary>
    public static bool exists() => Store.GetString(KEY, "").Length > 0;

    /// <summary>The saved match, checked against its deck and moves; null when none waits. One that does not
    /// read back is dropped, logged, and <see cref="takeDroppedNotice"/> says so once.</summary>
    public static SavedMatch? load()
    {
        var text = Store.GetString(KEY, "");
        if (text.Length == 0)
            return null;
        var saved = parse(text, out var why);
        if (saved == null)
        {
            Logs.warn("The saved match was dropped: " + why);
            clear();
            DroppedUnreadable.Value = true;
        }
        return saved;
    }

    /// <summary>True once after a saved match was dropped because it could not be read.</summary>
    public static bool takeDroppedNotice()
    {
        if (!DroppedUnreadable.Value)
            return false;
        DroppedUnreadable.Value = false;
        return true;
    }

    public static void clear()
    {
        if (Store.HasKey(KEY) && exists())
            Store.SetString(KEY, "");
    }

    /// <summary>The match as it stands; an earlier save is replaced.</summary>
    public void save() => Store.SetString(KEY, write());

    public string write()
    {
        var json = new JsonObject
        {
            ["v"] = Version,
            ["level"] = (int)level,
            ["ncartes"] = state.HandSize,
            ["leader"] = leader,
            ["deck"] = JsonSerializer.SerializeToNode(deck),
            ["state"] = JsonSerializer.SerializeToNode(state),
        };
        return json.ToJsonString();
    }

    /// <summary>The saved match in <paramref name="text"/>; null with <paramref name="why"/> when it is not
    /// one this game wrote or does not follow the rules.</summary>
    public static SavedMatch? parse(string text, out string? why)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject json)
            {
                why = "it is not an object";
                return null;
            }
            if ((int?)json["v"] != Version)
            {
                why = "it is of another version";
                return null;
            }
            var level = (int?)json["level"] is 2 ? CpuLevel.expert : CpuLevel.normal;
            var handSize = (int?)json["ncartes"] ?? 0;
            var leader = (int?)json["leader"] ?? 0;
            var deck = json["deck"].Deserialize<List<Card>>();
            var stateText = json["state"]?.ToJsonString();
            if (deck == null || stateText == null)
            {
                why = "the deck or the state is missing";
                return null;
            }
            var state = MatchReplay.Restore(deck, handSize, leader, stateText, out why);
            if (state == null)
                return null;
            if (state.Phase is not (MatchPhase.Lead or MatchPhase.Answer or MatchPhase.Complete))
            {
                why = "it was saved at no place a match can go on from (" + state.Phase + ")";
                return null;
            }
            return new SavedMatch(deck, leader, level, state);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }
}
