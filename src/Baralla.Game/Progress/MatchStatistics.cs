using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Progress;

/// <summary>
/// The statistics that tell a story, kept per kind of match (a "bucket": the CPU's level and the hand size,
/// or online): matches, wins and draws, points in all, the best match, the current and best winning streak,
/// tricks of 20 points or more, helps bought and the last 50 results. Every one is written as a change
/// (additions, raises, an append), inside the change that counts the match, so a second game on the same
/// folder or a late write adds to them rather than overwriting them. The old per-mode counters
/// ("win_matches1" ...) stay the totals; matches counted before these statistics existed show as
/// "earlier matches": the totals less what the buckets hold, so nothing is lost and nothing is moved.
/// </summary>
public static class MatchStatistics
{
    public const int HistoryLength = 50;
    public const char Won = 'W';
    public const char Drawn = 'D';
    public const char Lost = 'L';

    /// <summary>The buckets, in the order the statistics show them.</summary>
    public static readonly string[] Buckets = ["cpu1_3", "cpu1_4", "cpu2_3", "cpu2_4", "online"];

    private static readonly RuntimeLocal<string?> Current = new(() => null);

    /// <summary>The bucket of the match being played: set by the table as it opens.</summary>
    public static string? CurrentBucket
    {
        get => Current.Value;
        set => Current.Value = value;
    }

    public static string Bucket(int level, int handSize) =>
        "cpu" + (level == GamePref.LEVEL_EXPERT ? 2 : 1).ToString(CultureInfo.InvariantCulture) + "_" + (handSize == 4 ? 4 : 3).ToString(CultureInfo.InvariantCulture);

    public const string OnlineBucket = "online";

    public static string Key(string bucket, string what) => "stat_" + bucket + "_" + what;

    /// <summary>Adds the match just ended to its bucket's statistics, as steps of <paramref name="change"/>.</summary>
    public static void Count(StoreChange change, string bucket, char outcome, int points, int bigTricks)
    {
        var stored = read(bucket);
        change.Add(Key(bucket, "matches"), 1)
            .Add(Key(bucket, "points"), points)
            .RaiseTo(Key(bucket, "best"), points)
            .AppendKeepLast(Key(bucket, "last"), outcome.ToString(), HistoryLength);
        if (bigTricks > 0)
            change.Add(Key(bucket, "tricks20"), bigTricks);
        if (outcome == Won)
            change.Add(Key(bucket, "wins"), 1).Add(Key(bucket, "streak"), 1).RaiseTo(Key(bucket, "beststreak"), stored.Streak + 1);
        else
            change.Set(Key(bucket, "streak"), 0);
        if (outcome == Drawn)
            change.Add(Key(bucket, "draws"), 1);
    }

    /// <summary>A help bought in the match being played.</summary>
    public static void HelpBought(StoreChange change)
    {
        if (CurrentBucket is { } bucket)
            change.Add(Key(bucket, "helps"), 1);
    }

    /// <summary>Tricks of 20 points or more in <paramref name="won"/>, a won-card list of pairs in trick order.</summary>
    public static int BigTricks(IReadOnlyList<Rules.Card> won)
    {
        var n = 0;
        for (var i = 0; i + 1 < won.Count; i += 2)
            if (won[i].getValor() + won[i + 1].getValor() >= 20)
                n++;
        return n;
    }

    public static BucketStatistics read(string bucket)
    {
        var store = PreferenceStore.Current;
        int get(string what) => store.GetInt(Key(bucket, what), 0);
        var last = store.GetString(Key(bucket, "last"), "");
        return new BucketStatistics(bucket, get("matches"), get("wins"), get("draws"), get("points"), get("best"),
            get("streak"), get("beststreak"), get("tricks20"), get("helps"), last);
    }

    /// <summary>Won, drawn and lost matches of <paramref name="mode"/> counted before the buckets existed.</summary>
    public static (int Won, int Drawn, int Lost) Earlier(int mode)
    {
        var buckets = mode == GamePref.PLAY_MULTIPLAYER ? [OnlineBucket] : Buckets.Where(b => b != OnlineBucket);
        var stats = buckets.Select(read).ToList();
        return (Math.Max(0, GamePref.getWinMatches(mode) - stats.Sum(s => s.wins)),
            Math.Max(0, GamePref.getDrawMatches(mode) - stats.Sum(s => s.Draws)),
            Math.Max(0, GamePref.getLooseMatches(mode) - stats.Sum(s => s.Losses)));
    }
}

/// <summary>One bucket's statistics as stored.</summary>
public sealed record BucketStatistics(string Bucket, int Matches, int wins, int Draws, int points, int Best, int Streak,
    int BestStreak, int BigTricks, int Helps, string Last)
{
    public int Losses => Math.Max(0, Matches - wins - Draws);

    /// <summary>Whole per cent of matches won; 0 before the first.</summary>
    public int WinPercent => Matches == 0 ? 0 : (int)Math.Round(100.0 * wins / Matches, MidpointRounding.AwayFromZero);

    public double AveragePoints => Matches == 0 ? 0 : (double)points / Matches;
}
