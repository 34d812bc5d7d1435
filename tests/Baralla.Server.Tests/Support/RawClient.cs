/*
 * Drives the match hub over a SignalR connection and records what comes back. ConnectAsync builds
 * the connection, wires each hub message to a queue or a one-shot completion source, then starts
 * it and sends Hello. Messages that can repeat pile up in the queues, while a completion source
 * keeps its first value only. JoinAsync and CreateAsync wait for Welcome, send their request, then
 * wait for Joined.
 */
using System.Collections.Concurrent;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Baralla.Server.Tests;

/// <summary>A client that speaks to the hub directly, as a modified game could: it sends whatever it likes.</summary>
internal sealed class RawClient : IAsyncDisposable
{
    private RawClient(HubConnection connection) => Connection = connection;

    public HubConnection Connection { get; }
    public ConcurrentQueue<Refusal> Refusals { get; } = new();
    public ConcurrentQueue<RpcMessage> Calls { get; } = new();
    public ConcurrentQueue<RoomFailure> Failures { get; } = new();
    public ConcurrentQueue<RoomInfo> Rooms { get; } = new();
    /// <summary>
    /// Continuations run asynchronously, so a test awaiting this does not resume inside the SignalR
    /// handler that completes it and hold up later messages.
    /// </summary>
    public TaskCompletionSource<HelloReply> Welcome { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource<RoomSnapshot> Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource<DisconnectMessage> Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource<Exception?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<RawClient> ConnectAsync(Uri server, string nickname = "raw", int maxMessage = 1 << 20, string? rejoinToken = null, string? playerKey = null)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, "match"), o =>
            {
                o.ApplicationMaxBufferSize = maxMessage;
                o.Transports = HttpTransportType.WebSockets;
                // SignalR allows this only when WebSockets is the sole transport, as set above.
                o.SkipNegotiation = true;
            })
            .AddMessagePackProtocol()
            .Build();
        var raw = new RawClient(connection);
        // Handlers are registered before the start, so no early message arrives without one.
        connection.On<HelloReply>(MatchHubNames.OnWelcome, r => raw.Welcome.TrySetResult(r));
        connection.On<RoomSnapshot>(MatchHubNames.OnJoinedRoom, r => raw.Joined.TrySetResult(r));
        connection.On<Refusal>(MatchHubNames.OnRefused, r => raw.Refusals.Enqueue(r));
        connection.On<RpcMessage>(MatchHubNames.OnRpc, r => raw.Calls.Enqueue(r));
        connection.On<RoomFailure>(MatchHubNames.OnRoomFailed, r => raw.Failures.Enqueue(r));
        connection.On<RoomInfo[]>(MatchHubNames.OnRoomList, rows =>
        {
            // Successive lists run together: lists of 2 and 3 rooms leave five entries, and an
            // empty list leaves none.
            foreach (var row in rows)
                raw.Rooms.Enqueue(row);
        });
        connection.On<DisconnectMessage>(MatchHubNames.OnDisconnect, r => raw.Ended.TrySetResult(r));
        connection.Closed += e =>
        {
            // The exception is null when the connection closed without an error.
            raw.Closed.TrySetResult(e);
            return Task.CompletedTask;
        };
        await connection.StartAsync();
        await connection.SendAsync(MatchHubNames.Hello, new HelloRequest { Nickname = nickname, RejoinToken = rejoinToken, PlayerKey = playerKey });
        return raw;
    }

    public async Task<string> JoinAsync(string room)
    {
        var welcome = await Welcome.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await Connection.SendAsync(MatchHubNames.JoinRoom, room);
        // If no snapshot comes, this throws a TimeoutException after ten seconds; Refusals and
        // Failures may then hold the reason. Once Joined is set, a later call passes here at once
        // on the first snapshot.
        await Joined.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return welcome.UserId;
    }

    public async Task<string> CreateAsync(string room)
    {
        var welcome = await Welcome.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await Connection.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = room });
        await Joined.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return welcome.UserId;
    }

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();
}
