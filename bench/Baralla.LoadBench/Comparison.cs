/*
 * Benchmarks two servers at each configured number of rooms and reports them side by side. Unless
 * a number of nodes is set, which hands the whole job to ClusterComparison, each repeat runs both
 * kinds through LoadRun.RunAsync and keeps the two results as a pair. Two Markdown tables grow as
 * the room counts go by: medians per server, and ratios within pairs. Progress goes to standard
 * error, so standard output carries only the report.
 */
using System.Globalization;
using System.Text;

namespace Baralla.LoadBench;

/// <summary>
/// The match service against the bare hub at each number of rooms, run in turn (alternating which goes
/// first) and repeated; every figure is the median over the repeats, and the match service's figures are
/// also given as ratios to the bare hub's of the same run.
/// </summary>
internal static class Comparison
{
    public static async Task<int> RunAsync(BenchSettings settings)
    {
        if (settings.Nodes > 0)
            return await ClusterComparison.RunAsync(settings);
        var table = new StringBuilder();
        table.AppendLine($"Load: rooms of two clients, one call per client every 500 ms; {settings.Seconds} s measured after {settings.Warmup} s; at most {settings.RoomsPerLoad} rooms a load process; {Environment.ProcessorCount} cores; server GC {(settings.ServerGc ? "server" : "workstation")}; {(settings.ServerCpus == null ? "not pinned" : $"server on cores {settings.ServerCpus}, load on {settings.ClientCpus}")}; load average at start {ClusterComparison.LoadAverage()}.");
        table.AppendLine();
        table.AppendLine("| rooms | server | runs | p50 ms | p99 ms | max ms | msgs/s | server cores | peak MB | lost / sent |");
        table.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        var ratios = new StringBuilder();
        ratios.AppendLine("| rooms | p50 ratio | p99 ratio | CPU ratio | memory ratio |");
        ratios.AppendLine("|---:|---:|---:|---:|---:|");

        foreach (var rooms in settings.Rooms)
        {
            var repeats = rooms >= BenchSettings.BigRooms ? settings.BigRepeat : settings.Repeat;
            var runs = new List<(RunResult Echo, RunResult Match)>();
            for (var i = 0; i < repeats; i++)
            {
                // Even repeats run echo first and odd ones match first, so drift in the machine's
                // load doesn't always fall on the same server.
                string[] order = i % 2 == 0 ? ["echo", "match"] : ["match", "echo"];
                var results = new Dictionary<string, RunResult>();
                foreach (var kind in order)
                {
                    Console.Error.WriteLine($"{DateTime.Now:HH:mm:ss} {rooms} rooms, {kind}, run {i + 1} of {repeats}, load average {ClusterComparison.LoadAverage()} ...");
                    results[kind] = await LoadRun.RunAsync(kind, rooms, settings);
                    Console.Error.WriteLine("  " + results[kind]);
                }
                runs.Add((results["echo"], results["match"]));
            }
            foreach (var (name, pick) in new (string, Func<(RunResult Echo, RunResult Match), RunResult>)[] { ("bare hub", r => r.Echo), ("match service", r => r.Match) })
            {
                var r = runs.Select(pick).ToArray();
                // Each column's median is taken by itself, so the p50 and p99 of one row may come
                // from different runs. Lost and sent are sums over the runs, so that a single run
                // with losses still shows.
                table.AppendLine(Inv($"| {rooms} | {name} | {r.Length} | {Median(r, x => x.P50):F2} | {Median(r, x => x.P99):F2} | {Median(r, x => x.Max):F1} | {Median(r, x => x.MessagesPerSecond):F0} | {Median(r, x => x.ServerCores):F2} | {Median(r, x => x.ServerPeakMb):F0} | {r.Sum(x => x.Lost)} / {r.Sum(x => x.Sent)} |"));
            }
            // The ratio is formed inside each pair before the median is taken, so it can differ
            // from the quotient of the medians above. With echo 1, 2, 4 and match 3, 2, 4 the
            // ratios are 3, 1, 1 and their median is 1, while the medians 3 and 2 would give 1.5.
            ratios.AppendLine(Inv($"| {rooms} | {Median(runs, x => x.Match.P50 / x.Echo.P50):F2} | {Median(runs, x => x.Match.P99 / x.Echo.P99):F2} | {Median(runs, x => x.Match.ServerCores / x.Echo.ServerCores):F2} | {Median(runs, x => x.Match.ServerPeakMb / x.Echo.ServerPeakMb):F2} |"));
        }
        var report = table + Environment.NewLine + "Match service / bare hub, per run, median over runs:" + Environment.NewLine + Environment.NewLine + ratios;
        Console.WriteLine(report);
        if (settings.Out != null)
            await File.WriteAllTextAsync(settings.Out, report);
        return 0;
    }

    internal static double Median<T>(IEnumerable<T> items, Func<T, double> figure)
    {
        var values = items.Select(figure).Order().ToArray();
        // An even count averages the two middle values: 1, 2, 4, 8 gives 3. No items give NaN.
        return values.Length == 0 ? double.NaN : values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    /// <summary>
    /// The FormattableString parameter keeps the interpolation unformatted until here, so a machine
    /// with a decimal comma still prints points.
    /// </summary>
    internal static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
