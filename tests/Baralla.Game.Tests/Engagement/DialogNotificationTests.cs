/*
 * Plays a series of game openings against one lasting store and checks which stored notification
 * each opening shows, with which texts and buttons. A test writes a message, opens the game at a
 * chosen local time, clicks a button and opens again, so that the refusals and days written by one
 * opening decide the next. Openings also records the links opened and the web addresses requested,
 * which lets the tests check the link guard, the picture download and the question to the service.
 * The splitting of the service's answer is tested directly through JSonToArray.
 */
using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Game.Tests.Shell;
using Baralla.I18n;
using Baralla.Screens;

namespace Baralla.Game.Tests.Engagement;

/// <summary>What the notification shows from the stored message, opening after opening, and what its buttons do.</summary>
public sealed class DialogNotificationTests : IDisposable
{
    private const string Advertised = "net.example.solitari";
    private readonly Openings _openings = new(TestGame.Local(2026, 3, 14, 10, 0));

    public void Dispose() => _openings.Dispose();

    /// <summary>
    /// The order of the fields is the stored format: id, type, package, text, picture name, picture
    /// data in Base64. They are joined by semicolons in the store. The empty last field means no
    /// picture data is held yet.
    /// </summary>
    private static string[] Message(int type, string text = "Hello", string id = "7", string package = Advertised) =>
        [id, type.ToString(System.Globalization.CultureInfo.InvariantCulture), package, text, "pic", ""];

    [Fact]
    public void The_first_opening_ever_shows_nothing_and_the_second_shows_what_an_earlier_one_stored()
    {
        // Written straight into the store without the first-opening mark, so this message is
        // present while the game still counts as never opened.
        _openings.Store.SetString(StoredNotification.KeyMessage, string.Join(";", Message(5, "Welcome!")));

        _openings.Open();
        Assert.False(_openings.NotificationShown);
        Assert.Equal(1, _openings.Store.GetInt(StoredNotification.KeyFirstOpening));

        _openings.Open();
        Assert.True(_openings.NotificationShown);
        Assert.Equal("Welcome!", _openings.Text(DialogNotification.PathText));
    }

    [Fact]
    public void Later_at_23_59_keeps_the_message_away_that_day_and_it_is_back_at_00_01()
    {
        _openings.Stored(Message(3));
        _openings.Open(TestGame.Local(2026, 3, 14, 23, 58));
        Assert.True(_openings.NotificationShown);

        // Button 1 of type 3 is Later. It stores the day as text, and the message stays away while
        // that day lasts.
        _openings.Click(_openings.Button(1));
        Assert.False(_openings.NotificationShown);
        Assert.Equal(TestGame.DayText(2026, 3, 14), _openings.Store.GetString(StoredNotification.KeyDay));

        _openings.Open(TestGame.Local(2026, 3, 14, 23, 59));
        Assert.False(_openings.NotificationShown);
        // Only two minutes have passed since the last opening, so it is the change of date that
        // brings the message back, not a span of 24 hours.
        _openings.Open(TestGame.Local(2026, 3, 15, 0, 1));
        Assert.True(_openings.NotificationShown);
    }

    [Theory]
    [InlineData(1, "Download", false, "", "Hello")]
    [InlineData(2, "OK|Close", false, "", "Hello")]
    [InlineData(3, "Download|Later|No, thanks", true, "", "Hello")]
    [InlineData(4, "OK", false, "", "Hello")]
    [InlineData(5, "OK|Close", false, "", "Hello")]
    [InlineData(6, "Download|Later|No, thanks", true, "New free game", "Try Hello, our new free game!")]
    [InlineData(7, "OK|Close", true, "Hello", "https://news.example/1")]
    [InlineData(9, "OK|Close", false, "", "Hello")]
    public void Each_type_shows_its_buttons_title_row_and_texts(int type, string captions, bool titleRow, string title, string text)
    {
        // Type 7 needs a text with a colon and a space, where it is cut into title and link. Type
        // 6 sets the text into a sentence of its own, and type 9 comes out like type 5.
        _openings.Stored(Message(type, type == 7 ? "Hello: https://news.example/1" : "Hello"));

        _openings.Open();

        Assert.True(_openings.NotificationShown);
        Assert.Equal(captions.Split('|'), _openings.VisibleCaptions());
        Assert.Equal(titleRow, _openings.NotificationBody.Find(DialogNotification.PathTitleRow)!.ActiveSelf);
        Assert.Equal(title, _openings.Text(DialogNotification.PathTitle));
        Assert.Equal(text, _openings.Text(DialogNotification.PathText));
        Assert.True(DialogNotification.shaMostrat);
    }

