/*
 * Checks the process description that UrlOpener builds for each system; nothing is launched. Linux
 * and macOS name an opener program and pass the address as an argument, while Windows gets the
 * address in place of a program.
 */
using Baralla.Engine;

namespace Baralla.Desktop.Tests;

public sealed class UrlOpenerTests
{
    // Addresses a shell would take apart or run: each must reach the opener whole, as one argument.
    [Theory]
    [InlineData("https://example.org/a?b=1&c=2")]
    [InlineData("mailto:someone@example.org?subject=Hola amics&body=a;b")]
    [InlineData("https://example.org/$(touch /tmp/x)`id`|rm")]
    [InlineData("https://example.org/\"quoted\" 'single'")]
    [InlineData("--help")]
    public void OnLinuxAndMac_TheAddressIsOneArgumentOfTheOpenerWithoutAShell(string url)
    {
        foreach (var (os, program) in new[] { (OperatingSystemKind.Linux, "xdg-open"), (OperatingSystemKind.MacOS, "open") })
        {
            var info = UrlOpener.StartInfoFor(os, url);

            Assert.Equal(program, info.FileName);
            Assert.False(info.UseShellExecute);
            // ArgumentList hands over each entry as one argument, so spaces, quotes and semicolons
            // need no escaping; Arguments must stay empty, as Process.Start refuses both together.
            Assert.Equal([url], info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }
    }

    [Fact]
    public void OnWindows_TheShellOpensTheAddressItselfWithNoCommandLine()
    {
        const string url = "https://example.org/a?b=1&c=2";

        var info = UrlOpener.StartInfoFor(OperatingSystemKind.Windows, url);

        Assert.Equal(url, info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}
