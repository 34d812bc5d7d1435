/*
 * Runs the game's web client against a server started for each test and checks how replies, error
 * statuses, refused connections, large bodies and slow answers come back. Fetch starts a request,
 * then plays the main loop itself by ticking a Runtime until the dispatcher runs the callback.
 * Where the real server can't give the needed answer, ServerWith puts an Endpoint in front of it
 * that answers one path and passes other requests on.
 */
using System.Net.Sockets;
using Baralla.Engagement;
using Baralla.Engine;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Baralla.Server.Tests.Engagement;

/// <summary>The game's one web client against the real server: replies reach the main thread only, and a
/// slow or oversized reply is a failure, never a hang or an unbounded read.</summary>
public sealed class HttpWebClientTests
{
    private static Task<RunningServer> ServerWith(string path, Func<HttpContext, Task> answer) =>
        RunningServer.StartAsync(builder => builder.Services.AddSingleton<IStartupFilter>(new Endpoint(path, answer)));

    // Runs the request and then frames on this thread until the reply has been handed over.
    private static (WebReply Reply, int Thread) Fetch(IWebClient web, string url, int maxBytes = MakerServices.MaxTextBytes)
    {
        // The request is started here, but its callback goes through this runtime's dispatcher, so
        // nothing arrives until Tick runs below. The thread id is taken inside the callback, to
        // show where the reply was handed over.
        var runtime = new Runtime();
        (WebReply, int)? got = null;
        web.Get(url, maxBytes, runtime.Dispatcher, reply => got = (reply, Environment.CurrentManagedThreadId));
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (got == null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            // The reply waits for a frame: the worker that read it never hands it over itself.
            Assert.Null(got);
            runtime.Tick(1f / 60f);
        }
        // Reached without a reply only when the 15 seconds have run out, so a lost callback fails
        // the test instead of hanging it.
        return got ?? throw new TimeoutException("no reply was handed over");
    }

    [Fact]
    public async Task A_reply_is_handed_to_the_thread_that_runs_the_frames()
    {
        await using var server = await RunningServer.StartAsync();

        var (reply, thread) = Fetch(HttpWebClient.Shared, server.Address + "health");

        Assert.Equal(WebOutcome.Success, reply.Outcome);
        Assert.Equal("ok", reply.Text);
        // Fetch has no await, so this is still the thread that ticked the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public async Task An_error_status_keeps_its_body_and_no_server_is_a_connection_failure()
    {
        await using var server = await RunningServer.StartAsync();

        var missing = Fetch(HttpWebClient.Shared, server.Address + "picture?export=view&id=nothing").Reply;
        Assert.Equal((WebOutcome.HttpError, 404), (missing.Outcome, missing.StatusCode));

        // Port 0 lets the system choose a free port; stopping the listener then leaves a port
        // number on which nothing is expected to listen.
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.Equal(WebOutcome.ConnectionFailure, Fetch(HttpWebClient.Shared, $"http://127.0.0.1:{port}/notification").Reply.Outcome);
        Assert.Equal(WebOutcome.ConnectionFailure, Fetch(HttpWebClient.Shared, "file:///etc/passwd").Reply.Outcome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_over_the_bound_is_not_read(bool announced)
    {
        // One byte over the default bound of Fetch, the smallest body that must be refused.
        var body = new byte[MakerServices.MaxTextBytes + 1];
        await using var server = await ServerWith("/big", async context =>
        {
            if (announced)
                context.Response.ContentLength = body.Length;
            // Written in pieces, without a length, the server sends it chunked.
            for (var at = 0; at < body.Length; at += 8192)
                await context.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(8192, body.Length - at)));
        });

        var reply = Fetch(HttpWebClient.Shared, server.Address + "big").Reply;
        // The same body with a bound of exactly its length must arrive whole: the bound itself is
        // still allowed.
        var fits = Fetch(HttpWebClient.Shared, server.Address + "big", body.Length).Reply;

        Assert.Equal(WebOutcome.ConnectionFailure, reply.Outcome);
        Assert.Contains("over the limit", reply.Error, StringComparison.Ordinal);
        Assert.Equal(body.Length, fits.Body.Length);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_in_time_is_a_failure()
    {
        // RequestAborted ends the delay once the client hangs up, so the handler need not sit out
        // its 20 seconds.
        await using var server = await ServerWith("/slow", context => Task.Delay(TimeSpan.FromSeconds(20), context.RequestAborted));
        var started = DateTime.UtcNow;

        var reply = Fetch(new HttpWebClient(TimeSpan.FromMilliseconds(300)), server.Address + "slow").Reply;

        Assert.Equal(WebOutcome.ConnectionFailure, reply.Outcome);
        Assert.Contains("no reply within", reply.Error, StringComparison.Ordinal);
        // Well under the server's 20 seconds, so it was the client's own 300 ms limit that ended
        // the wait.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10));
    }

    private sealed class Endpoint(string path, Func<HttpContext, Task> answer) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            // Added before next(app), so it sees a request ahead of the server's own pipeline.
            app.Use(async (context, rest) =>
            {
                if (context.Request.Path == path)
                    await answer(context);
                else
                    await rest(context);
            });
            next(app);
        };
    }
}
