/*
 * Measures one server under load by starting this same program again as a server child and as
 * several workers. They talk in tagged lines over redirected pipes: the server prints PORT, each
 * worker prints READY, gets GO and finally prints RESULT. Meanwhile RunAsync samples the server's
 * CPU time over the measured window, then merges the workers' results into one RunResult. Closing
 * a child's standard input is the signal to end, and Stop does so for all of them even when a run
 * fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Baralla.LoadBench;

/// <summary>The figures of one run: one server kind, one number of rooms.</summary>
internal sealed record RunResult(string Kind, int Rooms, double P50, double P99, double Max, double MessagesPerSecond,
    double ServerCores, double ServerPeakMb, long Lost, long Sent);

/// <summary>Starts the server child and the load processes, lets the rooms play, and measures the server.</summary>
internal static class LoadRun
{
    /// <summary>Rooms one load process seats at most.</summary>
    private const int RoomsPerWorker = 1250;

    public static async Task<RunResult> RunAsync(string kind, int rooms, BenchSettings settings)
    {
        // Only the server gets these; the workers are started without extra environment settings.
        var env = new Dictionary<string, string> { ["DOTNET_gcServer"] = settings.ServerGc ? "1" : "0", ["DOTNET_gcConcurrent"] = "1" };
        using var child = Start(["serve", kind], env);
        var server = new Uri($"http://127.0.0.1:{ReadTagged(child, "PORT")}/");
        var workers = new List<Process>();
        try
        {
            // Division rounded up: 1250 rooms need one worker, 1251 need two.
            var count = Math.Max(1, (rooms + RoomsPerWorker - 1) / RoomsPerWorker);
            for (var w = 0; w < count; w++)
            {
                // Taking differences of rounded bounds leaves no gap or overlap: 2501 rooms over 3
                // workers start at 0, 833 and 1667, with shares of 833, 834 and 834.
                var first = rooms * w / count;
                var share = rooms * (w + 1) / count - first;
                workers.Add(Start(["worker", kind, server.ToString(), Inv(first), Inv(share), Inv(settings.Warmup), Inv(settings.Seconds)], null));
            }
            // Every worker must have its clients seated before any gets GO, so that they start
            // playing together.
            foreach (var w in workers)
                ReadTagged(w, "READY");
            foreach (var w in workers)
            {
                w.StandardInput.WriteLine("GO");
                w.StandardInput.Flush();
            }

            await Task.Delay(TimeSpan.FromSeconds(settings.Warmup));
            // Process caches its figures; without Refresh the later readings could be stale.
            child.Refresh();
            var cpuBefore = child.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(settings.Seconds));
            child.Refresh();
            // CPU seconds per elapsed second, so cores in use: 30 s of CPU time in 20 s is 1.5.
            // The stopwatch is used because the delay may overrun.
            var cpu = (child.TotalProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds;

            // Sorted, because Quantile and the maximum below rely on buckets in ascending order.
            var histogram = new SortedDictionary<int, long>();
            long sent = 0, lost = 0, delivered = 0;
            foreach (var w in workers)
            {
                var fields = ReadTagged(w, "RESULT").Split(' ');
                sent += long.Parse(fields[0], CultureInfo.InvariantCulture);
                lost += long.Parse(fields[1], CultureInfo.InvariantCulture);
                delivered += long.Parse(fields[2], CultureInfo.InvariantCulture);
                // The last field is empty when a worker timed no calls.
                if (fields.Length > 3 && fields[3].Length > 0)
                {
                    foreach (var pair in fields[3].Split(','))
                    {
                        var (bucket, n) = (int.Parse(pair[..pair.IndexOf(':')], CultureInfo.InvariantCulture), long.Parse(pair[(pair.IndexOf(':') + 1)..], CultureInfo.InvariantCulture));
                        // Adding counts bucket by bucket gives exact totals for all workers; their
                        // separate percentiles could not be combined like that.
                        histogram[bucket] = histogram.GetValueOrDefault(bucket) + n;
                    }
                }
            }
            // The peak must be read while the server is still running. It covers the process's
            // whole life, including joining and warm-up.
            child.Refresh();
            var peakMb = child.PeakWorkingSet64 / (1024.0 * 1024.0);
            var max = histogram.Count == 0 ? double.NaN : Histogram.Value(histogram.Keys.Last());
            // Only deliveries are limited to the measured window; sent and lost cover the warm-up
            // too.
            return new RunResult(kind, rooms, Histogram.Quantile(histogram, 0.5), Histogram.Quantile(histogram, 0.99), max,
                delivered / (double)settings.Seconds, cpu, peakMb, lost, sent);
        }
        finally
        {
            // Workers go first, so their clients can disconnect while the server is still up.
            foreach (var w in workers)
                Stop(w);
            Stop(child);
        }
    }

    private static Process Start(string[] args, Dictionary<string, string>? env)
    {
        // When run through the dotnet host, the process path is dotnet itself, so the assembly's
        // path has to be the first argument.
        var host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? [])
            info.Environment[k] = v;
        return Process.Start(info)!;
    }

    /// <summary>The rest of the first line that starts with <paramref name="tag"/>.</summary>
    private static string ReadTagged(Process process, string tag)
    {
        while (true)
        {
            // Lines without the tag, such as log output, are skipped. A null line means the
            // process closed its output, and waiting on would never end.
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"a bench process ended before it said {tag}");
            if (line == tag)
                return "";
            if (line.StartsWith(tag + " ", StringComparison.Ordinal))
                return line[(tag.Length + 1)..];
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            // End of input ends the server's read and a worker's wait for GO; a child still
            // running after 15 s is killed with its own children.
            process.StandardInput.Close();
            if (!process.WaitForExit(15_000))
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    private static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);
}
