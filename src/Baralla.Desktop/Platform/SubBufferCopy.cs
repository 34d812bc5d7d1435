using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Baralla.Desktop;

/// <summary>
/// Shows parts of the window's back buffer through GLX_MESA_copy_sub_buffer, where the back buffer's age
/// cannot be known (a virtual X display, software drivers). The back buffer is then never swapped, so it keeps
/// the picture from frame to frame, and a frame shows only the rectangles it redrew: no copy of a whole canvas
/// into the window, which on a software rasteriser costs more than all the drawing of a frame.
/// </summary>
internal static unsafe class SubBufferCopy
{
    private static bool? s_available;
    private static delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> s_copy;

    /// <summary>Whether the current GLX context can show parts of its back buffer.</summary>
    public static bool Available
    {
        get
        {
            if (s_available is { } known)
                return known;
            s_available = Probe();
            return s_available.Value;
        }
    }

    /// <summary>Shows <paramref name="rectangles"/> (top-left origin, in pixels of a back buffer <paramref name="height"/>
    /// high) of the back buffer in the window.</summary>
    public static void Show(IReadOnlyList<Rectangle> rectangles, int height)
    {
        var display = Glx.GetCurrentDisplay();
        var drawable = Glx.GetCurrentDrawable();
        foreach (var r in rectangles)
        {
            if (r.Width > 0 && r.Height > 0)
                s_copy(display, drawable, r.X, height - r.Bottom, r.Width, r.Height);
        }
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("BARALLA_NO_SUB_BUFFER") is { Length: > 0 })
            return false;
        try
        {
            var display = Glx.GetCurrentDisplay();
            var drawable = Glx.GetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
                return false;
            var extensions = Glx.Extensions(display);
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return false;
            var copy = GetProcAddress("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
                return false;
            s_copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What the window shows, as red, green and blue bytes in the order of <see cref="Microsoft.Xna.Framework.Color"/>,
    /// top row first; false when it cannot be read as 32-bit pixels. For the damage check.</summary>
    public static bool ReadWindow(uint[] pixels, int width, int height)
    {
        const int ZPixmap = 2;
        var image = GetImage(Glx.GetCurrentDisplay(), Glx.GetCurrentDrawable(), 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
            return false;
        try
        {
            // struct XImage: width, height, xoffset, format (int), data (pointer), byte_order, bitmap_unit,
            // bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel (int), then the masks.
            var data = (byte*)Marshal.ReadIntPtr(image, 16);
            var bytesPerLine = Marshal.ReadInt32(image, 44);
            var bitsPerPixel = Marshal.ReadInt32(image, 48);
            if (bitsPerPixel != 32 || data == null)
                return false;
            for (var y = 0; y < height; y++)
            {
                var row = (uint*)(data + (long)y * bytesPerLine);
                for (var x = 0; x < width; x++)
                {
                    var p = row[x];
                    pixels[y * width + x] = ((p >> 16) & 0xFF) | (p & 0xFF00) | ((p & 0xFF) << 16);
                }
            }
            return true;
        }
        finally
        {
            DestroyImage(image);
        }
    }

    /// <summary>The size the X server gives the window now, which is what the copy is measured against; it
    /// lags behind a new back buffer until the server has resized the window. Null when it cannot be asked.</summary>
    public static Point? WindowSize()
    {
        try
        {
            var display = Glx.GetCurrentDisplay();
            var drawable = Glx.GetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
                return null;
            return GetGeometry(display, drawable, out _, out _, out _, out var width, out var height, out _, out _) != 0
                ? new Point((int)width, (int)height)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6", EntryPoint = "XGetGeometry")]
    private static extern int GetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);

    [DllImport("libX11.so.6", EntryPoint = "XGetImage")]
    private static extern IntPtr GetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libX11.so.6", EntryPoint = "XDestroyImage")]
    private static extern int DestroyImage(IntPtr image);

    [DllImport(Glx.Library, EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
}
