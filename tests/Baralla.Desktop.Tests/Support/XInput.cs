using System.Runtime.InteropServices;

namespace Baralla.Desktop.Tests;

/// <summary>Real input and window changes through the X server, as a player's keyboard and a window manager
/// would send them: a key pressed (XTEST) and a window resized. Without a window manager, as under Xvfb, the
/// key goes to the window under the pointer.</summary>
internal sealed class XInput : IDisposable
{
    public const ulong F11 = 0xffc8;

    private readonly IntPtr _display;

    // Xlib's own handler ends the process on any error; a window that is gone (the game crashed) must fail the
    // test, not end the test run.
    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    public XInput(string display)
    {
        XSetErrorHandler(IgnoreErrors);
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"the X display {display} cannot be opened");
    }

    /// <summary>The top-level window whose name is <paramref name="title"/>, waiting for it to appear.</summary>
    public IntPtr WaitForWindow(string title, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) != 0 && children != IntPtr.Zero)
            {
                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                        if (XFetchName(_display, window, out var name) != 0 && name != IntPtr.Zero)
                        {
                            var text = Marshal.PtrToStringUTF8(name);
                            XFree(name);
                            if (text == title)
                                return window;
                        }
                    }
                }
                finally
                {
                    XFree(children);
                }
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {title} appeared");
    }

    /// <summary>Presses and releases <paramref name="keysym"/> with the pointer over (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Press(ulong keysym, int x = 200, int y = 200)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        var code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XFlush(_display);
    }

    public void Resize(IntPtr window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XFlush(_display);
    }

    /// <summary>The size the X server gives <paramref name="window"/> now; null when it is gone.</summary>
    public (int Width, int Height)? Size(IntPtr window) =>
        XGetGeometry(_display, window, out _, out _, out _, out var width, out var height, out _, out _) != 0 ? ((int)width, (int)height) : null;

    public void Dispose() => XCloseDisplay(_display);

#pragma warning disable SYSLIB1054 // plain imports spare the test project unsafe code
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
#pragma warning restore SYSLIB1054
}
