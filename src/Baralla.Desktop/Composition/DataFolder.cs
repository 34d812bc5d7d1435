using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>Where the game keeps its files when no --data-dir is given: the user's own data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Baralla";

    public static string Default() =>
        For(PlatformServices.DetectOperatingSystem(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for an operating system, given how to read the environment and the home folder.</summary>
    public static string For(OperatingSystemKind os, Func<string, string?> environment, string home)
    {
        switch (os)
        {
            case OperatingSystemKind.Windows:
                var appData = environment("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, AppFolderName);
            case OperatingSystemKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), AppFolderName);
        }
    }
}
