using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Baralla.Online;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Baralla.Server.Tests.Match;

/// <summary>What a connection can hold before and beside the rooms: a place at the door, a share of the
/// process's reading, an address's share of connections and new players.</summary>
public sealed class DoorTests
{
    private static readonly IPAddress Elsewhere = IPAddress.Parse("127.0.0.7");

    [Fact]
    public async Task Connections_that_never_say_hello_hold_no_place_and_are_closed_soon()
    {
        await using var server = await RunningServer.StartAsync("--Match:MaxUsers", "1", "--Match:HelloTimeoutMs", "600");
        var silent = new List<RawSocket>();
        for (var i = 0; i < 5; i++)
            silent.Add(await RawSocket.ConnectAsync(server.Address, Elsewhere));

        // The one place is free for a player who says hello, however many wait silently.
        await using var honest = OnlinePlayer.Connect(server.Address, "Anna");
        Assert.True(silent.All(s => s.IsOpen));

        await Task.WhenAll(silent.Select(s => s.Closed.Task)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(honest.Client.IsConnectedAndReady);
        foreach (var s in silent)
            await s.DisposeAsync();
    }

    public static TheoryData<string, byte[]> FramesOfAnyKind => new()
    {
        { "an unknown method", RawSocket.Frame(new InvocationMessage("NoSuchMethod", ["x"])) },
        { "arguments that do not bind", RawSocket.Frame(new InvocationMessage(MatchHubNames.Rpc, [1, 2, 3])) },
        { "a ping", RawSocket.Frame(PingMessage.Instance) },
        { "a refused call", RawSocket.Frame(new InvocationMessage(MatchHubNames.Rpc, ["GameMultiplayer", "Note", WireWriter.EncodeArgs(["x"])])) },
    };

    [Theory]
    [MemberData(nameof(FramesOfAnyKind))]
    public async Task A_flood_of_any_kind_of_frame_is_cut_off_while_another_room_plays_on(string kind, byte[] frame)
    {
        await using var server = await RunningServer.StartAsync("--Match:FloodRatePerSecond", "50", "--Match:FloodBurst", "20", "--Match:FloodStrikes", "10");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("calm", new RoomOptions(), a, b);
        await using var flooder = await RawSocket.ConnectAsync(server.Address, Elsewhere);
        await flooder.InvokeAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "flood" });

        // Until it is cut, for up to 60 s: a starved server lets the bucket fill again between frames (which
        // forgets the waits so far), so on a loaded machine the cut can take more frames than usual.
        var started = DateTime.UtcNow;
        while (!flooder.Closed.Task.IsCompleted && DateTime.UtcNow - started < TimeSpan.FromSeconds(60) && await flooder.TrySendAsync(frame))
        {
        }
        await flooder.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(MatchCodes.Flooding, flooder.Disconnect()?.Cause);

