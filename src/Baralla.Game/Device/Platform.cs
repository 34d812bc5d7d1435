using Baralla.Engine;

namespace Baralla.Device;

/// <summary>What the game runs on. The desktop build is never Android; macOS counts as iOS-like, so the
/// sharing and store links take the iOS branch there.</summary>
public static class Platform
{
    private static readonly PlatformServices Fallback = new();

    /// <summary>The platform bridges of the running game (quiet stand-ins outside one).</summary>
    internal static PlatformServices Services => Runtime.Current?.Platform ?? Fallback;

    public static bool isAndroid() => false;

    public static bool isIPhone() => IsMacOS();

    public static bool isOSEditor() => Services.IsEditor && IsMacOS();

    public static bool isWINEditor() => Services.IsEditor && IsWindows();

    public static bool IsLinux() => Services.OperatingSystem == OperatingSystemKind.Linux;

    public static bool IsWindows() => Services.OperatingSystem == OperatingSystemKind.Windows;

    public static bool IsMacOS() => Services.OperatingSystem == OperatingSystemKind.MacOS;

    /// <summary>Linux, Windows or macOS: a computer, where store links must be web pages.</summary>
    public static bool IsDesktop() => IsLinux() || IsWindows() || IsMacOS();

    /// <summary>The store the game was installed from, as the system reports it; a desktop build has none.</summary>
    public static string InstallerName() => "";
}
