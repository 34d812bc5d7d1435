/*
 * Checks three promises of RequestRunner.Dedicated through the task that Run returns: a blocked
 * request makes it add a thread, an exception stays within the task of its own request, and after
 * Dispose a new request is refused.
 */
using Baralla.Server.Match;

namespace Baralla.Server.Tests.Match;

/// <summary>The threads a clustered node runs its rules on: a request that waits never holds up the ones after it.</summary>
public sealed class RequestRunnerTests
{
    [Fact]
    public async Task A_request_that_waits_does_not_hold_up_the_next_one_when_every_thread_is_busy()
    {
        using var runner = new RequestRunner.Dedicated(threads: 1, maxThreads: 8);
        using var release = new ManualResetEventSlim();
        // Takes up the one starting thread. The 30 s limit ends the wait even when a failed
        // assertion skips release.Set().
        var waiting = runner.Run(() => release.Wait(TimeSpan.FromSeconds(30)));

        var next = runner.Run(() => { });

        // WhenAny returns the task that ended first, so Same fails if the 10 s delay wins.
        Assert.Same(next, await Task.WhenAny(next, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.False(waiting.IsCompleted);
        Assert.InRange(runner.Threads, 2, 8);
        release.Set();
        await waiting;
    }

    [Fact]
    public async Task A_request_that_throws_fails_its_own_task_and_the_threads_go_on()
    {
        using var runner = new RequestRunner.Dedicated(threads: 1);

        await Assert.ThrowsAsync<InvalidOperationException>(() => runner.Run(() => throw new InvalidOperationException("bad request")));
        var ran = false;
        await runner.Run(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public async Task Requests_after_the_node_stops_are_refused_not_lost()
    {
        var runner = new RequestRunner.Dedicated(threads: 2);
        runner.Dispose();

        await Assert.ThrowsAsync<ObjectDisposedException>(() => runner.Run(() => { }));
    }
}
