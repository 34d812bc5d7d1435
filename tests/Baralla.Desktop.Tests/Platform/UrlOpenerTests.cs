/*
 * Checks how UrlOpener hands an address to the system, and how it reports failure. StartInfoFor is
 * examined without starting anything, for each kind of system. Open is run for real against a
 * small shell script or a path that does not exist. Failure has two routes: Open returns false
 * when the opener cannot start, and the callback fires when it starts but exits with an error.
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
            // ArgumentList passes each entry as a separate argument with no quoting by the caller,
            // so Arguments has to stay empty.
            Assert.Equal([url], info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }
    }

    [Fact]
    public void OnWindows_TheShellOpensTheAddressItselfWithNoCommandLine()
    {
        const string url = "https://example.org/a?b=1&c=2";

        var info = UrlOpener.StartInfoFor(OperatingSystemKind.Windows, url);

        // With UseShellExecute, Windows accepts an address as the file name and starts the program
        // registered for it.
        Assert.Equal(url, info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    // An opener as xdg-open behaves: it exits with 0 once a program took the address, and with an error
    // when none could (no browser, no mail program).
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void WhenTheOpenerExitsWithAnError_TheFailureIsReportedAfterwards(int exitCode, bool failed)
    {
        if (OperatingSystem.IsWindows())
            return;
        var dir = Directory.CreateTempSubdirectory("baralla-opener-").FullName;
        try
        {
            var script = Path.Combine(dir, "opener");
            // The short sleep lets Open return before the script exits, so the exit code can only
            // arrive through the callback.
            File.WriteAllText(script, $"#!/bin/sh\nsleep 0.2\nexit {exitCode}\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var reported = new ManualResetEventSlim();

            Assert.True(new UrlOpener(OperatingSystemKind.Linux, script).Open("https://example.org/", reported.Set));

            // Wait returns true as soon as the callback sets the event. For exit code 0 it must
            // run out its 2 seconds unsignalled.
            Assert.Equal(failed, reported.Wait(TimeSpan.FromSeconds(failed ? 10 : 2)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WithoutAnOpenerAtAll_NothingIsHandedOn()
    {
        if (OperatingSystem.IsWindows())
            return;
        var calledLater = false;
        Assert.False(new UrlOpener(OperatingSystemKind.Linux, "/nonexistent/xdg-open").Open("https://example.org/", () => calledLater = true));
        Assert.False(calledLater);
    }
}
