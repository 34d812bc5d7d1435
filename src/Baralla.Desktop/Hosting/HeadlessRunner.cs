using Baralla.Engagement;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>The game without a window: the same runtime driven on the virtual clock, 1/60 s a frame, as fast as
/// the CPU allows, until the game time of --quit-after has passed or the game quits itself.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Options options)
    {
        var display = new HeadlessDisplay();
        using var host = GameHost.Start(options, new PlatformServices { Display = display, Web = HttpWebClient.Shared });
        using var signals = new QuitSignals(host.Runtime);
        var clock = host.Runtime.Clock;
        while (!display.QuitRequested && (options.QuitAfter is not { } limit || clock.UnscaledTime < limit))
            host.Runtime.Tick(FrameSeconds);
        return 0;
    }
}