    [Theory]
    [InlineData(3, 0, true, true, false, false)]    // download: the store page, and never offered again
    [InlineData(3, 1, false, false, false, true)]   // later: back the next day
    [InlineData(3, 2, true, false, false, false)]   // no thanks: never again
    [InlineData(6, 0, true, true, false, false)]
    [InlineData(6, 2, true, false, false, false)]
    [InlineData(5, 0, false, false, true, true)]    // OK: back at the next opening
    [InlineData(5, 1, false, false, false, true)]   // close: back the next day
    [InlineData(1, 0, false, true, true, true)]     // a critical update asks at every opening
    public void Each_button_closes_the_dialog_and_decides_when_it_comes_back(
        int type, int button, bool refused, bool storePage, bool sameDay, bool nextDay)
    {
        var store = _openings.Store;
        _openings.Stored(Message(type));
        _openings.Open();

        _openings.Click(_openings.Button(button));

        Assert.False(_openings.NotificationShown);
        // A refusal is stored per package and id, here under NO_MOREnet.example.solitari7. A
        // button that does not refuse leaves the key unset, which reads as 0.
        Assert.Equal(refused ? 1 : 0, store.GetInt("NO_MORE" + Advertised + "7"));
        Assert.Equal(storePage ? [Util.RateAppLink(Advertised)] : [], _openings.Opened);
        // The message is opened twice more without a click, first on the same day and then on the
        // next. This tells apart the buttons that put it off for a day from those that end it or
        // let it return at once.
        _openings.Open(TestGame.Local(2026, 3, 14, 20, 0));
        Assert.Equal(sameDay, _openings.NotificationShown);
        _openings.Open(TestGame.Local(2026, 3, 15, 9, 0));
        Assert.Equal(nextDay, _openings.NotificationShown);
    }

    [Fact]
    public void The_buttons_follow_a_change_of_language_and_still_do_what_they_say()
    {
        _openings.Stored(Message(3));
        _openings.Open();

        // The dialog is already open when the language changes, so its captions have to be renewed
        // in place. The click afterwards shows that the first button is still the download.
        Idioma.changeLanguageStatic("es");
        Assert.Equal(["Descargar", "Más tarde", "No, gracias"], _openings.VisibleCaptions());
        _openings.Click(_openings.Button(0));

        Assert.Equal(1, _openings.Store.GetInt("NO_MORE" + Advertised + "7"));
        Assert.Equal([Util.RateAppLink(Advertised)], _openings.Opened);
    }

    [Theory]
    [InlineData("News: https://news.example/a", "News", "https://news.example/a", "https://news.example/a")]
    // A second ": " cuts the message text; the link keeps all after the first, and the guard will not open it.
    [InlineData("News: https://news.example/a: today", "News", "https://news.example/a", null)]
    [InlineData("Look: file:///etc/passwd", "Look", "file:///etc/passwd", null)]
    public void A_link_message_splits_title_and_link_and_opens_the_link_only_through_the_guard(
        string field, string title, string text, string? opened)
    {
        // The message carries the game's own package here, and the link comes from the text field,
        // not from the package.
        _openings.Stored(Message(7, field, package: "net.baralla.game"));
        _openings.Open();
        Assert.Equal(title, _openings.Text(DialogNotification.PathTitle));
        Assert.Equal(text, _openings.Text(DialogNotification.PathText));

        _openings.Click(_openings.Button(0));

        Assert.Equal(opened == null ? [] : [opened], _openings.Opened);
        // Following a link is not a refusal, so no mark may be stored for this id.
        Assert.Equal(0, _openings.Store.GetInt("NO_MOREnet.baralla.game7"));
    }

