using System.Diagnostics;

namespace Baralla.Desktop;

/// <summary>Time and managed memory per frame, written at exit when BARALLA_FRAME_STATS is set; for checking
/// that a frame stays cheap and allocates (almost) nothing. With BARALLA_BENCH set, standard output gets
/// "first-frame" once the first frame with every picture in place is on screen at the window's real size,
/// and "frame-size WxH", "present-at MS" (the time, in Unix milliseconds) and "present N" after each present, for
/// the window benchmark and the window tests.</summary>
public sealed class FrameStats
{
    private readonly bool _enabled;
    private readonly TextWriter? _bench;
    private long _presented;
    private bool _firstCompleteSeen;
    private long _frames;
    private long _updateTicks;
    private long _drawTicks;
    private long _updateBytes;
    private long _drawBytes;
    private long _start;
    private long _startBytes;

    private FrameStats(bool enabled, bool bench)
    {
        _enabled = enabled;
        _bench = bench ? Console.Out : null;
    }

    public static FrameStats FromEnvironment() => new(
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BARALLA_FRAME_STATS")),
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BARALLA_BENCH")));

    /// <summary>Frames put on screen so far.</summary>
    public long Presented => _presented;

    /// <summary>After each present of a frame drawn at <paramref name="width"/> x <paramref name="height"/>;
    /// <paramref name="complete"/> when no picture of the frame was still loading and it was shown at the
    /// window's real size. The bench output says the frame's size before the present ("frame-size WxH").</summary>
    public void Present(bool complete, int width, int height)
    {
        _presented++;
        if (_bench == null)
            return;
        _bench.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame-size {width}x{height}"));
        // When it was presented (Unix milliseconds): a reader of these lines may read them late and in bursts.
        _bench.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"present-at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}"));
        if (complete && !_firstCompleteSeen)
        {
            _firstCompleteSeen = true;
            _bench.WriteLine("first-frame");
        }
        _bench.WriteLine("present " + _presented.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _bench.Flush();
    }

    // The first frames load pictures and fonts; the steady state is what counts.
    private const int WarmUpFrames = 120;

    public void BeginUpdate() => Begin();

    public void EndUpdate() => End(ref _updateTicks, ref _updateBytes, countFrame: false);

    public void BeginDraw() => Begin();

    public void EndDraw() => End(ref _drawTicks, ref _drawBytes, countFrame: true);

    public void Report()
    {
        if (!_enabled || _frames <= WarmUpFrames)
            return;
        var n = _frames - WarmUpFrames;
        var ms = 1000.0 / Stopwatch.Frequency;
        HostLog.Info($"frame stats over {n} frames: update {_updateTicks * ms / n:0.000} ms and {_updateBytes / (double)n:0.0} bytes allocated, " +
                     $"draw {_drawTicks * ms / n:0.000} ms and {_drawBytes / (double)n:0.0} bytes allocated, per frame");
    }

    private void Begin()
    {
        if (!_enabled)
            return;
        _start = Stopwatch.GetTimestamp();
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void End(ref long ticks, ref long bytes, bool countFrame)
    {
        if (!_enabled)
            return;
        if (_frames >= WarmUpFrames)
        {
            ticks += Stopwatch.GetTimestamp() - _start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        }
        if (countFrame)
            _frames++;
    }
}
