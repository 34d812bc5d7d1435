namespace Baralla.Engine;

/// <summary>
/// Game time, advanced only by <see cref="Runtime.Tick"/>; nothing reads the wall clock. Time is kept in
/// whole microseconds so that fixed steps and waits add up exactly however the host slices its frames.
/// Inside a fixed step <see cref="Time"/> and <see cref="DeltaTime"/> report the fixed-step clock.
/// </summary>
public sealed class Clock
{
    public const long MicrosPerSecond = 1_000_000;

    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStepSeconds = 0.02f;

    internal const long FixedStepMicros = 20_000;

    /// <summary>A frame longer than this (a stall, a debugger pause) is cut so the game does not lurch.</summary>
    public const float MaximumFrameSeconds = 0.25f;

    private float _timeScale = 1f;
    private long _realFrameMicros;
    private long _scaledFrameMicros;

    internal long FrameMicros { get; private set; }
    internal long FixedMicros { get; private set; }
    internal long UnscaledMicros { get; private set; }
    internal long FrameDeltaMicros { get; private set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Frames run so far; the first <see cref="Runtime.Tick(float)"/> is frame 1, and a tick that covers
    /// several frames counts them all.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Scale of game time against real time; 0 pauses the game, 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds since start: the frame clock, or the fixed-step clock inside a fixed step.</summary>
    public double Time => (InFixedStep ? FixedMicros : FrameMicros) / (double)MicrosPerSecond;

    /// <summary>Seconds of the current frame, or the fixed step inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStepSeconds : FrameDeltaMicros / (float)MicrosPerSecond;

    /// <summary>The fixed-step clock in seconds.</summary>
    public double FixedTime => FixedMicros / (double)MicrosPerSecond;

    /// <summary>Real seconds since start, unaffected by <see cref="TimeScale"/>.</summary>
    public double UnscaledTime => UnscaledMicros / (double)MicrosPerSecond;

    internal static long ToMicros(double seconds) => (long)Math.Round(seconds * MicrosPerSecond);

    internal void BeginFrame(float frameSeconds)
    {
        FrameDeltaMicros = 0;
        _realFrameMicros = RealFrameMicros(frameSeconds);
        _scaledFrameMicros = ScaledFrameMicros(frameSeconds);
        AddFrame();
    }

    /// <summary>One more frame of the length the current one began with, for a tick that covers several: the
    /// fixed steps of each frame are run as they come, the updates once, over the whole span.</summary>
    internal void AddFrame()
    {
        FrameCount++;
        UnscaledMicros += _realFrameMicros;
        // Each frame is scaled and rounded on its own, so frames covered at once add up to the same time.
        FrameDeltaMicros += _scaledFrameMicros;
        FrameMicros += _scaledFrameMicros;
    }

    /// <summary>Game time one frame of <paramref name="frameSeconds"/> adds at the current scale.</summary>
    internal long ScaledFrameMicros(float frameSeconds) => (long)Math.Round(RealFrameMicros(frameSeconds) * (double)_timeScale);

    private static long RealFrameMicros(float frameSeconds) => ToMicros(Math.Clamp(frameSeconds, 0f, MaximumFrameSeconds));

    internal bool FixedStepDue => FixedMicros + FixedStepMicros <= FrameMicros;

    /// <summary>A fixed step in which nothing has anything to do: only the fixed-step clock moves.</summary>
    internal void PassFixedStep()
    {
        FixedMicros += FixedStepMicros;
        FixedStepCount++;
    }

    internal void BeginFixedStep()
    {
        FixedMicros += FixedStepMicros;
        FixedStepCount++;
        InFixedStep = true;
    }
}
