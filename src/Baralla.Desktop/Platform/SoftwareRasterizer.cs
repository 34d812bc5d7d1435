using System.Globalization;
using System.Runtime.InteropServices;

namespace Baralla.Desktop;

/// <summary>
/// Where OpenGL is drawn in software (Mesa's llvmpipe: a virtual display, a machine without a graphics driver),
/// the rasteriser keeps a thread for every core and wakes them all at each frame shown. The game redraws only
/// the few rectangles that changed, a few percent of the window, so on a machine with many cores most of what
/// those threads cost is waking up. Unless the player chose a number, the game asks for <see cref="Threads"/>.
/// A graphics driver ignores the setting. It must be set before the window's OpenGL context is made, and in
/// the process's own environment, which is where the driver reads it (.NET's environment is a copy).
/// </summary>
internal static partial class SoftwareRasterizer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Enough that a whole frame (a new screen, a resize) is still drawn on two cores.</summary>
    public const int Threads = 2;

    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // Overwrite 0: a number the player set stays.
            setenv(ThreadsVariable, Threads.ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the rasteriser keeps its own number of threads.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
