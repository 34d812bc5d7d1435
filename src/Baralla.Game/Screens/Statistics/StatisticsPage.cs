using System.Globalization;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Progress;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// All the statistics, over the settings screen: a row for each kind of match (the CPU's two levels with three
/// and four cards, and online) with matches, win percentage, the winning streak now and at best, average and
/// best points, tricks of 20 or more and helps bought; beneath, the last 50 results of the chosen row as a
/// strip of bars (won up, drawn level, lost down), and the matches counted before these statistics existed.
/// </summary>
public sealed class StatisticsPage : Component, IBackClosable
{
    public const string RootName = "CanvasStatistics";

    public static readonly string[] Columns =
        ["stats_matches", "stats_win_percent", "stats_streak", "stats_average", "stats_best", "stats_tricks20", "stats_helps"];

    public readonly List<List<Label>> Cells = [];
    public readonly List<Image> Rows = [];
    public readonly List<Image> Bars = [];
    public Label? ChartTitle;
    public Label? Earlier;

    /// <summary>The row whose results the chart shows.</summary>
    public int Chosen { get; private set; }

    public bool IsShowing => Node.IsAlive && !Node.IsBeingDestroyed;

    public static StatisticsPage? Open()
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return null;
        if (scene.Roots.FirstOrDefault(r => r.Name == RootName && !r.IsBeingDestroyed)?.GetComponent<StatisticsPage>() is { } shown)
            return shown;
        var page = StatisticsLayout.Build();
        scene.AddRoot(page.Node);
        BackStack.Opened(page);
        page.Choose(page.mostPlayed());
        return page;
    }

    public void CloseOnBack() => Close();

    public void Close()
    {
        if (!IsShowing)
            return;
        BackStack.Closed(this);
        Node.Destroy();
    }

    /// <summary>The name of a row: the level and the hand size, or online.</summary>
    public static string BucketName(string bucket) => bucket switch
    {
        MatchStatistics.OnlineBucket => Idioma.getText("multiplayer"),
        _ => Idioma.getText(bucket.StartsWith("cpu2", StringComparison.Ordinal) ? "level_expert" : "level_normal") + " · "
            + Idioma.getText(bucket.EndsWith("_4", StringComparison.Ordinal) ? "four_cards" : "three_cards"),
    };

    /// <summary>What each column shows for <paramref name="s"/>.</summary>
    public static string[] CellTexts(BucketStatistics s)
    {
        static string n(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (s.Matches == 0)
            return [n(0), "–", "–", "–", "–", "–", n(s.Helps)];
        return
        [
            n(s.Matches),
            n(s.WinPercent) + "%",
            n(s.Streak) + " / " + n(s.BestStreak),
            s.AveragePoints.ToString("0.0", CultureInfo.InvariantCulture),
            n(s.Best),
            n(s.BigTricks),
            n(s.Helps),
        ];
    }

    public void Refresh()
    {
        for (var r = 0; r < MatchStatistics.Buckets.Length && r < Cells.Count; r++)
        {
            var texts = CellTexts(MatchStatistics.read(MatchStatistics.Buckets[r]));
            for (var c = 0; c < texts.Length && c + 1 < Cells[r].Count; c++)
                Cells[r][c + 1].Text = texts[c];
            Cells[r][0].Text = BucketName(MatchStatistics.Buckets[r]);
            Rows[r].Color = r == Chosen ? Theme.Gold with { A = 0.45f } : (r % 2 == 0 ? Theme.PaperShade with { A = 0.7f } : Color.Clear);
        }
        var stats = MatchStatistics.read(MatchStatistics.Buckets[Chosen]);
        if (ChartTitle != null)
            ChartTitle.Text = Idioma.getText("stats_last50").Replace("{name}", BucketName(stats.Bucket), StringComparison.Ordinal);
        showResults(stats.Last);
        if (Earlier != null)
        {
            var (w1, d1, l1) = MatchStatistics.Earlier(GamePref.PLAY_ALONE);
            var (w2, d2, l2) = MatchStatistics.Earlier(GamePref.PLAY_MULTIPLAYER);
            var (w, d, l) = (w1 + w2, d1 + d2, l1 + l2);
            Earlier.Text = w + d + l == 0 ? "" : Idioma.getText("stats_earlier")
                .Replace("{w}", w.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{d}", d.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{l}", l.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    public void Choose(int row)
    {
        Chosen = Math.Clamp(row, 0, MatchStatistics.Buckets.Length - 1);
        Refresh();
    }

    // The results oldest first, the newest at the right; bars beyond them stay hidden.
    private void showResults(string last)
    {
        var start = Math.Max(0, last.Length - Bars.Count);
        for (var i = 0; i < Bars.Count; i++)
        {
            var bar = Bars[i];
            var k = start + i;
            var result = k < last.Length ? last[k] : ' ';
            bar.Node.SetActive(result is MatchStatistics.Won or MatchStatistics.Drawn or MatchStatistics.Lost);
            var (height, y, color) = result switch
            {
                MatchStatistics.Won => (40f, 20f, Theme.Green),
                MatchStatistics.Lost => (40f, -20f, Theme.Red),
                _ => (12f, 0f, Theme.InkSoft),
            };
            bar.Node.Size = bar.Node.Size with { Y = height };
            bar.Node.LocalPosition = bar.Node.LocalPosition with { Y = y };
            bar.Color = color;
        }
    }

    private int mostPlayed()
    {
        var best = 0;
        var most = -1;
        for (var r = 0; r < MatchStatistics.Buckets.Length; r++)
        {
            var matches = MatchStatistics.read(MatchStatistics.Buckets[r]).Matches;
            if (matches > most)
                (best, most) = (r, matches);
        }
        return best;
    }
}
