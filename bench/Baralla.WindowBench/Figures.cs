/*
 * Collects a value and its baseline per named figure and prints one table row for each. Add is
 * called once per repeat and figure, and files the numbers in the Row of that name; Print then
 * takes medians and checks them against the goal.
 */
using System.Globalization;

namespace Baralla.WindowBench;

/// <summary>The figures of every repeat, printed as medians with their ratio to the baseline.</summary>
public sealed class Figures
{
    /// <summary>
    /// Keeps rows in the order the names first came, which a Dictionary does not promise.
    /// </summary>
    private readonly List<string> _order = [];
    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);

    public void Add(string name, double value, double baseline, double? ratioGoal, double? absoluteGoal = null, bool higherIsBetter = false)
    {
        if (!_rows.TryGetValue(name, out var row))
        {
            // Goals and direction are fixed by the first call for a name; later calls only add
            // numbers.
            row = new Row(ratioGoal, absoluteGoal, higherIsBetter);
            _rows[name] = row;
            _order.Add(name);
        }
        row.Values.Add(value);
        row.Baselines.Add(baseline);
        // A zero baseline gives infinity or NaN rather than an exception; N prints either as a
        // dash.
        row.Ratios.Add(value / baseline);
    }

    public void Print(TextWriter w, int repeats)
    {
        w.WriteLine($"medians of {repeats} repeat(s)");
        w.WriteLine($"| {"figure",-34} | {"game",10} | {"baseline",10} | {"ratio",7} | {"goal",12} | met |");
        w.WriteLine($"|{new string('-', 36)}|{new string('-', 12)}|{new string('-', 12)}|{new string('-', 9)}|{new string('-', 14)}|-----|");
        foreach (var name in _order)
        {
            var r = _rows[name];
            var value = Median(r.Values);
            var baseline = Median(r.Baselines);
            // The median of each repeat's own ratio, which can differ from the two medians
            // divided.
            var ratio = Median(r.Ratios);
            string goal;
            bool? met;
            // A ratio goal takes precedence over an absolute one and is met from below, whatever
            // HigherIsBetter says. With neither goal, both columns stay blank.
            if (r.RatioGoal is { } g)
            {
                goal = $"ratio <= {g:0.##}";
                met = ratio <= g;
            }
            else if (r.AbsoluteGoal is { } a)
            {
                goal = r.HigherIsBetter ? $">= {a:0.###}" : $"<= {a:0.###}";
                met = r.HigherIsBetter ? value >= a : value <= a;
            }
            else
            {
                goal = "";
                met = null;
            }
            w.WriteLine($"| {name,-34} | {N(value),10} | {N(baseline),10} | {N(ratio),7} | {goal,12} | {(met == null ? "" : met.Value ? "yes" : "no"),3} |");
        }
    }

    /// <summary>
    /// From 100 up no decimals, below that three: 123.4 prints as 123 and 1.5 as 1.500.
    /// </summary>
    private static string N(double v) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString(Math.Abs(v) >= 100 ? "0" : "0.000", CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        // NaN entries are left out, so one repeat without a figure does not spoil the rest;
        // infinities stay in.
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        if (sorted.Count == 0)
            return double.NaN;
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private sealed record Row(double? RatioGoal, double? AbsoluteGoal, bool HigherIsBetter)
    {
        public List<double> Values { get; } = [];
        public List<double> Baselines { get; } = [];
        public List<double> Ratios { get; } = [];
    }
}
