using System.Diagnostics;

namespace Baralla.Server.Match;

/// <summary>The service's millisecond clock as clients read it: 32 bits, so it may be negative and it wraps
/// after about 49 days; only differences between two readings mean anything.</summary>
public sealed class ServerClock(MatchOptions options)
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds since the service started, on a monotonic clock.</summary>
    public long Elapsed => (long)Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public int Now => unchecked((int)(Elapsed + options.ClockOffsetMs));
}
