/*
 * Requests pictures and more-games files over HTTP from a server with its default data. One test
 * checks that a good address returns the file's exact bytes and content type; the other checks the
 * status for bad or missing names and that the message file doesn't leak into the reply.
 */
using System.Net;

namespace Baralla.Server.Tests.Engagement;

/// <summary>The notification pictures and the more-games folder: files of the data folder by safe names only.</summary>
public sealed class PictureHostTests
{
    [Theory]
    [InlineData("picture?export=view&id=news", "pictures/news.png", "image/png")]
    [InlineData("more-games/games.txt", "more-games/games.txt", "text/plain")]
    [InlineData("more-games/img/domino.png", "more-games/img/domino.png", "image/png")]
    public async Task A_file_of_the_data_folder_is_served_as_it_is(string address, string file, string type)
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();

        var reply = await http.GetAsync(address);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(type, reply.Content.Headers.ContentType!.MediaType);
        // Compared with the file on disk, so any re-encoding or change of line ends would fail.
        Assert.Equal(File.ReadAllBytes(Path.Combine(SampleData.Shipped, file)), await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A name or query of the wrong form gets 400, a well-formed name without a file 404. The plain
    /// more-games/../ row is 404 because the client resolves the dots before sending and asks for
    /// /notifications.json; with the slashes escaped as %2F, the name reaches the server and is
    /// refused there.
    /// </summary>
    [Theory]
    [InlineData("picture?export=view&id=..%2Fnotifications", HttpStatusCode.BadRequest)]
    [InlineData("picture?export=view&id=..%2F..%2FBaralla.Server.dll", HttpStatusCode.BadRequest)]
    [InlineData("picture?export=view&id=news.png", HttpStatusCode.BadRequest)]
    [InlineData("picture?export=view&id=", HttpStatusCode.BadRequest)]
    [InlineData("picture?id=news", HttpStatusCode.BadRequest)]
    [InlineData("picture?export=download&id=news", HttpStatusCode.BadRequest)]
    [InlineData("picture?export=view&id=missing", HttpStatusCode.NotFound)]
    [InlineData("more-games/img/..%2Fgames.txt", HttpStatusCode.BadRequest)]
    [InlineData("more-games/img/games.txt", HttpStatusCode.BadRequest)]
    [InlineData("more-games/img/missing.png", HttpStatusCode.NotFound)]
    [InlineData("more-games/../notifications.json", HttpStatusCode.NotFound)]
    [InlineData("more-games/img/%2E%2E%2F%2E%2E%2Fnotifications.json", HttpStatusCode.BadRequest)]
    public async Task A_name_outside_the_safe_set_or_the_folder_reads_nothing(string address, HttpStatusCode status)
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();

        var reply = await http.GetAsync(address);

        Assert.Equal(status, reply.StatusCode);
        // The message file has a "messages" key, so finding it in a reply would mean that file had
        // been served.
        Assert.DoesNotContain("\"messages\"", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
