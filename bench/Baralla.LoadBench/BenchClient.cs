/*
 * Plays one seat of a two-client room over SignalR and counts what it sends and receives. A
 * subclass connects in JoinAsync through Build, and puts a timestamp and its slot in every
 * payload; its receive handler hands both back to Arrived, which sorts own echoes from the
 * partner's calls. JoinAsync has to finish before RunAsync, which sends on the connection it made.
 * Receive handlers, the send loop and the code reading the results may be on different threads,
 * hence the interlocked counters and the locked list.
 */
using System.Diagnostics;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Baralla.LoadBench;

/// <summary>One player of the load: connects, takes its seat, sends one small call every 500 ms as a match
/// does, and times the calls of its partner from send to arrival (both run in this process, on one clock).</summary>
internal abstract class BenchClient : IAsyncDisposable
{
    /// <summary>
    /// Guarded by a lock on the list itself; holds milliseconds, for partner calls that arrive
    /// while Recording is set.
    /// </summary>
    private readonly List<double> _latencies = new(256);
    private long _sent;
    private long _fromPartner;
    private long _fromSelf;
    private long _delivered;

    protected BenchClient(int slot) => Slot = slot;

    protected int Slot { get; }
    /// <summary>
    /// Null until Build runs, so sending or disposing before JoinAsync fails.
    /// </summary>
    protected HubConnection Hub { get; private set; } = null!;

    /// <summary>
    /// Set from outside while handlers run; volatile lets them see the change without a lock.
    /// </summary>
    public volatile bool Recording;
    public long Sent => Interlocked.Read(ref _sent);
    public long FromPartner => Interlocked.Read(ref _fromPartner);
    public long FromSelf => Interlocked.Read(ref _fromSelf);
    public long DeliveredWhileRecording => Interlocked.Read(ref _delivered);

    public List<double> Latencies
    {
        get
        {
            lock (_latencies)
                return [.. _latencies];
        }
    }

    protected HubConnection Build(Uri address)
    {
        Hub = new HubConnectionBuilder()
            .WithUrl(address, o =>
            {
                // Negotiation can only be skipped when WebSockets is the one transport allowed.
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .AddMessagePackProtocol()
            .Build();
        // Twice SignalR's default of 30 s, so a server slow under load is not taken for a dead one
        // as soon.
        Hub.ServerTimeout = TimeSpan.FromSeconds(60);
        return Hub;
    }

    public abstract Task JoinAsync(Uri server, string room);

    protected abstract Task SendAsync(long stamp);

    /// <summary>Sends every 500 ms from a random phase until <paramref name="stop"/>.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        try
        {
            // Spreads the clients over the 500 ms period, so they do not all send at the same
            // moment.
            await Task.Delay(Random.Shared.Next(500), stop);
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
            do
            {
                // The token is not passed to the send, so stopping takes effect between sends. A
                // call is counted only once its send has completed without an error.
                await SendAsync(Stopwatch.GetTimestamp());
                Interlocked.Increment(ref _sent);
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException)
        {
            // Done.
        }
    }

    protected void Arrived(long stamp, int fromSlot)
    {
        // Own echoes count here too, so each call can be delivered twice: a room sending 4 calls a
        // second yields 8 deliveries.
        if (Recording)
            Interlocked.Increment(ref _delivered);
        if (fromSlot == Slot)
        {
            Interlocked.Increment(ref _fromSelf);
            return;
        }
        // Counted outside the recording window as well, so that it can be set against the
        // partner's Sent, which also covers the whole run.
        Interlocked.Increment(ref _fromPartner);
        if (!Recording)
            return;
        var ms = Stopwatch.GetElapsedTime(stamp).TotalMilliseconds;
        lock (_latencies)
            _latencies.Add(ms);
    }

    public async ValueTask DisposeAsync() => await Hub.DisposeAsync();
}

/// <summary>A player of the game's match service: hello, a room of two, remote calls.</summary>
internal sealed class MatchBenchClient(int slot) : BenchClient(slot)
{
    public override async Task JoinAsync(Uri server, string room)
    {
        var hub = Build(new Uri(server, "match"));
        // Asynchronous continuations keep the rest of JoinAsync off the thread that is delivering
        // hub messages. The handlers are registered before the start, so no early reply is missed.
        var welcome = new TaskCompletionSource<HelloReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        hub.On<HelloReply>(MatchHubNames.OnWelcome, r => welcome.TrySetResult(r));
        hub.On<RoomSnapshot>(MatchHubNames.OnJoinedRoom, _ => joined.TrySetResult());
        hub.On<RoomFailure>(MatchHubNames.OnRoomFailed, f => joined.TrySetException(new InvalidOperationException(f.Message)));
        hub.On<RpcMessage>(MatchHubNames.OnRpc, call =>
        {
            // The casts unbox, so the types must be exactly those SendAsync encodes: a long stamp,
            // then an int slot.
            var args = WireReader.DecodeArgs(call.Args);
            Arrived((long)args[0]!, (int)args[1]!);
        });
        await hub.StartAsync();
        await hub.SendAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "bench" + Slot });
        await welcome.Task;
        // Slot 0 makes the room, so its JoinAsync must complete before slot 1 starts.
        if (Slot == 0)
            await hub.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = room, MaxPlayers = 2 });
        else
            await hub.SendAsync(MatchHubNames.JoinRoom, room);
        await joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    protected override Task SendAsync(long stamp) =>
        Hub.SendAsync(MatchHubNames.Rpc, "GameMultiplayer", "RPC_TirarCarta", WireWriter.EncodeArgs([stamp, Slot]));
}

/// <summary>A player of the bare hub: the same rhythm and fan-out with nothing in between.</summary>
internal sealed class EchoBenchClient(int slot) : BenchClient(slot)
{
    private string _room = "";

    public override async Task JoinAsync(Uri server, string room)
    {
        _room = room;
        var hub = Build(new Uri(server, "echo"));
        hub.On<byte[]>("Echo", payload => Arrived(BitConverter.ToInt64(payload, 0), payload[8]));
        await hub.StartAsync();
        // InvokeAsync waits until the server has run Join, so the client is in the group before it
        // sends.
        await hub.InvokeAsync("Join", room);
    }

    protected override Task SendAsync(long stamp)
    {
        // Eight bytes of timestamp, then the slot in byte 8, as the Echo handler reads them.
        var payload = new byte[9];
        BitConverter.TryWriteBytes(payload, stamp);
        payload[8] = (byte)Slot;
        return Hub.SendAsync("Send", _room, payload);
    }
}
