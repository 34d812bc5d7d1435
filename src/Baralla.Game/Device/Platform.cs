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

    public static bool isIPhone() => isMacOS();

    public static bool isOSEditor() => Services.IsEditor && isMacOS();

    public static bool isWINEditor() => Services.IsEditor && isWindows();

    public static bool isLinux() => Services.OperatingSystem == OperatingSystemKind.Linux;

    public static bool isWindows() => Services.OperatingSystem == OperatingSystemKind.Windows;

    public static bool isMacOS() => Services.OperatingSystem == OperatingSystemKind.MacOS;

    /// <summary>Linux, Windows or macOS: a computer, where store links must be web pages.</summary>
    public static bool isDesktop() => isLinux() || isWindows() || isMacOS();

    /// <summary>The store the game was installed from, as the system reports it; a desktop build has none.</summary>
    public static string installerName() => "";
}
