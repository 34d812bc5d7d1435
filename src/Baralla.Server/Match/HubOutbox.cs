using System.Collections.Concurrent;
using Baralla.Online.Wire;
using Baralla.Server.Cluster;
using Baralla.Server.Match.Limits;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Baralla.Server.Match;

/// <summary>
/// The outbox over SignalR: each connection has a queue that one sender at a time writes to the client, in
/// order. An idle connection's notice is written at once by whoever queued it (no thread hop on the way of
/// a relayed call); a write that has to wait carries on in the background and drains what queued up behind
/// it. A client is closed as too slow when what waits for it passes <see cref="MatchOptions.MaxQueuedNotices"/>
/// notices or <see cref="MatchOptions.MaxQueuedNoticeBytes"/> bytes, or when one write to it takes longer
/// than <see cref="MatchOptions.SlowReaderTimeoutMs"/>: a reader that does not read holds a bounded amount of
/// memory for a bounded time and delays nobody else. In a cluster, a connection this process does not hold
/// is another node's: its notices go there (<see cref="ClusterNode"/>) and join that node's queue for it.
/// A notice is put into bytes once, when it is queued, however many members it goes to: the members of a
/// room get the same call one after the other, and writing the same bytes to each is all a relay should cost.
/// </summary>
public sealed class HubOutbox(MatchOptions options, LogLimiter logs, ClusterNode? cluster = null) : IMatchOutbox, ILocalDelivery
{
    private readonly ClusterNode? _cluster = cluster;

    private readonly record struct Notice(SerializedHubMessage? Message, int Bytes, bool Abort = false);

    /// <summary>The last notice this thread put into bytes: the next member of the same room gets these.
    /// A notice's argument is never changed once queued (the queue may write it out much later), so the
    /// same argument under the same method always makes the same bytes.</summary>
    [ThreadStatic]
    private static (string Method, object Arg, IHubProtocol Protocol, SerializedHubMessage Message, int Bytes) _lastWritten;

    private sealed class Pipe(HubConnectionContext connection)
    {
        public HubConnectionContext Connection { get; } = connection;
        public ConcurrentQueue<Notice> Queue { get; } = new();
        public int Queued;
        public long QueuedBytes;
        public int Sending;
        public int Closing;
    }

    /// <summary>How long a connection that is being closed has to receive the notice that says why.</summary>
    private static readonly TimeSpan CloseDelay = TimeSpan.FromMilliseconds(200);

    private readonly ConcurrentDictionary<string, Pipe> _pipes = new(StringComparer.Ordinal);
    /// <summary>Bytes waiting in every connection's queue of this process (estimated); added up when asked,
    /// so the relay's path touches no counter that all connections share.</summary>
    public long QueuedBytes => _pipes.Values.Sum(p => Interlocked.Read(ref p.QueuedBytes));

    /// <summary>Starts the connection's queue; <see cref="MatchHubLifetime"/> calls it when the connection
    /// opens, before the hub hears of it.</summary>
    public void Open(HubConnectionContext connection)
    {
        // Notices from other nodes come here only for connections this process holds.
        _cluster?.Attach(this);
        _pipes[connection.ConnectionId] = new Pipe(connection);
    }

    /// <summary>Forgets the queue of a connection that closed.</summary>
    public void Forget(string connectionId)
    {
        if (_pipes.TryRemove(connectionId, out var pipe))
            Clear(pipe);
    }

    public void Send(string connectionId, string method, object arg)
    {
        if (!_pipes.ContainsKey(connectionId) && _cluster != null)
            _cluster.Send(connectionId, method, arg);
        else
            SendLocal(connectionId, method, arg);
    }

    public bool Close(string connectionId, int cause, string reason) =>
        !_pipes.ContainsKey(connectionId) && _cluster != null ? _cluster.Close(connectionId, cause, reason) : CloseLocal(connectionId, cause, reason);

    void ILocalDelivery.CloseLocal(string connectionId, int cause, string reason) => CloseLocal(connectionId, cause, reason);

    public void TellAllLocal(string method, object arg)
    {
        foreach (var connectionId in _pipes.Keys)
            SendLocal(connectionId, method, arg);
    }

    public void SendLocal(string connectionId, string method, object arg)
    {
        if (!_pipes.TryGetValue(connectionId, out var pipe) || Volatile.Read(ref pipe.Closing) != 0)
            return;
        var (message, bytes) = Written(method, arg, pipe.Connection.Protocol);
        var queued = Interlocked.Increment(ref pipe.Queued);
        var queuedBytes = Interlocked.Add(ref pipe.QueuedBytes, bytes);
        pipe.Queue.Enqueue(new Notice(message, bytes));
        if (queued > options.MaxQueuedNotices || queuedBytes > options.MaxQueuedNoticeBytes)
        {
            logs.Warn(connectionId, "slow", $"does not read its notices ({queued} waiting, {queuedBytes} bytes); closing it.");
            Close(connectionId, MatchCodes.ConnectionLost, "too many notices waiting");
            return;
        }
        Drain(pipe);
    }

