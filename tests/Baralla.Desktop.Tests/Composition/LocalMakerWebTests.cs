/*
 * Checks where LocalMakerWeb takes its replies from: a server listening at its site address is
 * heard first, and with none there the shipped data answers. Requests for any other address are
 * left to fail as ordinary connections. Each test takes a loopback port from FreePorts and decides
 * itself whether a server listens on it. Fetch turns the callback-based Get into a plain return
 * value by ticking a runtime until the reply arrives.
 */
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Server;

namespace Baralla.Desktop.Tests;

/// <summary>The maker's services at the game's local address: the server there when one answers, else the game
/// itself, from the data that ships with it.</summary>
public sealed class LocalMakerWebTests
{
    /// <summary>
    /// Relative on purpose: new Uri(site, Query) places it on whichever port the test was given.
    /// </summary>
    private const string Query = "notification?package=net.baralla.game&platform=Linux&language=en&lastDialogId=&version=100&lang=en";

    [Fact]
    public void With_nothing_listening_the_notification_comes_from_the_shipped_messages()
    {
        var site = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");

        var reply = Fetch(new LocalMakerWeb(HttpWebClient.Shared, site), new Uri(site, Query).ToString());

        Assert.Equal(WebOutcome.Success, reply.Outcome);
        // The shipped file's current message for the game is its welcome, id 105.
        Assert.StartsWith("[\"105\",\"5\",\"net.baralla.game\",", reply.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_that_answers_at_the_address_is_the_one_heard()
    {
        var port = FreePorts.Next();
        var site = new Uri($"http://127.0.0.1:{port}/");
        using var empty = new TempFolder();
        // A server whose data folder has no messages answers "[]", where the shipped file has one.
        await using var server = ServerApp.Build(["--urls", $"http://127.0.0.1:{port}", "--Engagement:DataFolder", empty.Path,
            "--Logging:LogLevel:Default", "Warning"]);
        // The server must be listening before the fetch; otherwise the shipped messages would
        // answer and the reply would hold id 105 instead of "[]".
        await server.StartAsync();

        var reply = Fetch(new LocalMakerWeb(HttpWebClient.Shared, site), new Uri(site, Query).ToString());

        Assert.Equal(WebOutcome.Success, reply.Outcome);
        Assert.Equal("[]", reply.Text);
        await server.StopAsync();
    }

    /// <summary>
    /// The first case is a well-formed id with no picture behind it, hence 404. In the other two
    /// the escapes spell "../notifications", a step out of the folder, which is refused with 400.
    /// </summary>
    [Theory]
    [InlineData("picture?export=view&id=missing", 404)]
    [InlineData("picture?export=view&id=..%2Fnotifications", 400)]
    [InlineData("more-games/img/%2E%2E%2Fnotifications.json", 400)]
    public void A_refused_address_is_an_error_status_here_too(string address, int status)
    {
        var site = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");

        var reply = Fetch(new LocalMakerWeb(HttpWebClient.Shared, site), new Uri(site, address).ToString());

        Assert.Equal((WebOutcome.HttpError, status), (reply.Outcome, reply.StatusCode));
        Assert.Empty(reply.Body);
    }

    [Fact]
    public void Addresses_elsewhere_and_replies_over_the_bound_are_not_answered_here()
    {
        var site = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        var web = new LocalMakerWeb(HttpWebClient.Shared, site);

        var elsewhere = Fetch(web, $"http://127.0.0.1:{FreePorts.Next()}/{Query}");
        // Called directly because Fetch fixes the limit at MaxTextBytes. A PNG file is longer than
        // 16 bytes, so this reply has to exceed the bound. A null result would fail the assertion
        // below too, since null is not ConnectionFailure.
        var tooBig = web.AnswerHere(new Uri(site, "more-games/img/domino.png").ToString(), maxBytes: 16);

        Assert.Equal(WebOutcome.ConnectionFailure, elsewhere.Outcome);
        Assert.Equal(WebOutcome.ConnectionFailure, tooBig?.Outcome);
    }

    /// <summary>
    /// The reply is delivered through the runtime's dispatcher, so the loop has to keep ticking for
    /// the callback to set the result. After 15 seconds without one it throws instead of returning
    /// null, and the test fails with a clear reason.
    /// </summary>
    private static WebReply Fetch(IWebClient web, string url)
    {
        var runtime = new Runtime();
        WebReply? got = null;
        web.Get(url, MakerServices.MaxTextBytes, runtime.Dispatcher, reply => got = reply);
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (got == null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            runtime.Tick(1f / 60f);
        }
        return got ?? throw new TimeoutException("no reply was handed over");
    }
}
