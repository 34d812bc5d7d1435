/*
 * Carries out one measured run with child processes of this same program. Servers start first and
 * report their ports, then load processes take a share of the rooms each, and both sides talk in
 * tagged lines over standard input and output: PORT, READY, GO, RESULT. Between GO and RESULT the
 * parent samples the servers' CPU time, and Redis's for a cluster, over the measured window. The
 * workers' histograms are then merged into one before quantiles are read from it, and closing
 * standard input ends the children.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Baralla.LoadBench;

/// <summary>The figures of one run: one server kind, one number of rooms.</summary>
internal sealed record RunResult(string Kind, int Rooms, double P50, double P99, double Max, double MessagesPerSecond,
    double ServerCores, double ServerPeakMb, long Lost, long Sent, int Nodes = 1, string PerNode = "", double RedisCores = double.NaN);

/// <summary>Starts the server child and the load processes, lets the rooms play, and measures the server.</summary>
internal static class LoadRun
{
    /// <param name="nodes">Server processes of the service, all on <paramref name="redis"/> (kind "cluster").</param>
    public static async Task<RunResult> RunAsync(string kind, int rooms, BenchSettings settings, int nodes = 1, string? redis = null)
    {
        var env = new Dictionary<string, string> { ["DOTNET_gcServer"] = settings.ServerGc ? "1" : "0", ["DOTNET_gcConcurrent"] = "1" };
        // Each run's keys apart, so that nothing of the last run is left in the way.
        var prefix = "bench" + Guid.NewGuid().ToString("N")[..8];
        var children = new List<Process>();
        // All nodes of one run get the same prefix, and kind "cluster" needs redis to be given.
        for (var n = 0; n < nodes; n++)
            children.Add(Start(kind == "cluster" ? ["serve", kind, redis!, prefix] : ["serve", kind], env, settings.ServerCpus));
        // The servers bind to port 0, so the system picks the port; this blocks until each has
        // told its own, which the workers need as arguments.
        var addresses = string.Join(',', children.Select(c => $"http://127.0.0.1:{ReadTagged(c, "PORT")}/"));
        using var redisCpu = kind == "cluster" ? new RedisCpu(redis!) : null;
        var workers = new List<Process>();
        try
        {
            // Division rounded up, and at least one process: 2500 rooms at 1000 per load make 3.
            var count = Math.Max(1, (rooms + settings.RoomsPerLoad - 1) / settings.RoomsPerLoad);
            for (var w = 0; w < count; w++)
            {
                // Taking the difference of two rounded-down bounds leaves no gap or overlap
                // between workers. 2500 rooms over 3 workers start at 0, 833 and 1666, with shares
                // of 833, 833 and 834.
                var first = rooms * w / count;
                var share = rooms * (w + 1) / count - first;
                workers.Add(Start(["worker", kind, addresses, Inv(first), Inv(share), Inv(settings.Warmup), Inv(settings.Seconds)], null, settings.ClientCpus));
            }
            // No worker gets GO until all have seated their clients, so joining doesn't overlap
            // with play.
            foreach (var w in workers)
                ReadTagged(w, "READY");
            foreach (var w in workers)
            {
                w.StandardInput.WriteLine("GO");
                w.StandardInput.Flush();
            }

            // The workers wait out the same warm-up from GO on their own clocks, so this window
            // and their recording roughly coincide.
            await Task.Delay(TimeSpan.FromSeconds(settings.Warmup));
            // Refresh discards what Process has cached, so the reading is current.
            var cpuBefore = children.Select(c =>
            {
                c.Refresh();
                return c.TotalProcessorTime;
            }).ToArray();
            var redisBefore = redisCpu?.Seconds() ?? 0;
            var clock = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(settings.Seconds));
            // CPU seconds over wall seconds gives cores in use: 45 s of CPU in a 30 s window is
            // 1.5. The clock is read again for each child, to match the moment of its own reading.
            var cores = children.Select((c, i) =>
            {
                c.Refresh();
                return (c.TotalProcessorTime - cpuBefore[i]).TotalSeconds / clock.Elapsed.TotalSeconds;
            }).ToArray();
            var redisCores = redisCpu == null ? double.NaN : (redisCpu.Seconds() - redisBefore) / clock.Elapsed.TotalSeconds;

            // Kept sorted because Quantile adds up counts from the lowest bucket, and the last key
            // is the maximum.
            var histogram = new SortedDictionary<int, long>();
            long sent = 0, lost = 0, delivered = 0;
            foreach (var w in workers)
            {
                // The fields are sent, lost, delivered and the bucket:count pairs. "200 0 400
                // 125:3,130:1" adds three samples to bucket 125 and one to 130; without samples
                // the fourth field is empty.
                var fields = ReadTagged(w, "RESULT").Split(' ');
                sent += long.Parse(fields[0], CultureInfo.InvariantCulture);
                lost += long.Parse(fields[1], CultureInfo.InvariantCulture);
                delivered += long.Parse(fields[2], CultureInfo.InvariantCulture);
                if (fields.Length > 3 && fields[3].Length > 0)
                {
                    foreach (var pair in fields[3].Split(','))
                    {
                        var (bucket, n) = (int.Parse(pair[..pair.IndexOf(':')], CultureInfo.InvariantCulture), long.Parse(pair[(pair.IndexOf(':') + 1)..], CultureInfo.InvariantCulture));
                        histogram[bucket] = histogram.GetValueOrDefault(bucket) + n;
                    }
                }
            }
            // The peak covers the process's whole life, start-up and joining included, not just
            // the window. The servers are still running here, as their input is closed only in the
            // finally block.
            var peaks = children.Select(c =>
            {
                c.Refresh();
                return c.PeakWorkingSet64 / (1024.0 * 1024.0);
            }).ToArray();
            // The middle of the highest bucket, not the exact slowest sample: bucket 125 reads as
            // 1.255 ms.
            var max = histogram.Count == 0 ? double.NaN : Histogram.Value(histogram.Keys.Last());
            var perNode = string.Join(" + ", cores.Zip(peaks, (c, m) => FormattableString.Invariant($"{c:F2}c/{m:F0}MB")));
            return new RunResult(kind, rooms, Histogram.Quantile(histogram, 0.5), Histogram.Quantile(histogram, 0.99), max,
                delivered / (double)settings.Seconds, cores.Sum(), peaks.Sum(), lost, sent, nodes, perNode, redisCores);
        }
        finally
        {
            // Workers go first, so they can close their connections while the servers still
            // answer.
            foreach (var w in workers)
                Stop(w);
            foreach (var c in children)
                Stop(c);
        }
    }

    /// <summary>
    /// Standard error isn't redirected, so what a child reports there reaches the console directly.
    /// </summary>
    private static Process Start(string[] args, Dictionary<string, string>? env, string? cpus)
    {
        var host = Environment.ProcessPath!;
        // With cores given, taskset becomes the program and the host its argument: taskset -c cpus
        // host args.
        var info = new ProcessStartInfo(cpus == null ? host : "taskset") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (cpus != null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add(host);
        }
        // Run through the dotnet host, the process path isn't this program, so the assembly must
        // come first among the arguments.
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
            // Lines before the tag are dropped, so tags must be asked for in the order the child
            // prints them. End of output throws rather than waiting for good.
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
            // End of input is the stop signal: a server's ReadToEndAsync returns, and a worker
            // still waiting for GO reads null and leaves. After 15 s the process is killed with
            // its descendants.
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

/// <summary>The CPU that Redis itself has used, as its INFO tells it (user and system seconds).</summary>
internal sealed class RedisCpu(string endpoint) : IDisposable
{
    /// <summary>
    /// StackExchange.Redis treats INFO as an admin command and refuses it without allowAdmin.
    /// </summary>
    private readonly StackExchange.Redis.ConnectionMultiplexer _redis = StackExchange.Redis.ConnectionMultiplexer.Connect(endpoint + ",allowAdmin=true");

    /// <summary>
    /// A running total, so a caller needs the difference of two readings.
    /// </summary>
    public double Seconds()
    {
        var server = _redis.GetServer(_redis.GetEndPoints()[0]);
        var cpu = server.Info("cpu").SelectMany(g => g).ToDictionary(p => p.Key, p => p.Value);
        return double.Parse(cpu["used_cpu_user"], CultureInfo.InvariantCulture) + double.Parse(cpu["used_cpu_sys"], CultureInfo.InvariantCulture);
    }

    public void Dispose() => _redis.Dispose();
}
