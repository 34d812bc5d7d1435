using System.Diagnostics;

namespace Baralla.Desktop;

/// <summary>
/// Holds the window to the display's rate where presenting does not wait for the display (vsync without
/// effect, as on a virtual display): before each frame it sleeps out what is left of the frame's share, so
/// the game never spins. Where presenting does wait, the wait has used that share up and nothing is slept.
/// </summary>
public sealed class FramePacer
{
    public const double DefaultRate = 60;

    private readonly Func<double> _now;
    private readonly Action<TimeSpan> _sleep;
    private double _next;

    /// <param name="framesPerSecond">The rate to hold.</param>
    /// <param name="sleep">How to sleep; tests pass their own with <paramref name="now"/>.</param>
    /// <param name="now">Seconds on a steady clock.</param>
    public FramePacer(double framesPerSecond = DefaultRate, Action<TimeSpan>? sleep = null, Func<double>? now = null)
    {
        FramesPerSecond = framesPerSecond;
        _sleep = sleep ?? Thread.Sleep;
        if (now == null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        _now = now;
    }

    /// <summary>The rate to hold; anything not above 1 (an unknown rate) means <see cref="DefaultRate"/>.</summary>
    public double FramesPerSecond
    {
        get;
        set => field = value > 1 ? value : DefaultRate;
    }

    /// <summary>Waits until the next frame may start.</summary>
    public void Wait()
    {
        var left = _next - _now();
        if (left > 0.0005)
            _sleep(TimeSpan.FromSeconds(left));
        var now = _now();
        var share = 1.0 / FramesPerSecond;
        _next += share;
        // A frame that came late starts the count afresh instead of rushing to catch up.
        if (_next < now)
            _next = now + share;
    }
}
