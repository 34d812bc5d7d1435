using System.Diagnostics;
using System.Reflection;

namespace Baralla.LoadBench;

/// <summary>The figures of one run: one server kind, one number of rooms.</summary>
internal sealed record RunResult(string Kind, int Rooms, double P50, double P99, double Max, double MessagesPerSecond,
    double ServerCores, double ServerPeakMb, long Lost, long Sent);

/// <summary>Starts the server child, seats two clients per room, lets them play, and measures.</summary>
internal static class LoadRun
{
    public static async Task<RunResult> RunAsync(string kind, int rooms, BenchSettings settings)
    {
        using var child = StartChild(kind, out var server);
        var clients = new List<BenchClient>(rooms * 2);
        try
        {
            using (var gate = new SemaphoreSlim(100))
            {
                var joins = new List<Task>();
                for (var r = 0; r < rooms; r++)
                {
                    var room = $"room{r}";
                    BenchClient first = kind == "match" ? new MatchBenchClient(0) : new EchoBenchClient(0);
                    BenchClient second = kind == "match" ? new MatchBenchClient(1) : new EchoBenchClient(1);
                    clients.Add(first);
                    clients.Add(second);
                    joins.Add(Task.Run(async () =>
                    {
                        await gate.WaitAsync();
                        try
                        {
                            await first.JoinAsync(server, room);
                            await second.JoinAsync(server, room);
                        }
                        finally
                        {
                            gate.Release();
                        }
                    }));
                }
                await Task.WhenAll(joins);
            }

            using var stop = new CancellationTokenSource();
            var senders = clients.Select(c => Task.Run(() => c.RunAsync(stop.Token))).ToArray();
            await Task.Delay(TimeSpan.FromSeconds(settings.Warmup));

            child.Refresh();
            var cpuBefore = child.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            foreach (var c in clients)
                c.Recording = true;
            await Task.Delay(TimeSpan.FromSeconds(settings.Seconds));
            foreach (var c in clients)
                c.Recording = false;
            var window = clock.Elapsed.TotalSeconds;
            child.Refresh();
            var cpu = (child.TotalProcessorTime - cpuBefore).TotalSeconds / window;

            stop.Cancel();
            await Task.WhenAll(senders);
            // What is still on its way arrives; then whatever did not, was lost.
            await Task.Delay(TimeSpan.FromSeconds(2));
            child.Refresh();
            var peakMb = child.PeakWorkingSet64 / (1024.0 * 1024.0);

            var latencies = clients.SelectMany(c => c.Latencies).ToArray();
            Array.Sort(latencies);
            long sent = 0, lost = 0;
            for (var i = 0; i < clients.Count; i += 2)
            {
                var (a, b) = (clients[i], clients[i + 1]);
                sent += a.Sent + b.Sent;
                lost += Math.Max(0, a.Sent - b.FromPartner) + Math.Max(0, b.Sent - a.FromPartner)
                      + Math.Max(0, a.Sent - a.FromSelf) + Math.Max(0, b.Sent - b.FromSelf);
            }
            var delivered = clients.Sum(c => c.DeliveredWhileRecording);
            return new RunResult(kind, rooms, Percentile(latencies, 0.5), Percentile(latencies, 0.99), latencies.Length == 0 ? double.NaN : latencies[^1],
                delivered / window, cpu, peakMb, lost, sent);
        }
        finally
        {
            await Task.WhenAll(clients.Select(async c =>
            {
                try
                {
                    await c.DisposeAsync();
                }
                catch (Exception)
                {
                    // Closing at the end of a run.
                }
            }));
            StopChild(child);
        }
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private static Process StartChild(string kind, out Uri server)
    {
        var host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("serve");
        info.ArgumentList.Add(kind);
        var child = Process.Start(info)!;
        while (true)
        {
            var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server child ended before it listened");
            if (line.StartsWith("PORT ", StringComparison.Ordinal))
            {
                server = new Uri($"http://127.0.0.1:{line[5..]}/");
                return child;
            }
        }
    }

    private static void StopChild(Process child)
    {
        try
        {
            child.StandardInput.Close();
            if (!child.WaitForExit(10_000))
                child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
