using System.Diagnostics;

namespace Baralla.Desktop.Tests;

/// <summary>
/// The X display for the window tests of one class: a private Xvfb (1600x900, so the window opens at its full
/// 1280x720) when Xvfb is installed, so that window tests run side by side and none covers another's window,
/// else the session's own (DISPLAY), which they take in turn (<see cref="Alone"/>). Without either the tests
/// say what is missing.
/// </summary>
public sealed class XDisplay : IDisposable
{
    public const int ScreenWidth = 1600;
    public const int ScreenHeight = 900;

    private readonly Process? _server;

    public XDisplay() : this(ScreenWidth, ScreenHeight)
    {
    }

    /// <summary>A private display of the given size when Xvfb is installed. Not public: a class fixture has one
    /// public constructor.</summary>
    internal XDisplay(int width, int height)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        if (xvfb == null)
        {
            Problem = "The window test needs an X display: set DISPLAY, or install Xvfb (Debian: apt-get install xvfb) " +
                      "and Mesa's OpenGL drivers (libgl1-mesa-dri).";
            return;
        }
        // -displayfd makes the server pick a free display number and tell us which.
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            Problem = "Xvfb started but did not report a display number.";
            return;
        }
        Name = ":" + line.Trim();
        OwnServer = true;
    }

    /// <summary>The DISPLAY value to run the game under; null when there is none.</summary>
    public string? Name { get; }

    /// <summary>Why there is no display, naming what to install.</summary>
    public string? Problem { get; }

    /// <summary>True when this fixture started the server, so its screen size is known.</summary>
    public bool OwnServer { get; }

    /// <summary>Held while a test's window is open: on a shared display one window at a time, since a test that
    /// reads back what its window shows would read another window lying over it; on a private one, free.</summary>
    public IDisposable Alone()
    {
        if (OwnServer)
            return new Turn(null);
        SharedDisplay.Wait();
        return new Turn(SharedDisplay);
    }

    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);

    private sealed class Turn(SemaphoreSlim? held) : IDisposable
    {
        public void Dispose() => held?.Release();
    }

    public void Dispose()
    {
        if (_server == null)
            return;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
