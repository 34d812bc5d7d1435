/*
 * Starts a server per test and checks what its lobby reports and how it answers room requests,
 * seen through OnlinePlayer clients. Each step sends a request and then waits in RunUntil, with
 * the clients concerned, until the answer shows in a client's state, in its collected Rows or in
 * its Events. Rows only grows, so Listed replays it to find the rooms currently on offer.
 */
using Baralla.Online;
using Baralla.Online.Wire;

namespace Baralla.Server.Tests.Match;

/// <summary>What the lobby lists and what joining and creating rooms answer.</summary>
public class LobbyTests
{
    /// <summary>The rooms a lobby would list from the updates seen so far: open, visible and not removed.</summary>
    private static List<string> Listed(OnlinePlayer lobby)
    {
        // Rows are replayed in arrival order, so the latest row for a name decides: "north" open
        // and then "north" closed leaves nothing.
        var cache = new Dictionary<string, RoomInfo>();
        foreach (var row in lobby.Rows)
        {
            // A closed or hidden room goes from the list just as a removed one does, and a later
            // open, visible row would bring it back. Removing a name that was never listed does
            // nothing.
            if (row.IsOpen && row.IsVisible && !row.Removed)
                cache[row.Name] = row;
            else
                cache.Remove(row.Name);
        }
        // Sorted by name, so a comparison with a literal list does not depend on which room was
        // created first.
        return [.. cache.Keys.Order()];
    }

    [Fact]
    public async Task The_lobby_sees_rooms_come_fill_close_hide_and_go_with_the_counts()
    {
        await using var server = await RunningServer.StartAsync("--Match:CountsIntervalMs", "50");
        await using var watcher = OnlinePlayer.Connect(server.Address, "Watcher");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        await using var c = OnlinePlayer.Connect(server.Address, "Carla");
        OnlinePlayer[] all = [watcher, a, b, c];
        watcher.Client.JoinLobby();
        // The watcher is in the lobby before any room exists, so both rooms must reach it as
        // updates.
        Players.RunUntil(() => watcher.Client.InLobby, all);

        a.Client.CreateRoom("north", new RoomOptions());
        c.Client.CreateRoom("south", new RoomOptions());
        Players.RunUntil(() => Listed(watcher).SequenceEqual(["north", "south"]), all);
        // The four players are the three others and the watcher itself, so a connection counts
        // without being in a room.
        Players.RunUntil(() => watcher.Client.CountOfPlayers == 4 && watcher.Client.CountOfRooms == 2, all);

        b.Client.JoinRoom("north");
        // The last "north" row is the one to read, since rows from when only Anna sat there stay
        // in the list.
        Players.RunUntil(() => watcher.Rows.LastOrDefault(r => r.Name == "north")?.PlayerCount == 2, all);

        // What the room's creator does when the second player enters: closed and hidden, it leaves the list.
        a.Client.SetRoomOptions(isOpen: false, isVisible: false, playerTtl: 0, emptyRoomTtl: 0);
        Players.RunUntil(() => Listed(watcher).SequenceEqual(["south"]), all);
        // Only isOpen changes here: "south" stays visible, yet being closed is enough to take it
        // off the list.
        c.Client.SetRoomOptions(isOpen: false);
        Players.RunUntil(() => Listed(watcher).Count == 0, all);
        // Closed and hidden rooms still count: the lobby shows them as full rows.
        Assert.Equal(2, watcher.Client.CountOfRooms);

        c.Client.LeaveRoom();
        // Carla was alone in "south", so her leaving ends the room. The wait covers both the
        // removal row and the count falling from 2 to 1, whichever comes first.
        Players.RunUntil(() => watcher.Rows.Any(r => r.Name == "south" && r.Removed) && watcher.Client.CountOfRooms == 1, all);
        // Anna and Biel still sit in "north", so closing and hiding it must not have been reported
        // as a removal.
        Assert.DoesNotContain(watcher.Rows, r => r.Name == "north" && r.Removed);
    }

    [Fact]
    public async Task Joining_the_lobby_lists_the_rooms_already_there_but_not_the_hidden_ones()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        await using var watcher = OnlinePlayer.Connect(server.Address, "Watcher");
        a.Client.CreateRoom("open one", new RoomOptions());
        b.Client.CreateRoom("secret", new RoomOptions { IsVisible = false });
        // Both rooms stand before the watcher joins the lobby, so what it sees is the list given
        // on joining.
        Players.RunUntil(() => a.Client.InRoom && b.Client.InRoom, a, b);

