/*
 * Covers the Util helpers that leave the game: mail links, store pages, sharing, keeping the
 * display awake and opening addresses. Each test calls a helper and reads what reached the
 * recorded opener, clipboard or display of its TestGame. Store links depend on the operating
 * system, which is fixed when a TestGame is built, so RunOn replaces the whole game, and it has to
 * run before a test sets up anything else on it.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Game.Tests.Shell;

public class UtilTests : IDisposable
{
    /// <summary>
    /// Not readonly, because RunOn swaps it; Dispose then releases whichever game is current.
    /// </summary>
    private TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private void RunOn(OperatingSystemKind os)
    {
        // The old game must go first. Its Dispose puts back the translation reader it found, so
        // disposing it after the new one was built would take the table away from the new game and
        // leave the old reader behind at the end.
        _game.Dispose();
        _game = new TestGame(os: os);
    }

    /// <summary>
    /// Characters beyond ASCII are escaped byte by byte in UTF-8, giving two codes for é and three
    /// for €. A space becomes %20 and not a plus sign, and a real plus is escaped.
    /// </summary>
    [Theory]
    [InlineData("Game bugs", "Game%20bugs")]
    [InlineData("\r\n", "%0d%0a")]
    [InlineData("a&b+c", "a%26b%2bc")]
    [InlineData("é", "%c3%a9")]
    [InlineData("€", "%e2%82%ac")]
    [InlineData("\t\u007f", "%09%7f")]
    [InlineData("AZaz09-_.~*()", "AZaz09-_.~*()")]
    public void Escaping_for_a_mail_link(string text, string expected) => Assert.Equal(expected, Util.MyEscapeURL(text));

    [Fact]
    public void Each_of_the_25_address_characters_becomes_a_lowercase_percent_code()
    {
        const string special = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        // Keeps the list in step with the number in the test's name if someone edits the constant.
        Assert.Equal(25, special.Length);

        var escaped = Util.MyEscapeURL(special);

        // The expected text is worked out from the character codes, for example @ is 64, hence
        // %40. The literal below pins the same result independently of that calculation.
        Assert.Equal(string.Concat(special.Select(c => "%" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture))), escaped);
        Assert.Equal("%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60", escaped);
    }

    [Fact]
    public void The_bug_mail_carries_the_games_identity_language_and_version()
    {
        Util.SendEmail();

        Assert.Equal(
            "mailto:support@baralla.example?subject=Game%20bugs&body="
            + "%0d%0anet.baralla.game%0d%0aen%0d%0a%0d%0a---%20Baralla%201.2.3%20---%0d%0a%0d%0a",
            Assert.Single(_game.Urls.Opened));
    }

    [Fact]
    public void A_text_added_to_the_mail_is_escaped_into_the_body_before_the_identity()
    {
        // The language code goes into the mail as stored, even though the test table has no column
        // for ca.
        _game.Preferences.SetString("IDIOMA", "ca");

        Util.SendEmail("Cartes & punts +1");

        var url = Assert.Single(_game.Urls.Opened);
        // The ampersand and the plus have to be escaped inside the body, since a bare & would
        // start a new field of the mail link.
        Assert.EndsWith("&body=Cartes%20%26%20punts%20%2b1%0d%0anet.baralla.game%0d%0aca%0d%0a%0d%0a---%20Baralla%201.2.3%20---%0d%0a%0d%0a", url);
    }

    [Theory]
    [InlineData(OperatingSystemKind.Linux, "https://play.store.example/store/apps/details?id=", "https://play.store.example/store/apps/developer?id=Baralla%20Games")]
    [InlineData(OperatingSystemKind.Windows, "https://play.store.example/store/apps/details?id=", "https://play.store.example/store/apps/developer?id=Baralla%20Games")]
    [InlineData(OperatingSystemKind.MacOS, "https://apps.store.example/app/id", "https://apps.store.example/developer/baralla-games/id1000000000")]
    public void On_a_desktop_rating_and_the_makers_games_open_web_pages(OperatingSystemKind os, string page, string maker)
    {
        RunOn(os);

        Util.goToRateApp();
        Util.goToRateThisApp();
        Util.goToRateApp("net.other.game");
        Util.goToMyAPPs();

        // The game's own page is found by a numeric id on macOS and by the package name elsewhere.
        // A name passed in explicitly is appended as it is on each system.
        var own = page + (os == OperatingSystemKind.MacOS ? "1000000001" : "net.baralla.game");
        Assert.Equal([own, own, page + "net.other.game", maker], _game.Urls.Opened);
        Assert.All(_game.Urls.Opened, url => Assert.StartsWith("https://", url));
    }

    [Fact]
    public void The_store_addresses_are_settings_and_a_bad_one_keeps_its_default()
    {
        using var log = new LogCapture();
        // The reader is static and shared with other tests, so it is kept here and put back in the
        // finally block.
        var previous = AppSettings.Reader;
        // One valid address, one with a scheme that is refused for a web page, and one number
        // where text is expected. The last two must fall back to their defaults and be logged by
        // name, without spoiling the first.
        AppSettings.Reader = () => """{ "androidStoreWeb": "https://store.example.org", "androidMakerWeb": "market://nope", "supportMail": 7 }""";
        AppSettings.Reload();
        try
        {
            RunOn(OperatingSystemKind.Linux);
            Util.goToRateApp();
            Util.goToMyAPPs();

            Assert.Equal(["https://store.example.org/store/apps/details?id=net.baralla.game", "https://play.store.example/store/apps/developer?id=Baralla%20Games"],
                _game.Urls.Opened);
            Assert.Equal("support@baralla.example", AppSettings.supportMail);
            Assert.Contains(log.Texts, t => t.Contains("androidMakerWeb", StringComparison.Ordinal));
            Assert.Contains(log.Texts, t => t.Contains("supportMail", StringComparison.Ordinal));
        }
        finally
        {
            AppSettings.Reader = previous;
            // Restoring the reader is not enough by itself; the reload replaces the values that
            // came from the test's JSON.
            AppSettings.Reload();
        }
    }

    [Fact]
    public void The_shipped_settings_file_holds_every_address_and_each_is_valid()
    {
        using var log = new LogCapture();
        var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryPaths.GameSources, "Resources", AppSettings.FileName)));
        var names = file.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        // The settings are found by reflection, so a new public static string property is checked
        // here automatically and fails until the shipped file has a key of the same name.
        var settings = typeof(AppSettings).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string)).ToList();

        Assert.All(settings, p => Assert.Contains(p.Name, names));
        // Reading each property puts its value to use; one that is not valid would be logged,
        // which the empty log below rules out.
        Assert.All(settings, p => p.GetValue(null));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Only one installer leads to the amzn scheme; an unknown or empty installer falls back to the
    /// market link. The installer is a parameter, so the choice can be tested without an Android
    /// device.
    /// </summary>
    [Theory]
    [InlineData("com.amazon.venezia", "amzn://apps/android?p=net.baralla.game")]
    [InlineData("com.sec.android.app.samsungapps", "market://details?id=net.baralla.game")]
    [InlineData("com.android.vending", "market://details?id=net.baralla.game")]
    [InlineData("", "market://details?id=net.baralla.game")]
    public void On_Android_the_installer_decides_the_store(string installer, string expected) =>
        Assert.Equal(expected, Util.AndroidRateLink("net.baralla.game", installer));

    [Theory]
    [InlineData(OperatingSystemKind.Linux, "https://play.store.example/store/apps/details?id=net.baralla.game")]
    [InlineData(OperatingSystemKind.MacOS, "https://apps.store.example/app/id1000000001")]
    public void The_download_link_names_the_store_of_the_platform(OperatingSystemKind os, string expected)
    {
        RunOn(os);
        Assert.Equal(expected, Util.getDownloadLink());
    }

    [Theory]
    [InlineData(OperatingSystemKind.Linux)]
    [InlineData(OperatingSystemKind.MacOS)]
    public void Sharing_on_a_desktop_copies_the_message_with_the_link_and_says_so_briefly(OperatingSystemKind os)
    {
        RunOn(os);
        // Screens are registered with a runtime, so this has to follow RunOn, which replaces it.
        // The toast needs an open screen to appear on.
        _game.AddScreen("Any");
        _game.Open("Any");

        Util.share("I won 80 to 40!");

        var clipboard = (MemoryClipboard)_game.Platform.Clipboard;
        Assert.Equal("I won 80 to 40! " + Util.getDownloadLink(), clipboard.Text);
        Assert.Empty(_game.Urls.Opened);
        Assert.Equal("Copied to the clipboard", _game.ToastText);
        // With 1.4 s still showing the toast and 1.6 s not, its time lies between the two.
        _game.Runtime.Advance(1.4);
        Assert.Single(_game.Toasts);
        _game.Runtime.Advance(0.2);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void Sharing_the_game_uses_the_invitation_with_the_product_name()
    {
        Util.share();

        // The #appname mark in the translated invitation is replaced by the product name from
        // AppInfo. No screen is open here, and the copy still works.
        Assert.Equal("I am playing Baralla, join me! " + Util.getDownloadLink(), ((MemoryClipboard)_game.Platform.Clipboard).Text);
    }

    [Fact]
    public void The_display_stays_awake_between_screen_on_and_screen_off()
    {
        Util.screenOn();
        Assert.Equal(-1, _game.Display.SleepTimeout);
        Util.screenOff();
        Assert.Equal(1, _game.Display.SleepTimeout);
    }

    [Fact]
    public void Opening_an_address_goes_through_the_link_check()
    {
        using var log = new LogCapture();
        Util.goToURL("file:///home/player/.ssh/id_rsa");
        Util.goToURL("https://baralla.example/");

        // The file address is dropped without an exception, and the refusal does not hold up the
        // next call.
        Assert.Equal(["https://baralla.example/"], _game.Urls.Opened);
    }

    /// <summary>
    /// The answer is false even for the package name of the running game itself.
    /// </summary>
    [Fact]
    public void No_other_app_is_ever_reported_installed() => Assert.False(Util.isAppIsntalled("net.baralla.game"));
}
