/*
 * Drives the game's match client against a real server in the same process and compares what each
 * player ends up seeing. Most tests seat two OnlinePlayer clients in a room, act through one and
 * run both until the other shows the effect. Where nothing should happen, they run for a fixed
 * short time and check that the state is unchanged. The last tests need ports where nothing
 * listens, which FreePort finds.
 */
using Baralla.Engine;
using Baralla.Online;
using Baralla.Screens;
using Baralla.Server.Match;

namespace Baralla.Server.Tests.Online;

/// <summary>The match client against the real server: its clock, room properties, screens, names and disconnects.</summary>
public class ClientTests
{
    /// <summary>
    /// The offset moves the server's clock. With int.MaxValue - 300 there are 300 ms left before it
    /// jumps to int.MinValue, and the first run of 0.4 s outlasts them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue - 300)] // the 32-bit clock wraps to negative values during the test
    public async Task The_clients_estimate_of_the_server_clock_is_within_5_ms(int offset)
    {
        await using var server = await RunningServer.StartAsync("--Match:ClockOffsetMs", offset.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The server's own clock, read directly from its services, so the reference value has no
        // network delay in it.
        var clock = server.App.Services.GetRequiredService<ServerClock>();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        Players.RunFor(0.4, a);

        // A loaded machine can stretch every round trip the estimate has seen: keep the client talking until
        // nine readings agree with the server within 5 ms, for up to 30 s.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The largest value makes the loop run at least once, and makes the final check fail if
        // nine readings were never gathered.
        var median = int.MaxValue;
        while (median > 5 && DateTime.UtcNow < deadline)
        {
            var errors = new List<int>();
            while (errors.Count < 9 && DateTime.UtcNow < deadline)
            {
                var before = clock.Now;
                var estimate = a.Client.ServerTimestamp;
                var after = clock.Now;
                // Stands before the check, so that rejected readings are spaced out as well.
                Thread.Sleep(30);
                // Both readings of the server bracket the estimate's moment; a bracket the scheduler stretched
                // says nothing about the estimate.
                if (unchecked(after - before) > 1)
                    continue;
                // The difference is taken unchecked so that it survives the wrap: from
                // int.MaxValue to int.MinValue it is 1. Halved as a whole number that gives 0, so
                // the middle is then the first reading.
                var middle = unchecked(before + (int)((uint)unchecked(after - before) / 2));
                // Also right across the wrap: an estimate of int.MinValue + 1 against a middle of
                // int.MaxValue gives 2.
                errors.Add(Math.Abs(unchecked(estimate - middle)));
            }
            // Fewer than nine means the 30 s are over; the median of the last full round then
            // decides.
            if (errors.Count < 9)
                break;
            errors.Sort();
            // The fifth of nine sorted errors, so up to four bad readings cannot spoil the result.
            median = errors[errors.Count / 2];
            if (median > 5)
                Players.RunFor(0.5, a);
        }
        Assert.InRange(median, 0, 5);
        // Without this the second case could pass without ever having crossed the wrap.
        if (offset != 0)
            Assert.True(clock.Now < 0, "the clock should have wrapped");
    }

    [Fact]
    public async Task Property_changes_reach_every_member_with_the_setters_stamp()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("timer", new RoomOptions(), a, b);

        a.Client.SetCustomProperties(new Dictionary<string, object?> { [MatchMessages.TIME] = -5, [MatchMessages.USER] = a.Client.UserId });
        // The setter waits for its own change too: it comes back to it as to any other member.
        Players.RunUntil(() => a.Properties.Count == 1 && b.Properties.Count == 1, a, b);
        // Leaves TIME out on purpose, to show below that an update adds to the room's properties
        // and does not replace them all.
        a.Client.SetCustomProperties(new Dictionary<string, object?> { [MatchMessages.TIME_OTHER] = 77, [MatchMessages.USER] = a.Client.UserId });
        Players.RunUntil(() => b.Properties.Count == 2, a, b);

        Assert.All(b.Properties, p => Assert.Equal(a.Client.UserId, p.SenderId));
        // The later update leaves the older key in the room.
        Assert.Equal(-5, b.Client.CurrentRoom!.CustomProperties[MatchMessages.TIME]);
        Assert.Equal(77, b.Client.CurrentRoom.CustomProperties[MatchMessages.TIME_OTHER]);

        // A member that joins later finds them.
        a.Client.SetRoomOptions(isOpen: true);
        await using var c = OnlinePlayer.Connect(server.Address, "Carla");
        b.Client.LeaveRoom();
        // The two requests travel on separate connections, so b must be seen to be out before c
        // asks to join.
        Players.RunUntil(() => !b.Client.InRoom, a, b);
        c.Client.JoinRoom("timer");
        Players.RunUntil(() => c.Client.InRoom, a, c);
        Assert.Equal(77, c.Client.CurrentRoom!.CustomProperties[MatchMessages.TIME_OTHER]);
    }

