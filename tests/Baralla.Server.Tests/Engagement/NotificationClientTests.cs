/*
 * Plays the notification through whole openings of the game: an opening shows what an earlier one
 * stored, while its own request brings the message for the next. Tests therefore change the
 * server's data or its answers first, open once to fetch, and open again to see the dialog.
 * GameOnServer keeps the preferences between openings, and Open returns only when the replies and
 * picture checks are handled. Intercept stands before the real server where a test must watch,
 * replace or delay an answer.
 */
using System.Collections.Concurrent;
using System.Text;
using Baralla.Desktop.Tests;
using Baralla.Engagement;
using Baralla.Engine;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Baralla.Server.Tests.Engagement;

/// <summary>The game's notification dialog against the real server and its sample data, opening after opening.</summary>
[Collection(GameClients.Name)]
public sealed class NotificationClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each edits its own copy of the
    /// data and Dispose removes it.
    /// </summary>
    private readonly SampleData _data = new();

    public void Dispose() => _data.Dispose();

    private static readonly DateTimeOffset Morning = GameOnServer.Local(2026, 3, 14, 9, 0);

    [Fact]
    public async Task The_first_opening_stores_the_welcome_and_the_second_shows_it()
    {
        await using var server = await RunningServer.StartAsync(_data.Setting);
        var game = new GameOnServer(server, Morning);

        // The reply is stored by the time Open returns, yet the dialog stays hidden: it shows what
        // was stored when the screen opened, and then there was nothing.
        game.Open();
        Assert.False(game.NotificationShown);
        Assert.Equal(["105", "5", "net.baralla.game"], game.StoredFields[..3]);

        game.Open();
        Assert.True(game.NotificationShown);
        Assert.StartsWith("Welcome to Baralla!", game.Text(DialogNotification.PathText), StringComparison.Ordinal);
        // The same message again leaves the day alone.
        Assert.Equal("0", game.Store.GetString(StoredNotification.KeyDay, "0"));
    }

    [Theory]
    [InlineData("advertisement", "solitari")]
    [InlineData("free_game", "domino")]
    [InlineData("link", "news")]
    public async Task A_message_with_a_picture_brings_it_and_shows_it_at_the_next_opening(string message, string picture)
    {
        _data.MakeCurrent(message);
        await using var server = await RunningServer.StartAsync(_data.Setting);
        var game = new GameOnServer(server, Morning);

        game.Open();
        // The sixth field holds the picture file as Base64, whose alphabet has no semicolon, so
        // splitting the stored text at semicolons keeps it whole.
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(_data.PicturePath(picture))), game.StoredFields[5]);

        game.Open();
        var image = game.NotificationBody.Find(DialogNotification.PathPicture)!;
        Assert.True(image.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(256, 256), image.GetComponent<Image>()!.Sprite!.PixelSize);
    }

    [Fact]
    public async Task A_new_message_shows_even_on_the_day_the_last_one_was_put_off()
    {
        await using var server = await RunningServer.StartAsync(_data.Setting);
        var game = new GameOnServer(server, Morning);
        game.Open();
        game.Open();
        // Pressing button 1 stores a day other than "0", which keeps the current message from
        // showing again that day.
        game.Press(1);
        Assert.NotEqual("0", game.Store.GetString(StoredNotification.KeyDay));

        _data.MakeCurrent("update");
        // At 11:00 the screen still opens with the old message, put off that day, so nothing
        // shows. The reply then stores the new message and sets the day back to "0", which lets it
        // show at 12:00 on the same date.
        game.Open(Morning.AddHours(2));
        Assert.False(game.NotificationShown);
        Assert.Equal("0", game.Store.GetString(StoredNotification.KeyDay));

        game.Open(Morning.AddHours(3));
        Assert.True(game.NotificationShown);
        Assert.StartsWith("A new version of Baralla is out", game.Text(DialogNotification.PathText), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_service_receives_the_game_its_platform_its_language_twice_the_last_id_and_the_version_without_dots()
    {
        // The handler runs on the server's threads while the test runs on its own, hence a
        // concurrent queue.
        var received = new ConcurrentQueue<IQueryCollection>();
        await using var server = await RunningServer.StartAsync(
            builder => builder.Services.AddSingleton<IStartupFilter>(new Intercept("/notification", context =>
            {
                received.Enqueue(context.Request.Query);
                // Null passes the request on to the real server, so the first opening stores
                // message 105 and the second has an id to send.
                return null;
            })),
            _data.Setting);
        var game = new GameOnServer(server, Morning, version: "2.10.1");

        game.Open();
        game.Open();

        Assert.Equal(2, received.Count);
        var second = received.Last();
        Assert.Equal(new[] { "package", "platform", "language", "lastDialogId", "version", "lang" }, second.Keys.ToArray());
        Assert.Equal("net.baralla.game", second["package"]);
        Assert.Equal("Linux", second["platform"]);
        Assert.Equal(("en", "en"), (second["language"].ToString(), second["lang"].ToString()));
        Assert.Equal("105", second["lastDialogId"]);
        // Removing the dots joins the digits: 2.10.1 becomes 2101.
        Assert.Equal("2101", second["version"]);
        // Nothing is stored before the first opening, so the parameter is sent with an empty
        // value.
        Assert.Equal("", received.First()["lastDialogId"]);
    }

    /// <summary>
    /// Each row breaks the answer in one way: an error status, too few fields, a semicolon inside a
    /// field (the separator of the stored form, so "a;b" would split in two), a body of over 71,680
    /// characters, or text that is no list.
    /// </summary>
    public static TheoryData<int, string> BadAnswers => new()
    {
        { 500, "<html><body>Something broke</body></html>" },
        { 200, "[\"9\",\"5\"]" },
        { 200, "[\"9\",\"5\",\"net.baralla.game\",\"a;b\",\"\",\"\"]" },
        { 200, "[\"9\",\"5\",\"net.baralla.game\",\"" + new string('x', 70 * 1024) + "\",\"\",\"\"]" },
        { 404, "" },
        { 200, "not a list" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_malformed_answer_leaves_the_stored_message_as_it_was(int status, string body)
    {
        // The lambda reads this variable at each request, so setting it to true later changes the
        // answers of the server already running.
        var bad = false;
        await using var server = await RunningServer.StartAsync(
            builder => builder.Services.AddSingleton<IStartupFilter>(new Intercept("/notification", _ => bad ? (status, body) : null)),
            _data.Setting);
        var game = new GameOnServer(server, Morning);
        game.Open();
        var stored = game.Store.GetString(StoredNotification.KeyMessage);

        bad = true;
        game.Open();

        Assert.Equal(stored, game.Store.GetString(StoredNotification.KeyMessage));
        // The dialog still shows, because the good message from the first opening was not
        // overwritten.
        Assert.True(game.NotificationShown);
    }

    /// <summary>
    /// The slices cut real PNG files: the first loses its last 40 bytes, the second ends after byte
    /// 20, between the width and the height in the header. The "huge" one has the pixels of a 4 by
    /// 4 picture and a header that claims 5000 by 5000.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "truncated", PngWriter.Encode(64, 64, new byte[64 * 64 * 4])[..^40] },
        { "too few bytes", PngWriter.Encode(2, 2, new byte[16])[..20] },
        { "huge", Claiming(5000, 5000) },
        { "not a PNG", Encoding.UTF8.GetBytes("<html>no picture here</html>") },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public async Task A_bad_picture_is_not_kept_and_the_dialog_shows_without_one(string what, byte[] picture)
    {
        File.WriteAllBytes(_data.PicturePath("solitari"), picture);
        _data.MakeCurrent("advertisement");
        await using var server = await RunningServer.StartAsync(_data.Setting);
        var game = new GameOnServer(server, Morning);

        game.Open();
        // Six fields with the last one empty mean that the message was kept without its picture;
        // the row's name is printed if this fails.
        Assert.True(game.StoredFields.Length == 6 && game.StoredFields[5] == "", what);
        // Shows that the picture was really asked for, so the empty field is not just a request
        // that never went out.
        Assert.Contains(game.Web.Asked, a => a.EndsWith("/picture?export=view&id=solitari", StringComparison.Ordinal));

        game.Open();
        Assert.True(game.NotificationShown);
        Assert.False(game.NotificationBody.Find(DialogNotification.PathPicture)!.ActiveSelf);
        Assert.Equal(["103", "3", "net.baralla.solitari"], game.StoredFields[..3]);
    }

    [Fact]
    public async Task A_picture_that_comes_after_a_newer_message_does_not_bring_the_old_message_back()
    {
        var holdPicture = new TaskCompletionSource();
        await using var server = await RunningServer.StartAsync(
            builder => builder.Services.AddSingleton<IStartupFilter>(new Intercept("/picture", _ =>
            {
                // Holds back only the picture request, since Intercept matches the exact path and
                // /notification still answers. The ten-second limit lets the handler end even if
                // the test fails before releasing it.
                holdPicture.Task.Wait(TimeSpan.FromSeconds(10));
                return null;
            })),
            _data.Setting);
        _data.MakeCurrent("advertisement");
        var game = new GameOnServer(server, Morning);
        // The first answer is stored and its picture is on its way when the operator changes the message.
        game.OpenWithoutWaiting();
        // Settle would not do here: it waits for no requests in flight, and the held picture is
        // one. The test waits for the stored id instead.
        game.WaitFor(() => game.StoredFields[0] == "103");
        _data.MakeCurrent("welcome");

        game.OpenWithoutWaiting();
        game.WaitFor(() => game.StoredFields[0] == "105");
        // Released only after message 105 is stored, so the picture of 103 is sure to arrive late;
        // Settle then runs until that reply has been handled.
        holdPicture.SetResult();
        game.Settle();

        Assert.Equal(["105", "5", "net.baralla.game"], game.StoredFields[..3]);
        Assert.Equal("", game.StoredFields[5]);
    }

    /// <summary>
    /// Builds a small valid PNG and overwrites the size in its header. Eight bytes of signature,
    /// four of chunk length and four of chunk type come first, so the width starts at byte 16 and
    /// the height at byte 20, both big-endian.
    /// </summary>
    private static byte[] Claiming(int width, int height)
    {
        var png = PngWriter.Encode(4, 4, new byte[64]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }
}
