using System.Collections.Concurrent;
using System.Diagnostics;

namespace Baralla.Server.Match;

/// <summary>
/// Paces each connection's requests with a token bucket: a burst goes through, then every request waits for
/// its share of the rate. A connection that keeps arriving with an empty bucket collects strikes and is cut
/// off; one quiet moment with a full bucket clears them. Only the flooding connection ever waits.
/// </summary>
public sealed class FloodGuard(MatchOptions options)
{
    private sealed class Bucket
    {
        public double Tokens;
        public long Stamp;
        public int Strikes;
    }

    /// <summary>What to do with one request.</summary>
    public readonly record struct Verdict(bool CutOff, TimeSpan Wait);

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);

    public Verdict Take(string connectionId)
    {
        var now = Stopwatch.GetTimestamp();
        var bucket = _buckets.GetOrAdd(connectionId, _ => new Bucket { Tokens = options.FloodBurst, Stamp = now });
        lock (bucket)
        {
            var seconds = Stopwatch.GetElapsedTime(bucket.Stamp, now).TotalSeconds;
            bucket.Stamp = now;
            bucket.Tokens = Math.Min(options.FloodBurst, bucket.Tokens + seconds * options.FloodRatePerSecond);
            if (bucket.Tokens >= options.FloodBurst)
                bucket.Strikes = 0;
            bucket.Tokens -= 1;
            if (bucket.Tokens >= 0)
                return new Verdict(false, TimeSpan.Zero);
            if (++bucket.Strikes > options.FloodStrikes)
                return new Verdict(true, TimeSpan.Zero);
            return new Verdict(false, TimeSpan.FromSeconds(-bucket.Tokens / options.FloodRatePerSecond));
        }
    }

    public void Forget(string connectionId) => _buckets.TryRemove(connectionId, out _);
}
