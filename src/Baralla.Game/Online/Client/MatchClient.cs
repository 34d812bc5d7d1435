using System.Threading.Channels;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Baralla.Online;

/// <summary>
/// The match service's client over SignalR (MessagePack). Connections, the send queue and the clock's round
/// trips run on worker threads; everything the service says is posted to the runtime's dispatcher and
/// applied there, so the state below and every notice belong to the main thread. A dropped connection with
/// a held seat is taken back automatically, with the same user id, within the room's player time.
/// </summary>
public sealed partial class MatchClient : IMatchClient, IAsyncDisposable
{
    /// <summary>Largest parameter payload the client sends; the service ends connections whose messages pass 32 KB.</summary>
    public const int MaxPayloadBytes = 30 * 1024;

    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(2);

    // Tries go on a little past the player time, so a client that comes back just too late learns that
    // its seat is gone and stays connected for the lobby instead of ending up disconnected.
    private const int RejoinGraceMs = 2000;

    private readonly Runtime _runtime;
    private readonly ServerAddresses _servers;
    private int _serverIndex;
    private Uri? _serverAddress;
    private int _serverCount = 1;
    private readonly NetworkedObjects _objects = new();
    private readonly ClockEstimate _clock = new();
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _life = new();
    private readonly Lock _linkGate = new();
    private TaskCompletionSource<HubConnection> _linkReady = NewLinkWait();
    private HubConnection? _link;
    private int _epoch;
    private long _requestsSent;
    private long _noticesReceived;

    // Main-thread state.
    private int _generation;
    private bool _connecting;
    private bool _ready;
    private bool _reconnecting;
    private bool _closeRequested;
    private DisconnectCause? _serverCause;
    private bool _inLobby;
    private bool _lobbyAsked;
    private bool _leaveAsked;
    private string? _userId;
    private (string Id, int Rating, bool Provisional) _localPlayer = ("", 0, false);
    private string? _rejoinToken;
    private long _lastSeq;
    private string? _pendingCreate;
    private MatchRoom? _room;
    private string _nickName = "";

    private sealed record Outgoing(int Epoch, string Method, object?[] Args, PendingCall? Call = null);

    /// <summary>A client of <paramref name="runtime"/> for the service at <paramref name="server"/>.</summary>
    public MatchClient(Runtime runtime, Uri server)
        : this(runtime, [server])
    {
    }

    /// <summary>A client of one service at several addresses (its nodes): it uses the first, and when the one
    /// it uses cannot be reached it tries the next, in turn.</summary>
    public MatchClient(Runtime runtime, IReadOnlyList<Uri> servers)
        : this(runtime, (ServerAddresses)(_ => Task.FromResult(servers)))
    {
    }

    /// <summary>A client whose service address is found when it first connects (the game may have to start
    /// its own service first).</summary>
    public MatchClient(Runtime runtime, Func<CancellationToken, Task<Uri>> server)
        : this(runtime, (ServerAddresses)(async cancel => [await server(cancel).ConfigureAwait(false)]))
    {
    }

    /// <summary>As above, for a service found at several addresses.</summary>
    public MatchClient(Runtime runtime, ServerAddresses servers)
    {
        _runtime = runtime;
        _servers = servers;
        _ = PumpAsync(_life.Token);
    }

    public bool IsConnectedAndReady => _ready;
    public bool IsReconnecting => _reconnecting;
    public bool InLobby => _inLobby;
    public bool InRoom => _room != null;
    public string? UserId => _userId;
    public MatchRoom? CurrentRoom => _room;
    public bool IsMasterClient => _room != null && _room.MasterClientId == _userId;
    public bool AutomaticallySyncScene { get; set; }
    public int ServerTimestamp => _clock.Now;
    public int CountOfPlayers { get; private set; }
    public int CountOfRooms { get; private set; }
    public Uri? ServerAddress => Volatile.Read(ref _serverAddress);

    /// <summary>The shortest round trip to the service seen lately, in milliseconds.</summary>
    public double RoundTripMs => _clock.BestRoundTrip;

    /// <summary>Requests sent to the service so far (calls, property changes, room and lobby requests, clock
    /// round trips not included).</summary>
    public long RequestsSent => Interlocked.Read(ref _requestsSent);

    /// <summary>Notices the service sent this client so far.</summary>
    public long NoticesReceived => Interlocked.Read(ref _noticesReceived);

    /// <summary>Calls waiting for networked objects that have not registered.</summary>
    public int HeldCallCount => _objects.HeldCount;

    public IReadOnlyList<MatchPlayer> PlayerListOthers => _room == null ? [] : _room.Players.FindAll(p => !p.IsLocal);

    public string? PlayerKey { get; set; }

