using Baralla.Engagement;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>The game without a window: the same runtime driven on the virtual clock, 1/60 s a frame, as fast as
/// the CPU allows, until the game time of --quit-after has passed or the game quits itself. Online, where the
/// other player and the service keep real time, the frames keep to it too (game time runs --speed times as
/// fast), so a match is never played faster than the service lets a client send.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Options options)
    {
        var display = new HeadlessDisplay();
        using var host = GameHost.Start(options, new PlatformServices { Display = display, Web = HttpWebClient.Shared });
        var clock = host.Runtime.Clock;
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        while (!display.QuitRequested && (options.QuitAfter is not { } limit || clock.UnscaledTime < limit))
        {
            host.Runtime.Tick(FrameSeconds);
            if (!options.Online)
                continue;
            var ahead = clock.UnscaledTime - realTime.Elapsed.TotalSeconds;
            if (ahead > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return 0;
    }
}