        watcher.Client.JoinLobby();
        Players.RunUntil(() => watcher.Client.InLobby && watcher.Rows.Count > 0, watcher);

        Assert.Equal(["open one"], Listed(watcher));
        // Listed drops hidden rows itself and would pass even if one had been sent; the raw rows
        // show that the name never left the server.
        Assert.DoesNotContain(watcher.Rows, r => r.Name == "secret");
    }

    [Fact]
    public async Task A_random_join_with_no_room_fails_with_a_code_and_one_with_a_free_seat_joins_it()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        RoomFailed? failure = null;
        // Subscribed before the request goes out, so the answer cannot come unheard.
        a.Client.JoinRandomFailed += f => failure = f;

        a.Client.JoinRandomRoom();
        Players.RunUntil(() => failure != null, a);
        Assert.Equal(MatchCodes.NoRoomAvailable, failure!.Code);
        Assert.False(string.IsNullOrWhiteSpace(failure.Message));
        Assert.False(a.Client.InRoom);

        // What the lobby does next: a room of its own, which the next random join finds.
        a.Client.CreateRoom("Room 4242", new RoomOptions());
        Players.RunUntil(() => a.Client.InRoom, a);
        b.Client.JoinRandomRoom();
        Players.RunUntil(() => b.Client.InRoom, a, b);
        Assert.Equal("Room 4242", b.Client.CurrentRoom!.Name);
        // The other side of the join: the player already seated is told who came in.
        Players.RunUntil(() => a.Events.Contains("entered Biel"), a, b);
    }

    [Fact]
    public async Task Joins_and_creations_that_cannot_happen_answer_with_their_reason()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        await using var c = OnlinePlayer.Connect(server.Address, "Carla");
        OnlinePlayer[] all = [a, b, c];
        Players.SeatAll("full", new RoomOptions(), a, b);

        // Five requests go out without waiting in between, and the answers are compared in the
        // order sent. Carla holds no seat, so each request is judged on its target alone; "full"
        // has both its seats taken by SeatAll.
        c.Client.JoinRoom("full");
        c.Client.JoinRoom("nowhere");
        c.Client.CreateRoom("full", new RoomOptions());
        c.Client.CreateRoom("", new RoomOptions());
        // At 49 characters the name is one over the limit of 48 and gets the same code as the
        // empty name.
        c.Client.CreateRoom(new string('x', 49), new RoomOptions());
        Players.RunUntil(() => c.Events.Count(e => e.Contains("failed")) == 5, all);

        Assert.Equal(
            [
                "join failed " + MatchCodes.RoomFull, "join failed " + MatchCodes.RoomNotFound, "create failed " + MatchCodes.NameTaken,
                "create failed " + MatchCodes.InvalidRoom, "create failed " + MatchCodes.InvalidRoom,
            ],
            c.Events.Where(e => e.Contains("failed")));

        // Biel's leaving frees a seat, so the next refusal can only come from the room being
        // closed, not from it being full.
        b.Client.LeaveRoom();
        a.Client.SetRoomOptions(isOpen: false);
        // Once Anna sees both changes the server has made them, so Carla's join cannot overtake
        // either.
        Players.RunUntil(() => a.Client.CurrentRoom is { PlayerCount: 1, IsOpen: false }, all);
        c.Client.JoinRoom("full");
        Players.RunUntil(() => c.Events.Contains("join failed " + MatchCodes.RoomClosed), all);
        Assert.False(c.Client.InRoom);
    }

    [Fact]
    public async Task The_lobby_cannot_be_joined_from_inside_a_room()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        a.Client.JoinLobby();
        Players.RunUntil(() => a.Client.InLobby, a);

        // Taking a seat leaves the lobby; asking to join it again from the room changes nothing.
        a.Client.CreateRoom("here", new RoomOptions());
        Players.RunUntil(() => a.Client.InRoom && !a.Client.InLobby, a);
        a.Client.JoinLobby();
        // A refusal here brings no event to wait for, so the client runs 0.3 s to give a wrong
        // admission time to show.
        Players.RunFor(0.3, a);
        Assert.False(a.Client.InLobby);

        // The same request works once the seat is given up, so the refused one left nothing behind
        // that blocks the lobby.
        a.Client.LeaveRoom();
        Players.RunUntil(() => !a.Client.InRoom, a);
        a.Client.JoinLobby();
        Players.RunUntil(() => a.Client.InLobby, a);
    }
}
