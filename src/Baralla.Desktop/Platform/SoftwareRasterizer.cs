using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Baralla.Desktop;

/// <summary>
/// Where OpenGL is drawn in software (Mesa's llvmpipe: a virtual display, a machine without a graphics driver),
/// the rasteriser keeps a thread for every core and wakes them all at each frame shown. The game redraws only
/// the few rectangles that changed, a few percent of the window, so on a machine with many cores most of what
/// those threads cost is waking up. Unless the player chose a number, the game asks for <see cref="Threads"/>.
/// A graphics driver ignores the setting. It must be set before the window's OpenGL context is made, and in
/// the process's own environment, which is where the driver reads it (.NET's environment is a copy).
/// </summary>
internal static class SoftwareRasterizer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Enough that a whole frame (a new screen, a resize) is still drawn on two cores.</summary>
    public const int Threads = 2;

    public static unsafe void LimitThreads()
    {
        // The C library by its run-time name: "libc.so" is only a linker script, and only where the C
        // headers are installed.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
            return;
        if (NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            var variable = Encoding.ASCII.GetBytes(ThreadsVariable + "\0");
            var value = Encoding.ASCII.GetBytes(Threads.ToString(CultureInfo.InvariantCulture) + "\0");
            fixed (byte* name = variable, number = value)
                // Overwrite 0: a number the player set stays.
                ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, number, 0);
        }
        NativeLibrary.Free(libc);
    }
}