    /// <summary>The notice in the bytes the connection's protocol sends, made once for all the members it goes to.</summary>
    private static (SerializedHubMessage Message, int Bytes) Written(string method, object arg, IHubProtocol protocol)
    {
        var last = _lastWritten;
        if (ReferenceEquals(last.Arg, arg) && ReferenceEquals(last.Protocol, protocol) && string.Equals(last.Method, method, StringComparison.Ordinal))
            return (last.Message, last.Bytes);
        // Only the bytes are kept: a notice waiting for a slow reader holds what it will send, not its argument too.
        var written = protocol.GetMessageBytes(new InvocationMessage(method, [arg]));
        var message = new SerializedHubMessage([new SerializedMessage(protocol.Name, written)]);
        var bytes = written.Length;
        _lastWritten = (method, arg, protocol, message, bytes);
        return (message, bytes);
    }

    private bool CloseLocal(string connectionId, int cause, string reason)
    {
        if (!_pipes.TryGetValue(connectionId, out var pipe))
            return false;
        if (Interlocked.Exchange(ref pipe.Closing, 1) != 0)
            return true;
        // What waited is of no use to a connection that is going: only the reason goes out.
        Clear(pipe);
        var notice = new DisconnectMessage { Cause = cause, Reason = reason };
        Interlocked.Add(ref pipe.Queued, 2);
        pipe.Queue.Enqueue(new Notice(new SerializedHubMessage(new InvocationMessage(MatchHubNames.OnDisconnect, [notice])), 0));
        pipe.Queue.Enqueue(new Notice(null, 0, Abort: true));
        Drain(pipe);
        // A reader that is stuck never gets the notice: it is closed all the same, once a write to it has
        // waited as long as any may.
        _ = AbortSoonAsync(pipe.Connection, CloseDelay + TimeSpan.FromMilliseconds(Math.Max(1, options.SlowReaderTimeoutMs)));
        return true;
    }

    private void Clear(Pipe pipe)
    {
        while (pipe.Queue.TryDequeue(out var dropped))
            Dequeued(pipe, dropped);
    }

    private void Dequeued(Pipe pipe, Notice notice)
    {
        Interlocked.Decrement(ref pipe.Queued);
        Interlocked.Add(ref pipe.QueuedBytes, -notice.Bytes);
    }

    /// <summary>Writes the queue out unless another thread is already doing so.</summary>
    private void Drain(Pipe pipe)
    {
        while (Interlocked.CompareExchange(ref pipe.Sending, 1, 0) == 0)
        {
            while (pipe.Queue.TryDequeue(out var notice))
            {
                Dequeued(pipe, notice);
                if (notice.Abort)
                {
                    // The notice of why went out first; closing at once could cut it off on its way.
                    _ = AbortSoonAsync(pipe.Connection, CloseDelay);
                    continue;
                }
                ValueTask write;
                try
                {
                    write = pipe.Connection.WriteAsync(notice.Message!);
                }
                catch (Exception e)
                {
                    write = ValueTask.FromException(e);
                }
                if (!write.IsCompleted)
                {
                    _ = FinishAsync(pipe, write.AsTask());
                    return;
                }
                Observe(write);
            }
            Volatile.Write(ref pipe.Sending, 0);
            if (pipe.Queue.IsEmpty)
                return;
        }
    }

    private static async Task AbortSoonAsync(HubConnectionContext connection, TimeSpan delay)
    {
        await Task.Delay(delay).ConfigureAwait(false);
        connection.Abort();
    }

    private async Task FinishAsync(Pipe pipe, Task write)
    {
        try
        {
            await write.WaitAsync(TimeSpan.FromMilliseconds(Math.Max(1, options.SlowReaderTimeoutMs))).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // The client has not taken a notice for this long: it goes, and the write with it.
            logs.Warn(pipe.Connection.ConnectionId, "slow", $"took no notice for {options.SlowReaderTimeoutMs} ms; closing it.");
            Clear(pipe);
            pipe.Connection.Abort();
            return;
        }
        catch (Exception)
        {
            // Observed below.
        }
        Observe(write);
        Volatile.Write(ref pipe.Sending, 0);
        Drain(pipe);
    }

    // A write fails when the connection went away under it; its disconnect handler cleans up.
    private static void Observe(Task write) => _ = write.Exception;

    private static void Observe(ValueTask write)
    {
        try
        {
            write.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // As above.
        }
    }
}
