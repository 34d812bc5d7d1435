using System.Text.Json;
using System.Text.Json.Nodes;

namespace Baralla.Match;

/// <summary>
/// Whether the transcripts of two devices tell the same online matches: each match of one has a match of the
/// other with the same deck, and every event of the two is the same with the players' numbers swapped (each
/// device is player 1 in its own). Matches are paired by their deck, so a match one device gave up and the
/// other never began does not shift the rest; a match both gave up agrees as far as both got. Two devices given
/// the same seed deal the same deck in turn, so a deck may come again: its matches pair in the order they came.
/// </summary>
public static class TranscriptMirror
{
    /// <summary>What two transcripts have in common and where they differ.</summary>
    /// <param name="Alone">Matches one device began and gave up while the other never began them.</param>
    public sealed record Result(int Paired, int Finished, int Abandoned, int Alone, IReadOnlyList<string> Problems)
    {
        public bool Mirrored => Problems.Count == 0;
    }

    public static Result Compare(IEnumerable<string> first, IEnumerable<string> second)
    {
        var a = Matches(first);
        var b = new Dictionary<string, Queue<Match>>(StringComparer.Ordinal);
        foreach (var match in Matches(second))
        {
            if (!b.TryGetValue(match.Deck, out var same))
                b[match.Deck] = same = new Queue<Match>();
            same.Enqueue(match);
        }
        var problems = new List<string>();
        int paired = 0, finished = 0, abandoned = 0, alone = 0;
        foreach (var match in a)
        {
            if (!b.TryGetValue(match.Deck, out var same) || !same.TryDequeue(out var other))
            {
                if (match.Finished)
                    problems.Add($"match {match.Index} of the first has no match with its deck in the second");
                else
                    alone++;
                continue;
            }
            paired++;
            if (match.Finished && other.Finished)
                finished++;
            else if (match.Finished != other.Finished)
                problems.Add($"match {match.Index} of the first ended on one device only");
            else
                abandoned++;
            // A match given up may have gone a play further on one device than the other knew of.
            var count = match.Finished || other.Finished
                ? Math.Max(match.Events.Count, other.Events.Count)
                : Math.Min(match.Events.Count, other.Events.Count);
            for (var i = 0; i < count; i++)
            {
                var mine = i < match.Events.Count ? Mirror(match.Events[i]) : "(nothing)";
                var theirs = i < other.Events.Count ? Canonical(other.Events[i]) : "(nothing)";
                if (mine == theirs)
                    continue;
                problems.Add($"match {match.Index} of the first, event {i}: mirrored {mine} but the second has {theirs}");
                break;
            }
        }
        foreach (var left in b.Values.SelectMany(q => q).OrderBy(m => m.Index))
        {
            if (left.Finished)
                problems.Add($"match {left.Index} of the second has no match with its deck in the first");
            else
                alone++;
        }
        return new Result(paired, finished, abandoned, alone, problems);
    }

    private sealed record Match(int Index, string Deck, List<JsonObject> Events)
    {
        public bool Finished => Events.Count > 0 && (string?)Events[^1]["ev"] == "result";
    }

    private static List<Match> Matches(IEnumerable<string> lines)
    {
        var matches = new List<Match>();
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line) || JsonNode.Parse(line) is not JsonObject e)
                continue;
            if ((string?)e["ev"] == "match")
            {
                matches.Add(new Match((int?)e["index"] ?? matches.Count, e["deck"]?.ToJsonString() ?? "", [e]));
                continue;
            }
            if (matches.Count > 0)
                matches[^1].Events.Add(e);
        }
        return matches;
    }

    // The event as the other device writes it: players swapped, and only what both devices know alike (a
    // match's index, the bot and which hand positions show at that moment are each device's own).
    private static string Mirror(JsonObject e)
    {
        var m = (JsonObject)e.DeepClone();
        foreach (var key in new[] { "player", "leader", "winner" })
            if (m[key] is JsonValue v && v.TryGetValue<int>(out var n))
                m[key] = 3 - n;
        Swap(m, "points1", "points2");
        Swap(m, "won1", "won2");
        return Canonical(m);
    }

    private static string Canonical(JsonObject e)
    {
        var c = (JsonObject)e.DeepClone();
        c.Remove("index");
        c.Remove("bot");
        if (c["hand"] is JsonArray hand)
            foreach (var position in hand.OfType<JsonObject>())
                position.Remove("live");
        return c.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    private static void Swap(JsonObject o, string x, string y)
    {
        if (!o.ContainsKey(x) || !o.ContainsKey(y))
            return;
        var vx = o[x]?.DeepClone();
        var vy = o[y]?.DeepClone();
        o[x] = vy;
        o[y] = vx;
    }
}
