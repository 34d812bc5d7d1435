/*
 * Checks where the game's data goes by default on each kind of system, handing in the variables
 * and the home folder instead of changing the real ones.
 */
using Baralla.Engine;

namespace Baralla.Desktop.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// XDG_DATA_HOME counts on Linux and Other when absolute; "relative/xdg" and "" both fall back
    /// to the home folder, and macOS ignores it.
    /// </summary>
    [Theory]
    [InlineData(OperatingSystemKind.Linux, null, null, "/home/ana/.local/share/Baralla")]
    [InlineData(OperatingSystemKind.Linux, "/data/xdg", null, "/data/xdg/Baralla")]
    [InlineData(OperatingSystemKind.Linux, "relative/xdg", null, "/home/ana/.local/share/Baralla")]
    [InlineData(OperatingSystemKind.Linux, "", null, "/home/ana/.local/share/Baralla")]
    [InlineData(OperatingSystemKind.Other, "/data/xdg", null, "/data/xdg/Baralla")]
    [InlineData(OperatingSystemKind.MacOS, "/data/xdg", null, "/home/ana/Library/Application Support/Baralla")]
    [InlineData(OperatingSystemKind.Windows, null, "/roaming", "/roaming/Baralla")]
    [InlineData(OperatingSystemKind.Windows, null, null, "/home/ana/AppData/Roaming/Baralla")]
    public void Default_FollowsEachSystemsRules(OperatingSystemKind os, string? xdg, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };

        // GetValueOrDefault makes a variable missing from the table read as null, like an unset
        // one.
        Assert.Equal(expected, DataFolder.For(os, name => environment.GetValueOrDefault(name), "/home/ana"));
    }
}
