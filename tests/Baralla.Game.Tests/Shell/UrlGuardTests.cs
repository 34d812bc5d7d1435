/*
 * Checks which addresses UrlGuard lets through to the platform's link opener. Accepted links must
 * arrive character for character, while refused ones must return false, log an error and leave the
 * recorded list of opened links empty. TestGame supplies the recording opener, so nothing is
 * launched.
 */
using Baralla.Device;
using Baralla.Diagnostics;

namespace Baralla.Game.Tests.Shell;

public class UrlGuardTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("https://apps.store.example/app/id1")]
    [InlineData("HTTP://baralla.example/news?x=1&y=2")]
    [InlineData("mailto:support@baralla.example?subject=Game%20bugs")]
    [InlineData("market://details?id=net.baralla.game")]
    [InlineData("market://search?q=pub:Baralla%20Games")]
    [InlineData("amzn://apps/android?p=net.baralla.game")]
    [InlineData("itms-apps://apps.store.example/app/id1000000001")]
    public void Web_mail_and_store_links_are_handed_to_the_opener_as_they_are(string url)
    {
        Assert.True(UrlGuard.Open(url));
        // The opener gets the text as given: the upper-case HTTP scheme is accepted without being
        // rewritten, and existing percent codes are not escaped again.
        Assert.Equal([url], _game.Urls.Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\system32\\calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("ftp://files.example/x")]
    [InlineData("smb://server/share")]
    [InlineData("--help")]
    [InlineData("-e http://x.example")]
    [InlineData("https://")]
    [InlineData("https:relative/path")]
    [InlineData("https://x.example/a b")]
    [InlineData("https://x.example/\nrm -rf ~")]
    [InlineData("https://x.example/\u00e9")]
    [InlineData("mailto:")]
    [InlineData("1http://x.example")]
    [InlineData("market:;touch /tmp/x")]
    public void Anything_else_is_refused_and_logged_and_never_reaches_the_opener(string url)
    {
        using var log = new LogCapture();

        Assert.False(UrlGuard.Open(url));

        Assert.Empty(_game.Urls.Opened);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Refused", StringComparison.Ordinal));
    }
}