    public (string Id, int Rating, bool Provisional) LocalPlayer => _localPlayer;

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            if (_ready)
                Enqueue(MatchHubNames.SetNickname, _nickName);
        }
    }

    public void Connect()
    {
        if (_connecting || _ready || _reconnecting)
            return;
        _connecting = true;
        _closeRequested = false;
        _serverCause = null;
        StartLink(new HelloRequest { Nickname = _nickName, PlayerKey = PlayerKey }, deadline: null);
    }

    public void Disconnect()
    {
        if (!_connecting && !_ready && !_reconnecting)
            return;
        _closeRequested = true;
        Interlocked.Increment(ref _epoch);
        if (_reconnecting || _connecting && _link == null)
        {
            // Nothing is open to close: end the attempt here.
            _generation++;
            Closed(DisconnectCause.ClientRequest);
            return;
        }
        HubConnection? link;
        lock (_linkGate)
            link = _link;
        if (link != null)
            _ = CloseAsync(link, leave: _room != null && _ready);
    }

    /// <summary>A room's seat is given up before the connection closes, so the others need not wait out the
    /// player time for a player that chose to go.</summary>
    private static async Task CloseAsync(HubConnection link, bool leave)
    {
        try
        {
            if (leave)
            {
                // The service handles a closing connection alongside its last requests, so the close waits
                // until the service has confirmed the leave.
                var left = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                using var confirmation = link.On<int>(MatchHubNames.OnLeftRoom, _ => left.TrySetResult());
                await link.SendAsync(MatchHubNames.LeaveRoom).ConfigureAwait(false);
                await left.Task.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The seat then goes with the player time.
        }
        await link.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        _life.Cancel();
        HubConnection? link;
        lock (_linkGate)
            link = _link;
        if (link != null)
            await link.DisposeAsync().ConfigureAwait(false);
        _life.Dispose();
    }

    // ---- The connection -------------------------------------------------------------------------------

    /// <summary>Opens a connection on a worker thread and says hello; with a deadline it keeps trying until
    /// then (taking a seat back), otherwise it tries once.</summary>
    private void StartLink(HelloRequest hello, DateTime? deadline)
    {
        var generation = ++_generation;
        _ = Task.Run(async () =>
        {
            var delay = TimeSpan.FromMilliseconds(100);
            var tries = 0;
            while (!_life.IsCancellationRequested && generation == Volatile.Read(ref _generation))
            {
                var error = await TryOpenAsync(generation, hello).ConfigureAwait(false);
                if (error == null)
                    return;
                // The next address of the service is tried at once; the pause comes after a round of all.
                if (++tries % Volatile.Read(ref _serverCount) != 0 && (deadline == null || DateTime.UtcNow < deadline))
                    continue;
                if (deadline == null || DateTime.UtcNow + delay >= deadline)
                {
                    Post(generation, () => Closed(deadline == null ? DisconnectCause.ServerUnreachable : DisconnectCause.ConnectionLost));
                    return;
                }
                await Task.Delay(delay).ConfigureAwait(false);
                delay = TimeSpan.FromMilliseconds(Math.Min(delay.TotalMilliseconds * 2, 1000));
            }
        });
    }

    private async Task<Exception?> TryOpenAsync(int generation, HelloRequest hello)
    {
        HubConnection? link = null;
        try
        {
            var servers = await _servers(_life.Token).ConfigureAwait(false);
            Volatile.Write(ref _serverCount, Math.Max(1, servers.Count));
            var server = servers[(int)((uint)Volatile.Read(ref _serverIndex) % (uint)servers.Count)];
            Volatile.Write(ref _serverAddress, server);
            link = new HubConnectionBuilder()
                .WithUrl(new Uri(server, MatchHubNames.Path.TrimStart('/')), o =>
                {
                    o.Transports = HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                })
                .AddMessagePackProtocol()
                .Build();
            link.KeepAliveInterval = TimeSpan.FromSeconds(5);
            link.ServerTimeout = TimeSpan.FromSeconds(15);
            Listen(link, generation);
            // The end of a connection is reported once it is the client's link, and only once, however it
            // is noticed: by the event, or by finding it already closed when it is installed.
            var installed = 0;
            var reported = 0;
            var opened = link;
            void ReportClosed()
            {
                if (Interlocked.Exchange(ref reported, 1) != 0)
                    return;
                LinkLost(opened);
                Post(generation, OnLinkClosed);
            }
            link.Closed += _ =>
            {
                if (Volatile.Read(ref installed) == 1)
                    ReportClosed();
                return Task.CompletedTask;
            };
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_life.Token);
            timeout.CancelAfter(ConnectTimeout);
            await link.StartAsync(timeout.Token).ConfigureAwait(false);
            await link.SendAsync(MatchHubNames.Hello, hello, timeout.Token).ConfigureAwait(false);
            if (generation != Volatile.Read(ref _generation))
                throw new OperationCanceledException("the attempt was given up meanwhile");
            lock (_linkGate)
            {
                _link = link;
                _linkReady.TrySetResult(link);
            }
            Volatile.Write(ref installed, 1);
            if (link.State != HubConnectionState.Connected)
                ReportClosed();
            _ = PingAsync(link);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // This address did not answer: the next try goes to the service's next one.
            Interlocked.Increment(ref _serverIndex);
            if (link != null)
                await link.DisposeAsync().ConfigureAwait(false);
            return e;
        }
    }

    private void LinkLost(HubConnection link)
    {
        lock (_linkGate)
        {
            if (_link != link)
                return;
            _link = null;
            if (_linkReady.Task.IsCompleted)
                _linkReady = NewLinkWait();
        }
    }

    /// <summary>A connection ended (main thread): by request, by the service's word, or by a drop, which is
    /// taken back while the room holds the seat.</summary>
    private void OnLinkClosed()
    {
        var wasReady = _ready;
        _ready = false;
        _connecting = false;
        if (_closeRequested)
        {
            Closed(DisconnectCause.ClientRequest);
            return;
        }
        if (_serverCause is { } cause)
        {
            Closed(cause);
            return;
        }
        if (wasReady && _room is { PlayerTtl: > 0 } room && _rejoinToken != null)
        {
            _reconnecting = true;
            _inLobby = _lobbyAsked = false;
            Logs.warn($"The connection to the match service dropped; taking the seat in '{room.Name}' back.");
            StartLink(new HelloRequest { Nickname = _nickName, RejoinToken = _rejoinToken, LastCallSeq = _lastSeq, PlayerKey = PlayerKey },
                DateTime.UtcNow.AddMilliseconds(room.PlayerTtl + RejoinGraceMs));
            return;
        }
        Closed(DisconnectCause.ConnectionLost);
    }

    /// <summary>The client is disconnected for good: state goes, and the game is told.</summary>
    private void Closed(DisconnectCause cause)
    {
        Interlocked.Increment(ref _epoch);
        var hadRoom = _room != null;
        var hadLobby = _inLobby;
        _ready = _connecting = _reconnecting = _inLobby = _lobbyAsked = _leaveAsked = false;
        _room = null;
        _objects.DropHeld();
        ForgetUnconfirmed();
        _returning = false;
        _catchUpTo = null;
        if (hadLobby)
            LeftLobby?.Invoke();
        if (hadRoom)
            LeftRoom?.Invoke(LeaveCause.Disconnected);
        Disconnected?.Invoke(cause);
    }

    /// <summary>Round trips for the clock estimate: a quick few after connecting, then one now and then.</summary>
    private async Task PingAsync(HubConnection link)
    {
        try
        {
            for (var i = 0; !_life.IsCancellationRequested && link.State == HubConnectionState.Connected; i++)
            {
                var sent = ClockEstimate.LocalMs;
                var serverTime = await link.InvokeAsync<int>(MatchHubNames.GetServerTime, _life.Token).ConfigureAwait(false);
                _clock.Add(sent, serverTime, ClockEstimate.LocalMs);
                await Task.Delay(i < 6 ? TimeSpan.FromMilliseconds(20) : PingInterval, _life.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The connection ended; the next one pings again.
        }
    }

    // ---- Sending --------------------------------------------------------------------------------------

    /// <summary>Queues a request; one worker sends the queue in order, waiting out a reconnection. Requests
    /// queued before a disconnection are dropped with it.</summary>
    private void Enqueue(string method, params object?[] args) =>
        _outgoing.Writer.TryWrite(new Outgoing(Volatile.Read(ref _epoch), method, args));

    private async Task PumpAsync(CancellationToken stop)
    {
        var reader = _outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync(stop).ConfigureAwait(false))
            {
                while (reader.TryPeek(out var item))
                {
                    if (item.Epoch != Volatile.Read(ref _epoch))
                    {
                        reader.TryRead(out _);
                        continue;
                    }
                    Task<HubConnection> ready;
                    lock (_linkGate)
                        ready = _linkReady.Task;
                    var link = await ready.WaitAsync(stop).ConfigureAwait(false);
                    if (item.Epoch != Volatile.Read(ref _epoch))
                        continue;
                    try
                    {
                        await link.SendCoreAsync(item.Method, item.Args, stop).ConfigureAwait(false);
                        if (item.Call != null)
                            item.Call.WrittenOn = link;
                        Interlocked.Increment(ref _requestsSent);
                        reader.TryRead(out _);
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        // The connection broke under the send: the request waits for the next one.
                        LinkLost(link);
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed.
        }
    }

    private void Post(int generation, Action action) => _runtime.Dispatcher.Post(() =>
    {
        if (generation == _generation)
            action();
    });

    private static TaskCompletionSource<HubConnection> NewLinkWait() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>Finds the addresses of the match service, in the order to try them.</summary>
public delegate Task<IReadOnlyList<Uri>> ServerAddresses(CancellationToken cancel);
