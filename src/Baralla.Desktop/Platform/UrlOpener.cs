using System.ComponentModel;
using System.Diagnostics;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>Hands a web or mail address to the user's own programs. The address is passed as one argument
/// and never through a shell, so nothing in it can become a command; which schemes are allowed is the
/// game's decision, not this bridge's. On Linux and macOS the opener exits with an error when no program
/// takes the address; that exit is watched for a while, off the game's thread, and reported.</summary>
public sealed class UrlOpener(OperatingSystemKind os, string? program = null) : IUrlOpener
{
    /// <summary>How long an opener still running counts as possibly failing; after that a program took the address.</summary>
    public static readonly TimeSpan WatchTime = TimeSpan.FromSeconds(10);

    public bool Open(string url, Action? failedLater = null)
    {
        Process? process;
        try
        {
            process = Process.Start(StartInfoFor(os, url, program));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            HostLog.Warn($"Could not open '{url}': {e.Message}");
            return false;
        }
        // The Windows shell reports a missing handler by throwing; what it starts is the handler itself.
        if (process == null || os == OperatingSystemKind.Windows || failedLater == null)
        {
            process?.Dispose();
            return process != null || os == OperatingSystemKind.Windows;
        }
        _ = Watch(process, url, failedLater);
        return true;
    }

    private static async Task Watch(Process process, string url, Action failed)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(WatchTime);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (process.ExitCode == 0)
                return;
            HostLog.Warn($"Nothing could open '{url}' (the opener exited with {process.ExitCode}).");
        }
        failed();
    }

    public static ProcessStartInfo StartInfoFor(OperatingSystemKind os, string url, string? program = null)
    {
        if (os == OperatingSystemKind.Windows)
        {
            // The shell's own "open" of the address: no command line is built, so there is nothing to quote.
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        }
        var info = new ProcessStartInfo
        {
            FileName = program ?? (os == OperatingSystemKind.MacOS ? "open" : "xdg-open"),
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