    [Fact]
    public async Task The_masters_screen_opens_on_the_other_members_with_synchronisation_on()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        foreach (var p in new[] { a, b })
        {
            // Empty nodes stand for the real screens; only the name of the open screen matters
            // here.
            p.Runtime.Screens.Register("MultiplayerScene", _ => new Node("lobby"));
            p.Runtime.Screens.Register("GameSceneMultiplayer", _ => new Node("table"));
            p.Runtime.Screens.OpenNow("MultiplayerScene");
            p.Client.AutomaticallySyncScene = true;
        }
        Players.SeatAll("sync", new RoomOptions(), a, b);

        // Both players' runtimes live in one process, so the right one is made current before its
        // client opens a screen.
        a.Runtime.MakeCurrent();
        a.Client.LoadScreen("GameSceneMultiplayer");
        Players.RunUntil(() => b.Runtime.Screens.CurrentName == "GameSceneMultiplayer", a, b);
        Assert.Equal("GameSceneMultiplayer", a.Runtime.Screens.CurrentName);

        // The other member asking does not move the master.
        b.Runtime.MakeCurrent();
        b.Client.LoadScreen("MultiplayerScene");
        // Nothing should reach the master, so there is no event to wait for, only a short time to
        // let pass.
        Players.RunFor(0.3, a, b);
        Assert.Equal("GameSceneMultiplayer", a.Runtime.Screens.CurrentName);
    }

    [Fact]
    public async Task Nicknames_reach_the_room_and_their_changes_follow()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "  Biel\u0007 with a very long name that goes on and on  ");
        Players.SeatAll("names", new RoomOptions(), a, b);

        var seen = a.Client.PlayerListOthers.Single();
        // The outer spaces and the control character are gone and the name is cut. What is left
        // has 31 characters, and the next one in the name sent was a space.
        Assert.Equal("Biel with a very long name that", seen.NickName);
        b.Client.NickName = "Bel";
        Players.RunUntil(() => a.Client.PlayerListOthers.Single().NickName == "Bel", a, b);
    }

    [Fact]
    public async Task Disconnecting_on_request_ends_the_seat_and_says_so()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        // A seat is kept 10 s for a player whose connection drops. Leaving on request must give it
        // up, and the other member is told that Biel is gone.
        Players.SeatAll("bye", new RoomOptions { PlayerTtl = 10_000 }, a, b);

        b.Client.Disconnect();
        Players.RunUntil(() => b.Events.Contains("disconnected ClientRequest") && a.Events.Contains("gone Biel"), a, b);
        Assert.False(b.Client.IsReconnecting);
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_is_reported_as_unreachable()
    {
        // Nothing listens on this port, so the attempt has no server to reach.
        var port = FreePort();
        await using var a = new OnlinePlayer(new Uri($"http://127.0.0.1:{port}/"), "Anna");
        a.Client.Connect();
        Players.RunUntil(() => a.Events.Contains("disconnected ServerUnreachable"), a);
        Assert.False(a.Client.IsConnectedAndReady);
    }

    [Fact]
    public async Task A_client_given_a_dead_address_first_connects_through_the_next_one_at_once()
    {
        await using var server = await RunningServer.StartAsync();
        var dead = new Uri($"http://127.0.0.1:{FreePort()}/");
        await using var a = new OnlinePlayer([dead, server.Address], "Anna");
        var started = DateTime.UtcNow;
        a.Client.Connect();
        Players.RunUntil(() => a.Client.IsConnectedAndReady, a);

        // The very first connection: no pause after the dead address, no reconnection, no unreachable report.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0, 5);
        // The whole list is compared, so a disconnect reported on the way to the second address
        // would fail the test.
        Assert.Equal(["connected"], a.Events);
        Assert.False(a.Client.IsReconnecting);
    }

    internal static int FreePort()
    {
        // Port 0 lets the system pick a free port, whose number is known only after Start. Once
        // the listener stops, nothing answers there.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
