using System.Runtime.InteropServices;

namespace Baralla.Desktop.Tests;

/// <summary>
/// The least window manager there is, and a slow one: it maps each window as asked at once, but grants a
/// window's change of size only <see cref="Delay"/> later, in the order asked, as a busy desktop does.
/// <see cref="Events"/> says what it was asked and what it granted, and when.
/// </summary>
internal sealed class SlowWindowManager : IDisposable
{
    private const int MapRequest = 20;
    private const int ConfigureRequest = 23;
    private const long SubstructureRedirectMask = 1L << 20;
    private const long SubstructureNotifyMask = 1L << 19;
    private const ulong CWWidth = 1 << 2;
    private const ulong CWHeight = 1 << 3;

    private readonly IntPtr _display;
    private readonly Thread _thread;
    private volatile bool _stop;
    private readonly List<(DateTime Due, IntPtr Window, int Width, int Height)> _held = [];

    public SlowWindowManager(string display, TimeSpan delay)
    {
        Delay = delay;
        XSetErrorHandler(IgnoreErrors);
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"the X display {display} cannot be opened");
        XSelectInput(_display, XDefaultRootWindow(_display), SubstructureRedirectMask | SubstructureNotifyMask);
        XSync(_display, 0);
        _thread = new Thread(Run) { IsBackground = true, Name = "slow window manager" };
        _thread.Start();
    }

    public TimeSpan Delay { get; }

    /// <summary>A window was mapped ("map"), asked for a size ("ask") or given one ("grant").</summary>
    public readonly record struct Event(DateTime At, string Kind, int Width, int Height)
    {
        public override string ToString() => $"{At:HH:mm:ss.fff} {Kind} {Width}x{Height}";
    }

    private readonly List<Event> _events = [];

    /// <summary>What happened so far, in order.</summary>
    public Event[] Events
    {
        get
        {
            lock (_events)
                return [.. _events];
        }
    }

    private void Add(string kind, int width = 0, int height = 0)
    {
        lock (_events)
            _events.Add(new Event(DateTime.UtcNow, kind, width, height));
    }

    private void Run()
    {
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            while (!_stop)
            {
                while (XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    Handle(ev);
                }
                var now = DateTime.UtcNow;
                while (_held.Count > 0 && _held[0].Due <= now)
                {
                    var due = _held[0];
                    _held.RemoveAt(0);
                    XResizeWindow(_display, due.Window, (uint)due.Width, (uint)due.Height);
                    Add("grant", due.Width, due.Height);
                }
                XFlush(_display);
                Thread.Sleep(5);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    // XMapRequestEvent and XConfigureRequestEvent, as laid out on a 64-bit system.
    private void Handle(IntPtr ev)
    {
        var type = Marshal.ReadInt32(ev, 0);
        var window = Marshal.ReadIntPtr(ev, 40);
        if (type == MapRequest)
        {
            Add("map");
            XMapWindow(_display, window);
        }
        else if (type == ConfigureRequest)
        {
            var width = Marshal.ReadInt32(ev, 56);
            var height = Marshal.ReadInt32(ev, 60);
            var mask = (ulong)Marshal.ReadInt64(ev, 88);
            // A move alone is not a change of size; a size is granted its delay after it was asked.
            if ((mask & (CWWidth | CWHeight)) != 0 && width > 0 && height > 0)
            {
                Add("ask", width, height);
                _held.Add((DateTime.UtcNow + Delay, window, width, height));
            }
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(2000);
        XCloseDisplay(_display);
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

#pragma warning disable SYSLIB1054 // plain imports spare the test project unsafe code
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
#pragma warning restore SYSLIB1054
}
