using System.Diagnostics;

namespace Baralla.Desktop.Tests;

/// <summary>
/// The X display for the window tests: the session's own when DISPLAY is set, else a private Xvfb started for
/// the run (1600x900, so the window opens at its full 1280x720). Without either the tests say what is missing.
/// </summary>
public sealed class XDisplay : IDisposable
{
    public const int ScreenWidth = 1600;
    public const int ScreenHeight = 900;

    private readonly Process? _server;

    public XDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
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
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" })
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
