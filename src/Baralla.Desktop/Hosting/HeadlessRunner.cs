using Baralla.Engagement;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>The game without a window: the same runtime driven on the virtual clock, 1/60 s a frame, as fast as
/// the CPU allows, until the game time of --quit-after has passed or the game quits itself. Frames in which
/// nothing is due are passed over in one tick; the game goes exactly as it would frame by frame.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Options options)
    {
        var display = new HeadlessDisplay();
        using var host = GameHost.Start(options, new PlatformServices { Display = display, Web = HttpWebClient.Shared });
        using var signals = new QuitSignals(host.Runtime);
        var runtime = host.Runtime;
        var clock = runtime.Clock;
        while (!display.QuitRequested && (options.QuitAfter is not { } limit || clock.UnscaledTime < limit))
            runtime.Tick(FrameSeconds, runtime.FramesUntilDue(FrameSeconds, FramesBeforeLimit(options, clock)));
        return 0;
    }

    // With --quit-after, a jump stops short of the last frame, which is then reached frame by frame.
    private static int FramesBeforeLimit(Options options, Clock clock)
    {
        if (options.QuitAfter is not { } limit)
            return int.MaxValue;
        var left = (limit - clock.UnscaledTime) / FrameSeconds;
        return left >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)Math.Floor(left) - 1);
    }
}
