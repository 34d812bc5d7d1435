using System.Runtime.InteropServices;

namespace Baralla.Desktop;

/// <summary>
/// How many frames old the window's back buffer is, through GLX_EXT_buffer_age: 1 means it still holds the
/// last frame presented, 2 the one before, 0 nothing usable. With it, a frame redraws only what changed
/// straight into the window. Where the window is not GLX (Wayland, Windows, macOS) it is not available and
/// the host keeps its picture in a canvas of its own instead.
/// </summary>
internal static class BackBufferAge
{
    private const int BackBufferAgeAttribute = 0x20F4;

    private static bool? s_available;

    /// <summary>The age of the back buffer the next frame is drawn into, or null when it cannot be known.</summary>
    public static int? Query()
    {
        if (s_available == false || !OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = Glx.GetCurrentDisplay();
            var drawable = Glx.GetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
                return Unavailable();
            if (s_available == null)
            {
                var extensions = Glx.Extensions(display);
                if (!extensions.Split(' ').Contains("GLX_EXT_buffer_age"))
                    return Unavailable();
                s_available = true;
            }
            QueryDrawable(display, drawable, BackBufferAgeAttribute, out var age);
            return (int)Math.Min(age, 16);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unavailable();
        }
    }

    private static int? Unavailable()
    {
        s_available = false;
        return null;
    }

    [DllImport(Glx.Library, EntryPoint = "glXQueryDrawable")]
    private static extern void QueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
}