        a.Client.Rpc(TestTable.Id, "Note", "unaffected");
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);
    }

    public static TheoryData<string, byte[]> FramesTheGameNeverSends => new()
    {
        { "a stream item", RawSocket.Frame(new StreamItemMessage("1", 5)) },
        { "an unknown message type", RawSocket.Frame([0x92, 0x63, 0x80]) },
        { "a message that is not an array", RawSocket.Frame([0xC0]) },
        { "an empty frame", [0x00] },
        { "a size prefix longer than five bytes", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x92] },
        { "a frame larger than a message may be", [.. RawSocket.Frame(new byte[40_000])[..5]] },
    };

    [Theory]
    [MemberData(nameof(FramesTheGameNeverSends))]
    public async Task A_frame_the_game_never_sends_closes_its_connection(string kind, byte[] frame)
    {
        await using var server = await RunningServer.StartAsync();
        // From an address of its own: the liar's address is barred for a while after the cut.
        await using var liar = await RawSocket.ConnectAsync(server.Address, Elsewhere);
        await liar.InvokeAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "liar" });
        await liar.SendAsync(frame);
        // Pings would keep a wedged connection open for good.
        for (var i = 0; i < 20 && !liar.Closed.Task.IsCompleted; i++)
        {
            await liar.TrySendAsync(RawSocket.Frame(PingMessage.Instance));
            await Task.Delay(100);
        }
        Assert.True(liar.Closed.Task.IsCompleted, $"{kind} left the connection open");

        await using var honest = OnlinePlayer.Connect(server.Address, "Anna");
        Assert.True(honest.Client.IsConnectedAndReady);
    }

    [Fact]
    public async Task An_address_cut_off_is_refused_before_its_websocket_for_a_while_and_longer_when_it_comes_back()
    {
        await using var server = await RunningServer.StartAsync("--Match:CutBarMs", "2000", "--Match:MaxCutBarMs", "60000");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("calm", new RoomOptions(), a, b);
        Assert.Equal(HttpStatusCode.BadRequest, (await AskAsync(server.Address, Elsewhere)).Status);

        // Two connections of one address lie at once: both are cut, and the address waits one bar, not two.
        await using var liar = await RawSocket.ConnectAsync(server.Address, Elsewhere);
        await using var second = await RawSocket.ConnectAsync(server.Address, Elsewhere);
        await CutAsync(liar);
        await CutAsync(second);
        var barred = await AskAsync(server.Address, Elsewhere);
        Assert.Equal(HttpStatusCode.TooManyRequests, barred.Status);
        // 2 s and up to half as long again.
        Assert.InRange(barred.RetryAfter, 2, 3);
        await Assert.ThrowsAnyAsync<WebSocketException>(() => RawSocket.ConnectAsync(server.Address, Elsewhere));

        // Nobody else waits: another address connects, the match goes on.
        await using var other = await RawSocket.ConnectAsync(server.Address, IPAddress.Parse("127.0.0.8"));
        a.Client.Rpc(TestTable.Id, "Note", "unaffected");
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);

        // After the bar it may come back; cut again, it waits twice as long.
        await Task.Delay(TimeSpan.FromSeconds(barred.RetryAfter) + TimeSpan.FromMilliseconds(200));
        await using var back = await RawSocket.ConnectAsync(server.Address, Elsewhere);
        await CutAsync(back);
        var longer = await AskAsync(server.Address, Elsewhere);
        Assert.Equal(HttpStatusCode.TooManyRequests, longer.Status);
        Assert.InRange(longer.RetryAfter, 4, 6);
    }

    /// <summary>Sends a frame of a type the game never sends and waits for the cut.</summary>
    private static async Task CutAsync(RawSocket socket)
    {
        await socket.SendAsync(RawSocket.Frame([0x92, 0x63, 0x80]));
        await socket.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>A plain request to the hub's path from an address: what the door answers before any WebSocket.</summary>
    private static async Task<(HttpStatusCode Status, int RetryAfter)> AskAsync(Uri server, IPAddress from)
    {
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler);
        using var answer = await http.GetAsync(new Uri(server, MatchHubNames.Path.TrimStart('/')));
        // A refusal closes its connection: one kept alive for the next try would be held for nothing.
        if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            Assert.True(answer.Headers.ConnectionClose, "a refusal kept its connection alive");
        return (answer.StatusCode, (int)(answer.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0));
    }

    [Fact]
    public async Task An_address_beyond_its_connections_is_refused_and_another_address_is_not()
    {
        await using var server = await RunningServer.StartAsync("--Match:MaxConnectionsPerAddress", "3", "--Match:HelloTimeoutMs", "30000");
        var crowd = new List<RawSocket>();
        for (var i = 0; i < 3; i++)
            crowd.Add(await RawSocket.ConnectAsync(server.Address, Elsewhere));
        await using var oneTooMany = await RawSocket.ConnectAsync(server.Address, Elsewhere);
        await oneTooMany.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));

        await using var other = await RawSocket.ConnectAsync(server.Address, IPAddress.Parse("127.0.0.8"));
        await using var player = OnlinePlayer.Connect(server.Address, "Anna");
        await Task.Delay(300);
        Assert.True(other.IsOpen);
        Assert.True(crowd.All(c => c.IsOpen));
        foreach (var c in crowd)
            await c.DisposeAsync();
    }

    [Fact]
    public async Task Hellos_faster_than_an_address_may_make_players_are_refused_with_a_reason()
    {
        await using var server = await RunningServer.StartAsync("--Match:HellosPerAddressPerMinute", "1", "--Match:HelloBurstPerAddress", "2");
        // One after another: hellos of different connections may be served in any order.
        await using var first = await RawClient.ConnectAsync(server.Address, "one");
        await first.Welcome.Task.WaitAsync(TimeSpan.FromSeconds(20));
        await using var second = await RawClient.ConnectAsync(server.Address, "two");
        await second.Welcome.Task.WaitAsync(TimeSpan.FromSeconds(20));
        await using var third = await RawClient.ConnectAsync(server.Address, "three");
        var ended = await third.Ended.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(MatchCodes.TooManyConnections, ended.Cause);
        await third.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task The_game_hears_a_crowded_address_as_a_full_service()
    {
        await using var server = await RunningServer.StartAsync("--Match:MaxConnectionsPerAddress", "1");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = new OnlinePlayer(server.Address, "Biel");
        DisconnectCause? cause = null;
        b.Client.Disconnected += d => cause = d;
        b.Client.Connect();
        Players.RunUntil(() => cause != null, a, b);
        Assert.Equal(DisconnectCause.MaxUsersReached, cause);
    }
}
