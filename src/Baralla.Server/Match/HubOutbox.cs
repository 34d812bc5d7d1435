using System.Collections.Concurrent;
using System.Threading.Channels;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR;

namespace Baralla.Server.Match;

/// <summary>
/// The outbox over SignalR: each connection has a queue and one task that writes it to the client in order.
/// A client that lets <see cref="MatchOptions.MaxQueuedNotices"/> pile up is closed, so a slow reader never
/// holds memory or delays anyone else.
/// </summary>
public sealed class HubOutbox(IHubContext<MatchHub> hub, MatchOptions options, ILogger<HubOutbox> log) : IMatchOutbox
{
    private sealed record Notice(string Method, object? Arg, bool Abort = false);

    private sealed class Pipe(HubCallerContext context)
    {
        public HubCallerContext Context { get; } = context;
        public Channel<Notice> Queue { get; } = Channel.CreateUnbounded<Notice>(new UnboundedChannelOptions { SingleReader = true });
        public int Queued;
        public int Closing;
    }

    private readonly ConcurrentDictionary<string, Pipe> _pipes = new(StringComparer.Ordinal);

    /// <summary>Starts the connection's queue; the hub calls it when the connection opens.</summary>
    public void Open(HubCallerContext context)
    {
        var pipe = new Pipe(context);
        _pipes[context.ConnectionId] = pipe;
        _ = PumpAsync(context.ConnectionId, pipe);
    }

    /// <summary>Ends the queue of a connection that closed.</summary>
    public void Forget(string connectionId)
    {
        if (_pipes.TryRemove(connectionId, out var pipe))
            pipe.Queue.Writer.TryComplete();
    }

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
        pipe.Queue.Writer.TryWrite(new Notice(method, arg));
    }

    public void Close(string connectionId, int cause, string reason)
    {
        if (!_pipes.TryGetValue(connectionId, out var pipe) || Interlocked.Exchange(ref pipe.Closing, 1) != 0)
            return;
        pipe.Queue.Writer.TryWrite(new Notice(MatchHubNames.OnDisconnect, new DisconnectMessage { Cause = cause, Reason = reason }));
        pipe.Queue.Writer.TryWrite(new Notice("", null, Abort: true));
    }

    private async Task PumpAsync(string connectionId, Pipe pipe)
    {
        var client = hub.Clients.Client(connectionId);
        var reader = pipe.Queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var notice))
                {
                    Interlocked.Decrement(ref pipe.Queued);
                    if (notice.Abort)
                    {
                        pipe.Context.Abort();
                        return;
                    }
                    await client.SendAsync(notice.Method, notice.Arg).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e)
        {
            // The connection went away under the write; its disconnect handler cleans up.
            log.LogDebug(e, "Writing to connection {Connection} failed.", connectionId);
        }
    }
}
