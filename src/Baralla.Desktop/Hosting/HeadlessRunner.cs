using Baralla.Engagement;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>The game without a window: the same runtime driven on the virtual clock, 1/60 s a frame, as fast as
/// the CPU allows, until the game time of --quit-after has passed or the game quits itself. Frames in which
/// nothing is due are passed over in one tick; the game goes exactly as it would frame by frame. Online, where
/// the other player and the service keep real time, the frames keep to it too (game time runs --speed times
/// as fast), so a match is never played faster than the service lets a client send.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Options options)
    {
        var display = new HeadlessDisplay();
        using var host = GameHost.Start(options, new PlatformServices { Display = display, Web = HttpWebClient.Shared });
        var runtime = host.Runtime;
        // Nothing draws the frames, so card flights and turns may skip to where they end.
        runtime.Watched = false;
        QuitSignals.Attach(runtime);
        var clock = runtime.Clock;
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        while (!display.QuitRequested && (options.QuitAfter is not { } limit || clock.UnscaledTime < limit))
        {
            runtime.Tick(FrameSeconds, runtime.FramesUntilDue(FrameSeconds, FramesBeforeLimit(options, clock)));
            if (!options.Online)
                continue;
            var ahead = clock.UnscaledTime - realTime.Elapsed.TotalSeconds;
            if (ahead > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        QuitSignals.Detach(runtime);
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
