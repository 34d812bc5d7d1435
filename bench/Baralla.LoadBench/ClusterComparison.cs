/*
 * Measures what Redis and further nodes cost the match service, and reports it as two Markdown
 * tables. For each number of rooms RunAsync sends three cases through LoadRun, one at a time, and
 * keeps the results of each repeat together. The first table has the medians of each case, the
 * second the ratios between cases. Redis is either the one named in the settings or an OwnRedis
 * process that lives as long as RunAsync.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using static Baralla.LoadBench.Comparison;

namespace Baralla.LoadBench;

/// <summary>
/// The service on Redis, side by side in one run at each number of rooms R: one node in memory with R rooms
/// (the baseline), one Redis-backed node with R rooms, and N Redis-backed nodes with N·R rooms, the clients
/// spread over the nodes; in turn, the order rotating, repeated; medians over the repeats, with each run's
/// ratios to the baselines of the same run, CPU and memory per node, and Redis's own CPU.
/// </summary>
internal static class ClusterComparison
{
    public static async Task<int> RunAsync(BenchSettings settings)
    {
        // Stays null when the settings name a Redis, and using ignores null, so a Redis from
        // outside is not stopped. The bench's own is killed on the way out, also after an
        // exception.
        using var ownRedis = settings.ClusterRedis == null ? OwnRedis.Start() : null;
        var redis = settings.ClusterRedis ?? ownRedis!.Endpoint;
        var n = settings.Nodes;
        var table = new StringBuilder();
        table.AppendLine($"Load: rooms of two clients, one call per client every 500 ms; {settings.Seconds} s measured after {settings.Warmup} s; {Environment.ProcessorCount} cores; load average at start {LoadAverage()}; Redis {redis}.");
        table.AppendLine();
        table.AppendLine("| rooms | service | runs | p50 ms | p99 ms | max ms | msgs/s | cores per node / peak MB per node | Redis cores | lost / sent |");
        table.AppendLine("|---:|---|---:|---:|---:|---:|---:|---|---:|---:|");
        var ratios = new StringBuilder();
        ratios.AppendLine($"| rooms R | Redis 1 node / memory, p99 (goal ≤ 2) | {n} nodes at {n}·R / Redis 1 node at R, p99 (goal ≤ 1.3) | {n} nodes at {n}·R / memory at R, p99 | CPU {n} nodes / Redis 1 node |");
        ratios.AppendLine("|---:|---:|---:|---:|---:|");
        foreach (var rooms in settings.Rooms)
        {
            // Decided by R and not by N·R: at 2000 rooms and three nodes the largest case has 6000
            // rooms and still gets the full number of repeats.
            var repeats = rooms >= BenchSettings.BigRooms ? settings.BigRepeat : settings.Repeat;
            var runs = new List<(RunResult Memory, RunResult One, RunResult Many)>();
            for (var i = 0; i < repeats; i++)
            {
                (string Name, Func<Task<RunResult>> Run)[] cases =
                [
                    ("memory", () => LoadRun.RunAsync("match", rooms, settings)),
                    ("one", () => LoadRun.RunAsync("cluster", rooms, settings, 1, redis)),
                    ("many", () => LoadRun.RunAsync("cluster", rooms * n, settings, n, redis)),
                ];
                // Keyed by name because the running order changes with each repeat.
                var results = new Dictionary<string, RunResult>();
                for (var k = 0; k < cases.Length; k++)
                {
                    // Repeat 0 runs memory, one, many; repeat 1 one, many, memory; repeat 2 many,
                    // memory, one. Over three repeats each case takes each place once, so a drift
                    // in the machine's load does not always fall on the same case.
                    var (name, run) = cases[(k + i) % cases.Length];
                    Console.Error.WriteLine($"{DateTime.Now:HH:mm:ss} {rooms} rooms, {name}, run {i + 1} of {repeats}, load average {LoadAverage()} ...");
                    results[name] = await run();
                    Console.Error.WriteLine("  " + results[name]);
                }
                runs.Add((results["memory"], results["one"], results["many"]));
            }
            foreach (var (name, pick) in new (string, Func<(RunResult Memory, RunResult One, RunResult Many), RunResult>)[]
                     { ("in memory, 1 node", r => r.Memory), ("Redis, 1 node", r => r.One), ($"Redis, {n} nodes", r => r.Many) })
            {
                var r = runs.Select(pick).ToArray();
                // PerNode is taken whole from the run with the middle p99, so its cores and memory
                // belong to the same run. Three runs give index 1; two runs also give index 1, the
                // slower one.
                var middle = r.OrderBy(x => x.P99).ElementAt(r.Length / 2);
                // Lost and sent are sums and not medians, so a loss in a single run still shows.
                table.AppendLine(Inv($"| {r[0].Rooms} | {name} | {r.Length} | {Median(r, x => x.P50):F2} | {Median(r, x => x.P99):F2} | {Median(r, x => x.Max):F1} | {Median(r, x => x.MessagesPerSecond):F0} | {middle.PerNode} | {Median(r, x => x.RedisCores):F2} | {r.Sum(x => x.Lost)} / {r.Sum(x => x.Sent)} |"));
            }
            // Each ratio is formed within one run before the median is taken, and can differ from
            // the quotient of the medians above. With p99 of 4, 5, 10 in memory and 6, 10, 10 on
            // Redis, the ratios are 1.5, 2 and 1, so the median is 1.5, while the medians
            // themselves give 10 / 5 = 2.
            ratios.AppendLine(Inv($"| {rooms} | {Median(runs, x => x.One.P99 / x.Memory.P99):F2} | {Median(runs, x => x.Many.P99 / x.One.P99):F2} | {Median(runs, x => x.Many.P99 / x.Memory.P99):F2} | {Median(runs, x => x.Many.ServerCores / x.One.ServerCores):F2} |"));
        }
        var report = table + Environment.NewLine + "Per run, median over runs:" + Environment.NewLine + Environment.NewLine + ratios;
        Console.WriteLine(report);
        if (settings.Out != null)
            await File.WriteAllTextAsync(settings.Out, report);
        return 0;
    }

    /// <summary>
    /// The first field is the average over one minute; a system without this file gets a question
    /// mark.
    /// </summary>
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>A redis-server of the bench's own on a free port, keeping nothing on disk.</summary>
    private sealed class OwnRedis : IDisposable
    {
        private readonly Process _process;

        private OwnRedis(Process process, string endpoint)
        {
            _process = process;
            Endpoint = endpoint;
        }

        public string Endpoint { get; }

        public static OwnRedis Start()
        {
            // Port 0 makes the system pick a free port. The listener must be stopped before
            // redis-server starts, or the server could not bind to it.
            using var socket = new TcpListener(IPAddress.Loopback, 0);
            socket.Start();
            var port = ((IPEndPoint)socket.LocalEndpoint).Port;
            socket.Stop();
            // Redirected so that the server's own lines do not mix with the report on standard
            // output.
            var info = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (var a in (string[])["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--loglevel", "warning"])
                info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start (apt-get install redis-server)");
            // A refused connection means the server is not listening yet. A hundred tries with
            // pauses of 50 ms give it about five seconds, and Start returns only once a connection
            // has succeeded.
            for (var attempt = 0; attempt < 100; attempt++)
            {
                try
                {
                    using var client = new TcpClient();
                    client.Connect(IPAddress.Loopback, port);
                    return new OwnRedis(process, $"127.0.0.1:{port}");
                }
                catch (SocketException)
                {
                    Thread.Sleep(50);
                }
            }
            // No OwnRedis exists yet that could dispose of the process, so it is ended here before
            // the exception leaves.
            process.Kill();
            throw new InvalidOperationException($"redis-server did not listen on port {port}");
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill();
            // Kill only asks for the end; this waits up to five seconds for it before the handle
            // is released.
            _process.WaitForExit(5000);
            _process.Dispose();
        }
    }
}
