using System.Globalization;

namespace Baralla.LoadBench;

/// <summary>What to measure: --rooms 100,1000,5000 --seconds 20 --warmup 5 --repeat 3 --big-repeat 1 --out FILE
/// --server-gc true|false (the server processes' collector; true, as the server runs on its own); with
/// --nodes N, the service on Redis instead: one in-memory node, one Redis-backed node and N Redis-backed nodes
/// with N times the rooms, side by side, on --cluster-redis HOST:PORT or a redis-server the bench starts.</summary>
internal sealed record BenchSettings(int[] Rooms, int Seconds, int Warmup, int Repeat, int BigRepeat, string? Out, bool ServerGc = true,
    int Nodes = 0, string? ClusterRedis = null, string? ServerCpus = null, string? ClientCpus = null, int RoomsPerLoad = 250)
{
    public const string Help = """
        The match service against a bare SignalR hub, side by side: rooms of two clients, one call each every 500 ms.

        Usage: dotnet run --project bench/Baralla.LoadBench -c Release -- [options]
          --rooms 100,1000,5000   numbers of rooms to measure
          --seconds S             measured seconds per run (default 20), after --warmup S (default 5)
          --repeat N              runs per number of rooms (default 3); --big-repeat N from 5,000 rooms (default 1)
          --server-gc true|false  the server processes' collector (default true)
          --nodes N               compare the service in memory, on one Redis-backed node, and on N nodes
                                  with N times the rooms, clients spread over the nodes (instead of the bare hub)
          --cluster-redis H:P     the Redis for --nodes (default: a redis-server the bench starts on a free port)
          --cpus S/C              pin the server processes to cores S and the load processes to cores C
                                  (taskset lists, such as 0-3/4-11), so the two do not take each other's time
          --rooms-per-load N      rooms one load process seats at most (default 250): a load process's own
                                  collector pauses every client in it, so a big one measures itself
          --out FILE              also write the table to FILE
          --help                  this text
        """;

    /// <summary>From this many rooms on, a case runs --big-repeat times: the machine is shared.</summary>
    public const int BigRooms = 5000;

    public static BenchSettings Parse(string[] args)
    {
        var s = new BenchSettings([100, 1000, 5000], 20, 5, 3, 1, null);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
                throw new ArgumentException($"{args[i]} needs a value");
            var v = args[i + 1];
            s = args[i] switch
            {
                "--rooms" => s with { Rooms = [.. v.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture))] },
                "--seconds" => s with { Seconds = int.Parse(v, CultureInfo.InvariantCulture) },
                "--warmup" => s with { Warmup = int.Parse(v, CultureInfo.InvariantCulture) },
                "--repeat" => s with { Repeat = int.Parse(v, CultureInfo.InvariantCulture) },
                "--big-repeat" => s with { BigRepeat = int.Parse(v, CultureInfo.InvariantCulture) },
                "--out" => s with { Out = v },
                "--rooms-per-load" => s with { RoomsPerLoad = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)) },
                "--server-gc" => s with { ServerGc = bool.Parse(v) },
                "--nodes" => s with { Nodes = int.Parse(v, CultureInfo.InvariantCulture) },
                "--cluster-redis" => s with { ClusterRedis = v },
                "--cpus" when v.Split('/') is { Length: 2 } c => s with { ServerCpus = c[0], ClientCpus = c[1] },
                "--cpus" => throw new ArgumentException("--cpus takes SERVER/CLIENTS, such as 0-3/4-11"),
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return s;
    }
}
