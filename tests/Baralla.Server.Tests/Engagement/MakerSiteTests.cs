/*
 * Asks the same address of a running server over HTTP and of MakerSite in the test's own process,
 * then compares the status and the raw body. A second test keeps one MakerSite over a private copy
 * of the data folder, edits the message file between two calls and expects the second answer to
 * follow the edit. The comparison holds only while both sides read the same data, so a change to
 * the sample files must reach both.
 */
using Baralla.Maker;

namespace Baralla.Server.Tests.Engagement;

/// <summary>The maker's web side answered in the game's own process must answer as the server does, status and
/// body, safe names and all.</summary>
public sealed class MakerSiteTests
{
    /// <summary>
    /// Uri resolves plain dot segments before either side sees the address, so
    /// more-games/../notifications.json is asked for as /notifications.json. An escaped slash (%2F)
    /// stays escaped in the path, and each side has to deal with it itself.
    /// </summary>
    [Theory]
    [InlineData("notification?package=net.baralla.game&platform=Linux&language=en&lastDialogId=&version=100&lang=en")]
    [InlineData("notification?package=net.baralla.game&platform=Linux&language=es&lastDialogId=7&version=100&lang=es")]
    [InlineData("notification?package=net.baralla.game&platform=NO&language=xx")]
    [InlineData("notification?package=net.example.other&platform=Linux&language=en")]
    [InlineData("notification?platform=Linux&language=en")]
    [InlineData("notification?package=net.baralla.game&lang=ca")]
    [InlineData("picture?export=view&id=news")]
    [InlineData("picture?export=view&id=missing")]
    [InlineData("picture?export=view&id=..%2Fnotifications")]
    [InlineData("picture?export=download&id=news")]
    [InlineData("picture?id=news")]
    [InlineData("more-games/games.txt")]
    [InlineData("more-games/img/domino.png")]
    [InlineData("more-games/img/missing.png")]
    [InlineData("more-games/img/games.txt")]
    [InlineData("more-games/img/..%2Fgames.txt")]
    [InlineData("more-games/img/%2E%2E%2F%2E%2E%2Fnotifications.json")]
    [InlineData("more-games/../notifications.json")]
    [InlineData("notifications.json")]
    [InlineData("nothing/here")]
    public async Task It_answers_what_the_server_answers(string address)
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();
        var uri = new Uri(server.Address, address);

        var reply = await http.GetAsync(uri);
        // Path and query come from the same Uri the HTTP request used, so both sides get the same
        // escaped text.
        var (status, body) = MakerSite.Over(Path.Combine(ServerApp.Folder, "Data")).Answer(uri.AbsolutePath, uri.Query);

        Assert.Equal((int)reply.StatusCode, status);
        // Compares bytes rather than text, so the picture rows are checked exactly too.
        Assert.Equal(await reply.Content.ReadAsByteArrayAsync(), body);
    }

    [Fact]
    public void An_edit_of_the_message_file_is_answered_at_the_next_request()
    {
        using var data = new SampleData();
        var site = new MakerSite(new EngagementData(data.Folder), new NotificationCatalog(new EngagementData(data.Folder),
            Microsoft.Extensions.Logging.Abstractions.NullLogger<NotificationCatalog>.Instance));
        const string Query = "?package=net.baralla.game&platform=Linux&language=en";
        var before = System.Text.Encoding.UTF8.GetString(site.Answer("/notification", Query).Body);

        // The edit writes new contents and also a write time of its own, so the two versions
        // differ in both.
        data.MakeCurrent("update");

        var after = System.Text.Encoding.UTF8.GetString(site.Answer("/notification", Query).Body);
        Assert.NotEqual(before, after);
        Assert.StartsWith("[\"102\"", after, StringComparison.Ordinal);
    }
}
