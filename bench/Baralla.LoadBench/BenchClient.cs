using System.Diagnostics;
using Baralla.Online.Wire;
using Baralla.Rules;
using Baralla.Server.Referee;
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
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .AddMessagePackProtocol()
            .Build();
        Hub.ServerTimeout = TimeSpan.FromSeconds(60);
        // Pinged well within the server's client timeout, as the game does: seating thousands of rooms takes
        // longer than it, and a client that waits for its partner is not a client that went away.
        Hub.KeepAliveInterval = TimeSpan.FromSeconds(2);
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

/// <summary>What the two players of one room share in this process: the send time of each call of each
/// player, in the order sent, which the partner takes as the calls arrive.</summary>
internal sealed class BenchPair
{
    public System.Collections.Concurrent.ConcurrentQueue<long>[] Sent { get; } = [new(), new()];
}

/// <summary>
/// A player of the game's match service: hello, a room of two, and real matches, so that every call of the
/// table goes past the referee as in play. The dealer (slot 0) deals; on each beat a player makes its move
/// when its match waits for it and no move of its own is on its way, and otherwise sends a call the referee
/// passes through (as often as the game's own turn-timer updates come). Each player follows its match from
/// the calls it receives, so it never moves before the server has seen the move before.
/// </summary>
internal sealed class MatchBenchClient(int slot, BenchPair pair) : BenchClient(slot)
{
    private static readonly byte[] Beat = WireWriter.EncodeArgs([0]);
    private readonly Lock _gate = new();
    private readonly Random _random = new(slot * 7919 + Environment.ProcessId);
    private RefereedMatch? _match;
    private bool _moveOnItsWay;
    private string _userId = "";

    static MatchBenchClient() => BenchCards.Register();

    public static int Refusals;

    public override async Task JoinAsync(Uri server, string room)
    {
        var hub = Build(new Uri(server, "match"));
        var welcome = new TaskCompletionSource<HelloReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        hub.On<HelloReply>(MatchHubNames.OnWelcome, r => welcome.TrySetResult(r));
        hub.On<RoomSnapshot>(MatchHubNames.OnJoinedRoom, _ => joined.TrySetResult());
        hub.On<RoomFailure>(MatchHubNames.OnRoomFailed, f => joined.TrySetException(new InvalidOperationException(f.Message)));
        hub.On<Refusal>(MatchHubNames.OnRefused, r =>
        {
            if (Interlocked.Increment(ref Refusals) == 1)
                Console.Error.WriteLine($"refused {r.What}: {r.Reason}");
        });
        hub.On<RpcMessage>(MatchHubNames.OnRpc, Received);
        await hub.StartAsync();
        await hub.SendAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "bench" + Slot });
        _userId = (await welcome.Task).UserId;
        if (Slot == 0)
            await hub.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = room, MaxPlayers = 2 });
        else
            await hub.SendAsync(MatchHubNames.JoinRoom, room);
        await joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private void Received(RpcMessage call)
    {
        var from = call.Sender == _userId ? Slot : 1 - Slot;
        lock (_gate)
        {
            if (TableMove.Read(call.Method, call.Args, out _) is { } move)
            {
                if (move.Kind == TableMoveKind.Deck)
                {
                    _match = new RefereedMatch("bench", ["0", "1"], [null, null]);
                    _match.Deal(0, move.Number, move.Deck!);
                }
                else
                {
                    _match?.Play(from, move.Number, move.Leads);
                }
                if (from == Slot)
                    _moveOnItsWay = false;
            }
        }
        long stamp = 0;
        if (from != Slot && !pair.Sent[from].TryDequeue(out stamp))
            stamp = System.Diagnostics.Stopwatch.GetTimestamp();
        Arrived(stamp, from);
    }

    protected override Task SendAsync(long stamp)
    {
        string method;
        byte[] args;
        lock (_gate)
        {
            (method, args) = NextCall();
            if (method != "Beat")
                _moveOnItsWay = true;
        }
        pair.Sent[Slot].Enqueue(stamp);
        return Hub.SendAsync(MatchHubNames.Rpc, TableMessages.TableObject, method, args);
    }

    private (string Method, byte[] Args) NextCall()
    {
        if (_moveOnItsWay)
            return ("Beat", Beat);
        if (_match is not { IsOver: false })
            return Slot == 0 ? (TableMessages.SendDeck, BenchCards.NewDeal(_random)) : ("Beat", Beat);
        if (_match.ToMove != Slot)
            return ("Beat", Beat);
        return (TableMessages.PlayCard, WireWriter.EncodeArgs([_match.FirstHeld(Slot), _match.NextPlayLeads]));
    }
}

/// <summary>The card as the game sends it, for the bench's deals.</summary>
internal static class BenchCards
{
    public static void Register() => CustomTypes.Register(typeof(Card), KnownCustomTypes.Card, (stream, value) =>
    {
        var card = (Card)value;
        Span<byte> body = stackalloc byte[KnownCustomTypes.CardLength];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(body, card.pal);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(body[4..], card.numero);
        stream.Write(body);
        return KnownCustomTypes.CardLength;
    }, (stream, _) =>
    {
        Span<byte> body = stackalloc byte[KnownCustomTypes.CardLength];
        stream.ReadExactly(body);
        return new Card(System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[4..]));
    });

    /// <summary>A starter and a shuffled deck, as the dealer's first call.</summary>
    public static byte[] NewDeal(Random random)
    {
        var deck = new List<Card>(48);
        Deck.inicialitzarBaralla(deck, 12, random);
        return WireWriter.EncodeArgs([random.Next(1, 3), deck.ToArray()]);
    }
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