    [Fact]
    public void A_type_that_is_not_a_number_is_logged_and_nothing_is_shown()
    {
        using var log = new LogCapture();
        // The pattern always matches and serves only to name the array, so that its second field
        // can be swapped for a word; the empty branch is never taken.
        _openings.Stored(Message(5) is var m ? [m[0], "five", .. m[2..]] : []);

        _openings.Open();

        Assert.False(_openings.NotificationShown);
        Assert.False(DialogNotification.shaMostrat);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("FormatException", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_type_of_zero_or_less_shows_nothing_and_logs_nothing(string type)
    {
        using var log = new LogCapture();
        // Zero and -3 do parse as numbers, so unlike a word they must end quietly, without a
        // FormatException in the log.
        _openings.Stored("7", type, Advertised, "Hello", "", "");

        _openings.Open();

        Assert.False(_openings.NotificationShown);
        // The && binds before the ||: an exception or error line fails the test whatever its text,
        // while a line naming DialogN is allowed if it is about the request to the service.
        Assert.DoesNotContain(log.Lines, l => l.Level is LogLevel.Exception or LogLevel.Error || l.Text.Contains("DialogN", StringComparison.Ordinal) && !l.Text.Contains("/notification?", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("7;5;" + Advertised + ";Hello;pic")]      // five fields: stored, never shown
    [InlineData("")]
    public void A_stored_message_of_fewer_than_six_fields_is_not_shown(string stored)
    {
        // The first-opening mark is set by hand, so the message is held back for its number of
        // fields and not because this is the first opening.
        _openings.Store.SetInt(StoredNotification.KeyFirstOpening, 1);
        _openings.Store.SetString(StoredNotification.KeyMessage, stored);

        _openings.Open();

        Assert.False(_openings.NotificationShown);
    }

    [Fact]
    public void A_refused_message_stays_away_and_a_new_id_of_the_same_app_is_shown()
    {
        _openings.Store.SetInt("NO_MORE" + Advertised + "7", 1);
        _openings.Stored(Message(3));
        _openings.Open();
        Assert.False(_openings.NotificationShown);

        // The package is the same but the id is 8, so the refusal stored for 7 does not cover it.
        _openings.Stored(Message(3, id: "8"));
        _openings.Open();
        Assert.True(_openings.NotificationShown);
    }

    [Fact]
    public void A_stored_picture_is_shown_and_a_broken_one_is_asked_for_again()
    {
        // Three by two pixels at four bytes each. The unequal sides let the size check below
        // notice swapped width and height.
        var png = Baralla.Desktop.Tests.PngWriter.Encode(3, 2, new byte[3 * 2 * 4]);
        // Keeps the first five fields and puts the encoded picture in the sixth.
        _openings.Stored([.. Message(3)[..5], Convert.ToBase64String(png)]);
        _openings.Open();
        _openings.WaitForPictures();

        var picture = _openings.NotificationBody.Find(DialogNotification.PathPicture)!;
        Assert.True(picture.ActiveSelf);
        var sprite = picture.GetComponent<Image>()!.Sprite!;
        Assert.Equal(new System.Numerics.Vector2(3, 2), sprite.PixelSize);
        Assert.True(RuntimePictures.TryGet(sprite.Texture, out var kept));
        Assert.Equal(png, kept);
        // The bytes came from the store, so there was nothing to ask the service for.
        Assert.DoesNotContain(_openings.Web.Requested, r => r.Contains("/picture?", StringComparison.Ordinal));

        // The last 20 bytes are cut off before encoding, so the Base64 is still valid and only the
        // picture inside it is broken.
        _openings.Stored([.. Message(3)[..5], Convert.ToBase64String(png[..^20])]);
        _openings.Open();
        _openings.WaitForPictures();

        Assert.True(_openings.NotificationShown);
        Assert.False(_openings.NotificationBody.Find(DialogNotification.PathPicture)!.ActiveSelf);
        // The picture is asked for by the name in the fifth field, while the dialog itself stays
        // up without it.
        Assert.Contains(DialogNotification.URL_IMAGE + "pic", _openings.Web.Requested);
    }

    [Theory]
    [InlineData("2.10.1", "2101")]
    [InlineData("1.2.3", "123")]
    public void The_service_is_asked_with_the_game_its_platform_language_last_id_and_version_without_dots(string version, string sent)
    {
        _openings.Game.Platform.App = _openings.Game.Platform.App with { Version = version };
        // The spaces around the id must be gone in the request, where it appears as plain 42.
        _openings.Stored(Message(5, id: " 42 "));

        _openings.Open();

        var asked = Assert.Single(_openings.Web.Requested, r => r.Contains("/notification?", StringComparison.Ordinal));
        Assert.Equal(MakerServices.DefaultBaseAddress + "/notification?package=net.baralla.game&platform=Linux&language=en&lastDialogId=42&version="
                     + sent + "&lang=en", asked);
    }

    [Fact]
    public void A_dialog_with_debug_on_sends_NO_as_its_platform()
    {
        _openings.Game.AddScreen("Debugged", root =>
        {
            var dialog = NotificationDialog.Build(root);
            // The flag is set while the screen is being built, before the dialog sends its
            // question.
            dialog.debug = true;
        });

        _openings.Game.Open("Debugged");

        Assert.Contains("&platform=NO&", Assert.Single(_openings.Web.Requested), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two characters go at each end, the bracket and the quote, and the rest is split at quote,
    /// comma, quote. So four characters holding one empty text give one empty field, while shorter
    /// bodies give no fields. Inner quotes and backslashes stay as they are, since nothing is
    /// unescaped.
    /// </summary>
    [Theory]
    [InlineData("[\"1\",\"5\",\"p\",\"t\",\"\",\"\"]", new[] { "1", "5", "p", "t", "", "" })]
    [InlineData("[\"a\",\"\",\"c\"]", new[] { "a", "", "c" })]
    [InlineData("[\"only\"]", new[] { "only" })]
    [InlineData("[\"\"]", new[] { "" })]
    [InlineData("[\"say \"hi\"\",\"b\\\\n\"]", new[] { "say \"hi\"", "b\\\\n" })]
    [InlineData("[]", new string[0])]
    [InlineData("abc", new string[0])]
    [InlineData("", new string[0])]
    public void JSonToArray_cuts_two_characters_at_each_end_and_splits_at_quote_comma_quote(string body, string[] fields)
    {
        Assert.Equal(fields, DialogNotification.JSonToArray(body));
    }
}
