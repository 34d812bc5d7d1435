using System.Globalization;
using System.Text;

namespace Baralla.GameServices;

/// <summary>One score of the player on a leaderboard, with when it was reported.</summary>
public readonly record struct ScoreEntry(long Score, DateTime? At);

/// <summary>
/// The player's scores on one leaderboard, stored as "best|score@date;score@date…", the most recent
/// first and at most <see cref="RecentCount"/> of them.
/// </summary>
public sealed class LeaderboardScores
{
    public const int RecentCount = 5;

    public static readonly LeaderboardScores Empty = new(null, []);

    private LeaderboardScores(long? best, IReadOnlyList<ScoreEntry> recent)
    {
        Best = best;
        Recent = recent;
    }

    /// <summary>The highest score reported, or null before the first report.</summary>
    public long? Best { get; }

    public IReadOnlyList<ScoreEntry> Recent { get; }

    public LeaderboardScores With(long score, DateTime at)
    {
        var recent = new List<ScoreEntry>(RecentCount) { new(score, at) };
        recent.AddRange(Recent.Take(RecentCount - 1));
        return new LeaderboardScores(Best is { } b ? Math.Max(b, score) : score, recent);
    }

    public string Format()
    {
        var sb = new StringBuilder();
        if (Best is { } best)
            sb.Append(best.ToString(CultureInfo.InvariantCulture));
        sb.Append('|');
        for (var i = 0; i < Recent.Count; i++)
        {
            if (i > 0)
                sb.Append(';');
            sb.Append(Recent[i].Score.ToString(CultureInfo.InvariantCulture));
            if (Recent[i].At is { } at)
                sb.Append('@').Append(ProfileDates.Format(at));
        }
        return sb.ToString();
    }

    /// <summary>Reads a stored value. Damaged text never throws: unreadable recent entries are left out,
    /// and an unreadable best falls back to the best of the recent ones.</summary>
    public static LeaderboardScores Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Empty;
        var bar = text.IndexOf('|', StringComparison.Ordinal);
        var bestText = bar < 0 ? text : text[..bar];
        var recent = new List<ScoreEntry>();
        if (bar >= 0)
        {
            foreach (var part in text[(bar + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (recent.Count == RecentCount)
                    break;
                var at = part.IndexOf('@', StringComparison.Ordinal);
                if (TryLong(at < 0 ? part : part[..at], out var score))
                    recent.Add(new ScoreEntry(score, at < 0 ? null : ProfileDates.Parse(part[(at + 1)..])));
            }
        }
        long? best = TryLong(bestText, out var b) ? b : null;
        foreach (var entry in recent)
            if (best == null || entry.Score > best)
                best = entry.Score;
        return new LeaderboardScores(best, recent);
    }

    private static bool TryLong(string text, out long value) =>
        long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
