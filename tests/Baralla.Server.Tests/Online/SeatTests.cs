/*
 * Checks what becomes of a player's room seat when its connection is cut, replaced or given up,
 * running real clients against a server started for each test. Biel's client usually connects
 * through a FlakyLink, where Cut drops the connection and Down keeps a new one from getting
 * through, while Anna connects directly and her event list shows what the room was told. The
 * Players helpers turn the frames of the players handed to them until a condition holds, so a wait
 * has to include the clients whose progress it depends on.
 */
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>A seat through dropped connections: kept within the player time, lost after it, taken over by a new connection.</summary>
public class SeatTests
{
    [Fact]
    public async Task A_player_whose_connection_drops_comes_back_within_the_player_time_to_the_same_seat()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(link.Address, "Biel");
        // The 5000 ms player time has to outlast the whole outage below, or the seat would expire
        // before Biel returns.
        Players.SeatAll("steady", new RoomOptions { PlayerTtl = 5000 }, a, b);
        var id = b.Client.UserId;
        a.Client.Rpc(TestTable.Id, "Note", "before");
        // Waiting until Biel holds the first call fixes its place ahead of the two made during the
        // outage, which the order check relies on.
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);

        // Down is set before the cut; the other way round, the client could reconnect before the
        // outage was noticed.
        link.Down = true;
        link.Cut();
        // Both ends must have seen the drop before anything is said, otherwise the next calls
        // could travel over the old connection and the test would not cover waiting messages.
        Players.RunUntil(() => b.Client.IsReconnecting && a.Events.Contains("inactive Biel"), a, b);
        Assert.True(b.Client.InRoom);
        // What is said meanwhile is not lost: A's call waits in the room, B's waits in its client.
        a.Client.Rpc(TestTable.Id, "Note", "while away");
        b.Client.Rpc(TestTable.Id, "Note", "sent while away");
        Players.RunFor(0.3, a, b);
        link.Down = false;

        Players.RunUntil(() => b.Events.Contains("reconnected") && a.Events.Contains("active Biel"), a, b);
        // A caller receives its own calls too, so each table ends with three: one from before the
        // drop and two from during it.
        Players.RunUntil(() => b.Table.Calls.Count == 3 && a.Table.Calls.Count == 3, a, b);
        Assert.Equal(id, b.Client.UserId);
        Assert.Equal(["before", "while away", "sent while away"], b.Table.Calls.Select(c => c.Call));
        // Compares element by element, so both tables must have seen the same calls in the same
        // order.
        Assert.Equal(b.Table.Calls, a.Table.Calls);
        Assert.DoesNotContain("gone Biel", a.Events);
        Assert.Equal(2, a.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task A_player_that_comes_back_after_the_player_time_has_lost_its_seat_and_the_others_are_told()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(link.Address, "Biel");
        Players.SeatAll("fragile", new RoomOptions { PlayerTtl = 1500 }, a, b);
        var id = b.Client.UserId;

        link.Down = true;
        link.Cut();
        // The link stays down until Anna is told, which guarantees that the 1500 ms have run out
        // on the server before Biel can get back.
        Players.RunUntil(() => a.Events.Contains("gone Biel"), a, b);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
        link.Down = false;

        // Back just too late: the seat is gone, and the client stays connected as a new player.
        Players.RunUntil(() => b.Events.Contains("left SeatExpired"), a, b);
        Assert.True(b.Client.IsConnectedAndReady);
        // A changed user id shows that the returning client was admitted as someone new and not
        // matched to its former seat.
        Assert.NotEqual(id, b.Client.UserId);
        Assert.False(b.Client.InRoom);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task A_player_back_on_a_new_connection_before_the_server_saw_the_old_one_drop_takes_its_seat_over()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        a.Client.CreateRoom("takeover", new RoomOptions { PlayerTtl = 5000 });
        Players.RunUntil(() => a.Client.InRoom, a);
        await using var old = await RawClient.ConnectAsync(server.Address, "Biel");
        var id = await old.JoinAsync("takeover");
        var token = (await old.Welcome.Task).RejoinToken;

        // The old connection is still open here, so the server meets two connections for one seat
        // and has only the token to link them.
        await using var fresh = await RawClient.ConnectAsync(server.Address, "Biel", rejoinToken: token);
        var welcome = await fresh.Welcome.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(id, welcome.UserId);
        Assert.Equal("takeover", welcome.Room?.Name);
        // The server closes the replaced connection, leaving a single one to receive the seat's
        // messages.
        await old.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        a.Client.Rpc(TestTable.Id, "Note", "to the new connection");
        // Only Anna needs frames, so the condition ticks her itself; the raw client receives
        // without being ticked.
        Assert.True(Players.TryUntil(() => { a.Tick(); return fresh.Calls.Any(); }));
        // Gives a late departure notice time to arrive, since the absence check below would prove
        // little straight after the takeover.
        Players.RunFor(0.3, a);
        Assert.Equal(2, a.Client.CurrentRoom!.PlayerCount);
        Assert.DoesNotContain("gone Biel", a.Events);
    }

    [Fact]
    public async Task A_client_that_cannot_reach_the_service_within_the_player_time_is_disconnected()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(link.Address, "Biel");
        Players.SeatAll("gone", new RoomOptions { PlayerTtl = 300 }, a, b);

        link.Down = true;
        link.Cut();
        Players.RunUntil(() => b.Events.Contains("disconnected ConnectionLost"), a, b);

        // The wait stops on the disconnect event, so the one before it must be the room being
        // left: the seat goes first, then the connection.
        Assert.Equal("left Disconnected", b.Events[^2]);
        Assert.False(b.Client.InRoom);
        Assert.Contains("gone Biel", a.Events);
    }

    [Fact]
    public async Task A_drop_in_a_room_without_player_time_gives_the_seat_up_at_once()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(link.Address, "Biel");
        Players.SeatAll("quick", new RoomOptions { PlayerTtl = 0 }, a, b);

        // Down is not set, so the link would still accept a new connection; the client gives up
        // because of the zero player time, not because the service is out of reach.
        link.Cut();
        Players.RunUntil(() => a.Events.Contains("gone Biel") && b.Events.Contains("disconnected ConnectionLost"), a, b);
        Assert.Equal(["left Disconnected", "disconnected ConnectionLost"], b.Events.TakeLast(2));
        Assert.False(b.Client.IsReconnecting);
    }

    [Fact]
    public async Task The_master_passes_to_the_next_member_when_it_leaves()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        await using var c = OnlinePlayer.Connect(server.Address, "Carla");
        Players.SeatAll("crown", new RoomOptions { MaxPlayers = 3 }, a, b, c);
        Assert.True(a.Client.IsMasterClient);
        Assert.False(b.Client.IsMasterClient);

        a.Client.LeaveRoom();
        Players.RunUntil(() => b.Events.Contains("master Biel") && c.Events.Contains("master Biel"), a, b, c);

        Assert.True(b.Client.IsMasterClient);
        Assert.False(c.Client.IsMasterClient);
        Assert.Equal(["Carla"], b.Client.PlayerListOthers.Select(p => p.NickName));
        // The new master's word counts now.
        b.Client.SetRoomOptions(isVisible: false);
        // The change is read from Carla's copy of the room, so it must have been accepted by the
        // service and passed on, not just applied in Biel's client.
        Players.RunUntil(() => c.Client.CurrentRoom!.IsVisible == false, b, c);
    }

    [Fact]
    public async Task An_empty_room_lives_for_its_empty_room_time_then_goes()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        a.Client.CreateRoom("lingering", new RoomOptions { EmptyRoomTtl = 800 });
        Players.RunUntil(() => a.Client.InRoom, a);
        a.Client.LeaveRoom();
        Players.RunUntil(() => !a.Client.InRoom, a);

        // Joins straight after Anna has left, inside the 800 ms that the empty room is kept; as
        // its only member, Biel becomes master.
        b.Client.JoinRoom("lingering");
        Players.RunUntil(() => b.Client.InRoom, b);
        Assert.True(b.Client.IsMasterClient);
        b.Client.LeaveRoom();
        Players.RunUntil(() => !b.Client.InRoom, b);

        // The room is empty for the second time, and 1.2 s exceeds its 800 ms, so the next join
        // must find nothing.
        Players.RunFor(1.2, a, b);
        a.Client.JoinRoom("lingering");
        Players.RunUntil(() => a.Events.Contains("join failed " + Baralla.Online.Wire.MatchCodes.RoomNotFound), a);
    }

    [Fact]
    public async Task A_seat_given_up_while_the_connection_was_away_is_given_up_on_the_service_when_it_is_back()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(link.Address, "Biel");
        Players.SeatAll("away", new RoomOptions { PlayerTtl = 5000 }, a, b);

        link.Down = true;
        link.Cut();
        Players.RunUntil(() => b.Client.IsReconnecting, a, b);
        b.Client.LeaveRoom();
        // No frame runs between the call and this check, so leaving while reconnecting has to take
        // effect locally without waiting for the service.
        Assert.False(b.Client.InRoom);
        link.Down = false;

        // Back, it holds no seat here nor on the service: Anna sees it go, and it can use the lobby again.
        Players.RunUntil(() => b.Client.IsConnectedAndReady && a.Events.Contains("gone Biel"), a, b);
        b.Client.JoinLobby();
        Players.RunUntil(() => b.Client.InLobby, a, b);
    }

    [Fact]
    public async Task Asking_for_the_lobby_or_to_leave_again_before_the_answer_sends_one_request()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        // Lets requests belonging to the connection itself go out first, so that they are not
        // counted against the baseline.
        Players.RunFor(0.2, a);
        var before = a.Client.RequestsSent;
        // No frame is turned inside the loop, so the client handles no answer between the 50 calls
        // and must remember that it has already asked.
        for (var i = 0; i < 50; i++)
            a.Client.JoinLobby();
        Players.RunUntil(() => a.Client.InLobby, a);
        Assert.True(Players.TryUntil(() => a.Client.RequestsSent == before + 1));

        a.Client.CreateRoom("once", new RoomOptions());
        Players.RunUntil(() => a.Client.InRoom, a);
        before = a.Client.RequestsSent;
        for (var i = 0; i < 50; i++)
            a.Client.LeaveRoom();
        Players.RunUntil(() => !a.Client.InRoom, a);
        // Leaves time for surplus leave requests to show in the count before it is compared
        // exactly.
        Players.RunFor(0.3, a);
        Assert.Equal(before + 1, a.Client.RequestsSent);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
    }
}
