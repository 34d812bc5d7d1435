/*
 * Creates the game from the options, blocks until it closes and returns an exit code: the game's
 * own, or NoWindow when a listed exception stops it.
 */
namespace Baralla.Desktop;

/// <summary>Runs the game in its window and turns a window that cannot open into a clear message.</summary>
public static class WindowRunner
{
    public const int NoWindow = 1;

    public static int Run(Options options)
    {
        SoftwareRasterizer.LimitThreads();
        try
        {
            using var game = new BarallaGame(options);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException
                                      or InvalidOperationException or TypeInitializationException or PlatformNotSupportedException)
        {
            // By now the using has disposed the game, unless its constructor threw; exception
            // types outside the filter go on to the caller.
            HostLog.Error($"The window could not be opened ({e.GetType().Name}: {e.Message}). " +
                          "A desktop session (or a virtual display such as Xvfb) with OpenGL is needed; --headless runs without one.");
            return NoWindow;
        }
    }
}
