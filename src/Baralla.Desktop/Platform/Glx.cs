using System.Runtime.InteropServices;

namespace Baralla.Desktop;

/// <summary>The few GLX calls the presenting code asks of the current context.</summary>
internal static class Glx
{
    public const string Library = "libGL.so.1";

    /// <summary>The extensions the current context's X display names, or "" when it names none.</summary>
    public static string Extensions(IntPtr display) => Marshal.PtrToStringAnsi(QueryExtensionsString(display, 0)) ?? "";

    [DllImport(Library, EntryPoint = "glXGetCurrentDisplay")]
    public static extern IntPtr GetCurrentDisplay();

    [DllImport(Library, EntryPoint = "glXGetCurrentDrawable")]
    public static extern IntPtr GetCurrentDrawable();

    [DllImport(Library, EntryPoint = "glXQueryExtensionsString")]
    private static extern IntPtr QueryExtensionsString(IntPtr display, int screen);
}
