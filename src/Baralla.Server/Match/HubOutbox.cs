using System.Collections.Concurrent;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR;

namespace Baralla.Server.Match;

/// <summary>
/// The outbox over SignalR: each connection has a queue that one sender at a time writes to the client, in
/// order. An idle connection's notice is written at once by whoever queued it (no thread hop on the way of
/// a relayed call); a write that has to wait carries on in the background and drains what queued up behind
/// it. A client that lets <see cref="MatchOptions.MaxQueuedNotices"/> pile up is closed, so a slow reader
/// never holds memory or delays anyone else.
/// </summary>
public sealed class HubOutbox(IHubContext<MatchHub> hub, MatchOptions options, ILogger<HubOutbox> log) : IMatchOutbox
{
    private readonly record struct Notice(string Method, object? Arg, bool Abort = false);

    private sealed class Pipe(HubCallerContext context, ISingleClientProxy client)
    {
        public HubCallerContext Context { get; } = context;
        public ISingleClientProxy Client { get; } = client;
        public ConcurrentQueue<Notice> Queue { get; } = new();
        public int Queued;
        public int Sending;
        public int Closing;
    }

    /// <summary>How long a connection that is being closed has to receive the notice that says why.</summary>
    private static readonly TimeSpan CloseDelay = TimeSpan.FromMilliseconds(200);

    private readonly ConcurrentDictionary<string, Pipe> _pipes = new(StringComparer.Ordinal);

    /// <summary>Starts the connection's queue; the hub calls it when the connection opens.</summary>
    public void Open(HubCallerContext context) =>
        _pipes[context.ConnectionId] = new Pipe(context, hub.Clients.Client(context.ConnectionId));

    /// <summary>Forgets the queue of a connection that closed.</summary>
    public void Forget(string connectionId) => _pipes.TryRemove(connectionId, out _);

    public void Send(string connectionId, string method, object arg)
    {
        if (!_pipes.TryGetValue(connectionId, out var pipe) || Volatile.Read(ref pipe.Closing) != 0)
            return;
        if (Interlocked.Increment(ref pipe.Queued) > options.MaxQueuedNotices)
        {
            log.LogWarning("Connection {Connection} does not read its notices ({Count} waiting); closing it.", connectionId, pipe.Queued);
            Close(connectionId, MatchCodes.ConnectionLost, "too many notices waiting");
            return;
        }
        pipe.Queue.Enqueue(new Notice(method, arg));
        Drain(pipe);
    }

    public void Close(string connectionId, int cause, string reason)
    {
        if (!_pipes.TryGetValue(connectionId, out var pipe) || Interlocked.Exchange(ref pipe.Closing, 1) != 0)
            return;
        pipe.Queue.Enqueue(new Notice(MatchHubNames.OnDisconnect, new DisconnectMessage { Cause = cause, Reason = reason }));
        pipe.Queue.Enqueue(new Notice("", null, Abort: true));
        Drain(pipe);
    }

    /// <summary>Writes the queue out unless another thread is already doing so.</summary>
    private void Drain(Pipe pipe)
    {
        while (Interlocked.CompareExchange(ref pipe.Sending, 1, 0) == 0)
        {
            while (pipe.Queue.TryDequeue(out var notice))
            {
                Interlocked.Decrement(ref pipe.Queued);
                if (notice.Abort)
                {
                    // The notice of why goes out first; closing at once could cut it off on its way.
                    _ = AbortSoonAsync(pipe.Context);
                    continue;
                }
                Task write;
                try
                {
                    write = pipe.Client.SendAsync(notice.Method, notice.Arg);
                }
                catch (Exception e)
                {
                    write = Task.FromException(e);
                }
                if (!write.IsCompleted)
                {
                    _ = FinishAsync(pipe, write);
                    return;
                }
                Observe(pipe, write);
            }
            Volatile.Write(ref pipe.Sending, 0);
            if (pipe.Queue.IsEmpty)
                return;
        }
    }

    private static async Task AbortSoonAsync(HubCallerContext context)
    {
        await Task.Delay(CloseDelay).ConfigureAwait(false);
        context.Abort();
    }

    private async Task FinishAsync(Pipe pipe, Task write)
    {
        try
        {
            await write.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Observed below.
        }
        Observe(pipe, write);
        Volatile.Write(ref pipe.Sending, 0);
        Drain(pipe);
    }

    private void Observe(Pipe pipe, Task write)
    {
        // A write fails when the connection went away under it; its disconnect handler cleans up.
        if (write.IsFaulted)
            log.LogDebug(write.Exception, "Writing to connection {Connection} failed.", pipe.Context.ConnectionId);
    }
}
