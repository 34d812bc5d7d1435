/*
 * Checks the static predicates of Platform, which answer for the current runtime. Constructing a
 * Runtime makes it current, so each test builds one with the wanted PlatformServices, drops the
 * reference and asks Platform directly.
 */
using Baralla.Device;
using Baralla.Engine;

namespace Baralla.Game.Tests.Shell;

public class PlatformTests
{
    [Theory]
    [InlineData(OperatingSystemKind.Linux, true, false, false)]
    [InlineData(OperatingSystemKind.Windows, false, true, false)]
    [InlineData(OperatingSystemKind.MacOS, false, false, true)]
    public void The_desktop_predicates_name_the_machine_and_only_macOS_is_iOS_like(OperatingSystemKind os, bool linux, bool windows, bool mac)
    {
        _ = new Runtime(platform: new PlatformServices { OperatingSystem = os });

        Assert.Equal((linux, windows, mac), (Platform.IsLinux(), Platform.IsWindows(), Platform.IsMacOS()));
        Assert.Equal(mac, Platform.isIPhone());
        // IsEditor was not set above, so both editor predicates are false even on macOS and
        // Windows.
        Assert.False(Platform.isAndroid());
        Assert.False(Platform.isOSEditor());
        Assert.False(Platform.isWINEditor());
    }

    [Theory]
    [InlineData(OperatingSystemKind.MacOS, true, false)]
    [InlineData(OperatingSystemKind.Windows, false, true)]
    [InlineData(OperatingSystemKind.Linux, false, false)]
    public void The_editor_predicates_need_a_development_tool_on_their_system(OperatingSystemKind os, bool osEditor, bool winEditor)
    {
        // Linux with IsEditor on is the case that matches neither predicate: the flag alone is not
        // enough.
        _ = new Runtime(platform: new PlatformServices { OperatingSystem = os, IsEditor = true });

        Assert.Equal(osEditor, Platform.isOSEditor());
        Assert.Equal(winEditor, Platform.isWINEditor());
    }
}
