using System.Globalization;

namespace Baralla.LoadBench;

/// <summary>
/// One load process: seats the clients of its share of the rooms, says READY, waits for GO on its standard
/// input, lets them play through the warm-up and the measured window, and prints what it saw. The clients
/// are spread over several such processes so that no single client process is what the figures measure.
/// Latencies travel as a histogram of 10 µs steps below 100 ms and 1 ms steps above.
/// </summary>
internal static class Worker
{
    public static async Task<int> RunAsync(string[] args)
    {
        var kind = args[1];
        // One address, or a node's each: client c of room r goes to node (2r + c) mod N, as a balancer taking
        // turns would send them, so that with two nodes every room's players are on different nodes.
        var servers = args[2].Split(',').Select(a => new Uri(a)).ToArray();
        var first = int.Parse(args[3], CultureInfo.InvariantCulture);
        var rooms = int.Parse(args[4], CultureInfo.InvariantCulture);
        var warmup = int.Parse(args[5], CultureInfo.InvariantCulture);
        var seconds = int.Parse(args[6], CultureInfo.InvariantCulture);

        var clients = new List<BenchClient>(rooms * 2);
        using (var gate = new SemaphoreSlim(50))
        {
            var joins = new List<Task>();
            for (var r = first; r < first + rooms; r++)
            {
                var room = $"room{r}";
                var pair = new BenchPair();
                BenchClient a = kind != "echo" ? new MatchBenchClient(0, pair) : new EchoBenchClient(0);
                BenchClient b = kind != "echo" ? new MatchBenchClient(1, pair) : new EchoBenchClient(1);
                var (serverA, serverB) = (servers[(2 * r) % servers.Length], servers[(2 * r + 1) % servers.Length]);
                clients.Add(a);
                clients.Add(b);
                joins.Add(Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        await a.JoinAsync(serverA, room);
                        await b.JoinAsync(serverB, room);
                    }
                    finally
                    {
                        gate.Release();
                    }
                }));
            }
            await Task.WhenAll(joins);
        }
        Console.WriteLine("READY");
        Console.Out.Flush();
        if (await Console.In.ReadLineAsync() != "GO")
            return 1;

        using var stop = new CancellationTokenSource();
        var senders = clients.Select(c => Task.Run(() => c.RunAsync(stop.Token))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(warmup));
        foreach (var c in clients)
            c.Recording = true;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        foreach (var c in clients)
            c.Recording = false;
        stop.Cancel();
        await Task.WhenAll(senders);
        await Task.Delay(TimeSpan.FromSeconds(2));

        long sent = 0, lost = 0;
        for (var i = 0; i < clients.Count; i += 2)
        {
            var (a, b) = (clients[i], clients[i + 1]);
            sent += a.Sent + b.Sent;
            lost += Math.Max(0, a.Sent - b.FromPartner) + Math.Max(0, b.Sent - a.FromPartner)
                  + Math.Max(0, a.Sent - a.FromSelf) + Math.Max(0, b.Sent - b.FromSelf);
        }
        var histogram = new Dictionary<int, long>();
        foreach (var ms in clients.SelectMany(c => c.Latencies))
        {
            var bucket = Histogram.Bucket(ms);
            histogram[bucket] = histogram.GetValueOrDefault(bucket) + 1;
        }
        var delivered = clients.Sum(c => c.DeliveredWhileRecording);
        Console.Error.WriteLine($"  {kind} load: GC paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; allocated {GC.GetTotalAllocatedBytes() / 1048576} MB");
        if (MatchBenchClient.Refusals > 0)
            Console.Error.WriteLine($"The server refused {MatchBenchClient.Refusals} calls of the bench's matches.");
        Console.WriteLine(FormattableString.Invariant($"RESULT {sent} {lost} {delivered} {string.Join(',', histogram.Select(p => $"{p.Key}:{p.Value}"))}"));
        Console.Out.Flush();
        await Task.WhenAll(clients.Select(async c =>
        {
            try
            {
                await c.DisposeAsync();
            }
            catch (Exception)
            {
                // Closing at the end.
            }
        }));
        return 0;
    }
}

/// <summary>Latency buckets: 10 µs wide below 100 ms, 1 ms wide above.</summary>
internal static class Histogram
{
    private const int Fine = 10_000;

    public static int Bucket(double ms) => ms < 100 ? (int)(ms * 100) : Fine + (int)(ms - 100);

    public static double Value(int bucket) => bucket < Fine ? (bucket + 0.5) / 100.0 : 100 + (bucket - Fine) + 0.5;

    /// <summary>The value below which <paramref name="q"/> of the samples lie.</summary>
    public static double Quantile(SortedDictionary<int, long> histogram, double q)
    {
        var total = histogram.Values.Sum();
        if (total == 0)
            return double.NaN;
        var target = (long)Math.Ceiling(q * total);
        long seen = 0;
        foreach (var (bucket, count) in histogram)
        {
            seen += count;
            if (seen >= target)
                return Value(bucket);
        }
        return Value(histogram.Keys.Last());
    }
}
