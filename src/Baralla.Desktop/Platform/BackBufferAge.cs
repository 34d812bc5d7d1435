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
    private const string Library = "libGL.so.1";
    private const int BackBufferAgeAttribute = 0x20F4;

    private static bool? s_available;

    /// <summary>The age of the back buffer the next frame is drawn into, or null when it cannot be known.</summary>
    public static int? Query()
    {
        if (s_available == false || !OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = GetCurrentDisplay();
            var drawable = GetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
                return Unavailable();
            if (s_available == null)
            {
                var extensions = Marshal.PtrToStringAnsi(QueryExtensionsString(display, 0)) ?? "";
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

    [DllImport(Library, EntryPoint = "glXGetCurrentDisplay")]
    private static extern IntPtr GetCurrentDisplay();

    [DllImport(Library, EntryPoint = "glXGetCurrentDrawable")]
    private static extern IntPtr GetCurrentDrawable();

    [DllImport(Library, EntryPoint = "glXQueryExtensionsString")]
    private static extern IntPtr QueryExtensionsString(IntPtr display, int screen);

    [DllImport(Library, EntryPoint = "glXQueryDrawable")]
    private static extern void QueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
}
