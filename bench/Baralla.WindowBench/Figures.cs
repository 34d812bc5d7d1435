/*
 * Collects measurements by figure name and prints them as a Markdown table. Add is called once per
 * figure and repeat and stores the value, its baseline and what follows from the two; Print
 * reduces each list to a median and judges that against the figure's goal.
 */
using System.Globalization;

namespace Baralla.WindowBench;

/// <summary>A figure's goal: at most a ratio to its baseline, at most (or at least) a value, or at most an
/// amount over its baseline.</summary>
public abstract record Goal
{
    public sealed record Ratio(double AtMost) : Goal;

    public sealed record Value(double Bound, bool AtLeast = false) : Goal;

    public sealed record OverBaseline(double AtMost) : Goal;
}

/// <summary>The figures of every repeat, printed as medians with their ratio to the baseline, the goal, and
/// for a goal not met how far off it is.</summary>
public sealed class Figures
{
    /// <summary>
    /// The order in which names were first added, which is the order of the table's rows.
    /// </summary>
    private readonly List<string> _order = [];
    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);

    public void Add(string name, double value, double baseline, Goal? goal = null)
    {
        if (!_rows.TryGetValue(name, out var row))
        {
            // The goal is fixed by the first Add of a name; one passed later is ignored.
            row = new Row(goal);
            _rows[name] = row;
            _order.Add(name);
        }
        row.Values.Add(value);
        row.Baselines.Add(baseline);
        // Ratio and difference are taken within a repeat, so their medians needn't equal those of
        // the median value and baseline.
        row.Ratios.Add(value / baseline);
        row.Overs.Add(value - baseline);
    }

    public void Print(TextWriter w, int repeats)
    {
        w.WriteLine($"medians of {repeats} repeat(s)");
        w.WriteLine($"| {"figure",-44} | {"game",9} | {"baseline",9} | {"ratio",7} | {"goal",16} | met | {"off by",10} |");
        w.WriteLine($"|{new string('-', 46)}|{new string('-', 11)}|{new string('-', 11)}|{new string('-', 9)}|{new string('-', 18)}|-----|{new string('-', 12)}|");
        foreach (var name in _order)
        {
            var r = _rows[name];
            var value = Median(r.Values);
            var baseline = Median(r.Baselines);
            var ratio = Median(r.Ratios);
            var over = Median(r.Overs);
            // Factors are turned so that above 1 means a miss: a ratio of 1.8 against 1.5 gives
            // 1.20x, and 40 where at least 60 is wanted gives 1.50x. The AtLeast arm must precede
            // the general Value arm, which would match it too. A NaN median compares false and so
            // counts as not met.
            var (goal, met, off) = r.Goal switch
            {
                Goal.Ratio g => ($"ratio <= {g.AtMost:0.##}", ratio <= g.AtMost, $"{ratio / g.AtMost:0.00}x"),
                Goal.Value { AtLeast: true } g => ($">= {g.Bound:0.###}", value >= g.Bound, $"{g.Bound / value:0.00}x"),
                Goal.Value g => ($"<= {g.Bound:0.###}", value <= g.Bound, $"{value / g.Bound:0.00}x"),
                Goal.OverBaseline g => ($"<= baseline + {g.AtMost:0.##}", over <= g.AtMost, $"+{over - g.AtMost:0.00}"),
                _ => ("", (bool?)null, ""),
            };
            var shown = met == null ? "" : met.Value ? "yes" : "no";
            w.WriteLine($"| {name,-44} | {N(value),9} | {N(baseline),9} | {N(ratio),7} | {goal,16} | {shown,3} | {(met == false ? off : ""),10} |");
        }
    }

    /// <summary>
    /// From 100 up no decimals, below that three: 123.4 prints as 123 and 1.5 as 1.500.
    /// </summary>
    private static string N(double v) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString(Math.Abs(v) >= 100 ? "0" : "0.000", CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        // NaN entries are left out, so a repeat without a number doesn't shift the middle;
        // infinities stay in.
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        if (sorted.Count == 0)
            return double.NaN;
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// The four lists grow together, one entry per Add, so the same index is the same repeat.
    /// </summary>
    private sealed record Row(Goal? Goal)
    {
        public List<double> Values { get; } = [];
        public List<double> Baselines { get; } = [];
        public List<double> Ratios { get; } = [];
        public List<double> Overs { get; } = [];
    }
}
