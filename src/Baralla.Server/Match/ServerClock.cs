using System.Diagnostics;

namespace Baralla.Server.Match;

/// <summary>The service's millisecond clock as clients read it: 32 bits, so it may be negative and it wraps
/// after about 49 days; only differences between two readings mean anything. Nodes of one service share it:
/// each starts at the service's time when it joins (<paramref name="startElapsed"/>) and counts on from there.</summary>
public sealed class ServerClock(MatchOptions options, long startElapsed = 0)
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds since the service started, on a monotonic clock.</summary>
    public long Elapsed => startElapsed + (long)Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public int Now => unchecked((int)(Elapsed + options.ClockOffsetMs));
}
