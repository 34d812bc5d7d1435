using System.ComponentModel;
using System.Diagnostics;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>Hands a web or mail address to the user's own programs. The address is passed as one argument
/// and never through a shell, so nothing in it can become a command; which schemes are allowed is the
/// game's decision, not this bridge's.</summary>
public sealed class UrlOpener(OperatingSystemKind os) : IUrlOpener
{
    public bool Open(string url)
    {
        try
        {
            using var process = Process.Start(StartInfoFor(os, url));
            return process != null || os == OperatingSystemKind.Windows;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            HostLog.Warn($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    public static ProcessStartInfo StartInfoFor(OperatingSystemKind os, string url)
    {
        if (os == OperatingSystemKind.Windows)
        {
            // The shell's own "open" of the address: no command line is built, so there is nothing to quote.
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        }
        var info = new ProcessStartInfo
        {
            FileName = os == OperatingSystemKind.MacOS ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
