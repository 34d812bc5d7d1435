using System.Diagnostics;

namespace Baralla.Online;

/// <summary>
/// The service's 32-bit millisecond clock as seen from here: each round trip gives a sample (the server's
/// reading taken halfway through it), and the sample with the shortest round trip among the last few wins,
/// since it has the least room for error. Arithmetic is modulo 2^32, so the clock's wrap does no harm.
/// </summary>
internal sealed class ClockEstimate
{
    private const int Window = 8;
    private readonly (double Rtt, long Offset)[] _samples = new (double, long)[Window];
    private readonly Lock _gate = new();
    private int _count;
    private int _next;
    private long _offset;

    /// <summary>Milliseconds on this machine's monotonic clock, with a fraction.</summary>
    public static double LocalMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    public bool HasSample => Volatile.Read(ref _count) > 0;

    public double BestRoundTrip
    {
        get
        {
            lock (_gate)
                return _count == 0 ? double.NaN : _samples.Take(_count).Min(s => s.Rtt);
        }
    }

    /// <summary>One round trip: sent at <paramref name="sentMs"/>, answered with <paramref name="serverTime"/> at <paramref name="receivedMs"/>.</summary>
    public void Add(double sentMs, int serverTime, double receivedMs)
    {
        var rtt = receivedMs - sentMs;
        var offset = serverTime - (long)Math.Round(sentMs + rtt / 2);
        lock (_gate)
        {
            _samples[_next] = (rtt, offset);
            _next = (_next + 1) % Window;
            _count = Math.Min(_count + 1, Window);
            var best = _samples[0];
            for (var i = 1; i < _count; i++)
            {
                if (_samples[i].Rtt < best.Rtt)
                    best = _samples[i];
            }
            Volatile.Write(ref _offset, best.Offset);
        }
    }

    /// <summary>The service's clock now.</summary>
    public int Now => unchecked((int)((long)Math.Round(LocalMs) + Volatile.Read(ref _offset)));
}
