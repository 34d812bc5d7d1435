/*
 * Checks how a player key ties connections to one player, using RawClient connections against a
 * server started for each test. A hello may carry a key and a rejoin token; the Welcome then tells
 * the player's id, rating and any room regained. The tests await the Welcome or Joined tasks, or
 * poll the collected refusals, failures and rooms with WaitUntil.
 */
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR.Client;

namespace Baralla.Server.Tests.Match;

/// <summary>The match service's users as players: a key signs in at hello, and one key is one seat.</summary>
public sealed class PlayerSeatTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Hello_WithAKey_ThePlayersPublicIdAndRating_TheSameForTheSameKey()
    {
        await using var server = await RunningServer.StartAsync();
        var key = PlayerKeys.New();
        await using var first = await RawClient.ConnectAsync(server.Address, "Anna", playerKey: key);
        await using var second = await RawClient.ConnectAsync(server.Address, "Anna", playerKey: key);
        await using var other = await RawClient.ConnectAsync(server.Address, "Biel", playerKey: PlayerKeys.New());
        await using var unrated = await RawClient.ConnectAsync(server.Address, "Carla");

        var (a, b, c, d) = (await first.Welcome.Task.WaitAsync(Wait), await second.Welcome.Task.WaitAsync(Wait),
            await other.Welcome.Task.WaitAsync(Wait), await unrated.Welcome.Task.WaitAsync(Wait));

        // The public id is 20 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{20}$", a.PlayerId);
        Assert.Equal(a.PlayerId, b.PlayerId);
        // Two connections with one key are the same player but separate users, so the user id
        // cannot tell whether two seats belong to one person.
        Assert.NotEqual(a.UserId, b.UserId);
        Assert.NotEqual(a.PlayerId, c.PlayerId);
        // A key not seen before starts at 1500 and provisional.
        Assert.Equal((1500, true), (a.Rating, a.Provisional));
        // A hello without a key is still welcomed; the empty id marks a connection that plays
        // unrated.
        Assert.Equal("", d.PlayerId);
    }

    [Fact]
    public async Task Hello_WithSomethingThatIsNotAKey_RefusedWithoutAWelcome()
    {
        await using var server = await RunningServer.StartAsync();
        await using var client = await RawClient.ConnectAsync(server.Address, "Anna", playerKey: "not-a-key");

        // The refusal is awaited first, so the check for a missing welcome below is made after the
        // server has answered.
        await WaitUntil(() => !client.Refusals.IsEmpty);

        Assert.Equal("Hello", client.Refusals.Single().What);
        Assert.False(client.Welcome.Task.IsCompleted);
    }

    [Fact]
    public async Task Join_TheSameKeyInTheOtherSeat_RefusedAndTheRoomStaysOpenForSomeoneElse()
    {
        await using var server = await RunningServer.StartAsync();
        var key = PlayerKeys.New();
        await using var host = await RawClient.ConnectAsync(server.Address, "Anna", playerKey: key);
        await using var twin = await RawClient.ConnectAsync(server.Address, "Anna again", playerKey: key);
        await using var guest = await RawClient.ConnectAsync(server.Address, "Biel", playerKey: PlayerKeys.New());
        await host.CreateAsync("table");
        await twin.Welcome.Task.WaitAsync(Wait);

        // The twin tries both ways in. The table has a free seat, so the random join can answer
        // NoRoomAvailable only by passing over a room where the same player already sits.
        await twin.Connection.SendAsync(MatchHubNames.JoinRoom, "table");
        await twin.Connection.SendAsync(MatchHubNames.JoinRandomRoom);
        await WaitUntil(() => twin.Failures.Count == 2);
        await guest.JoinAsync("table");

        Assert.Equal([MatchCodes.SamePlayer, MatchCodes.NoRoomAvailable], twin.Failures.Select(f => f.Code));
        Assert.False(twin.Joined.Task.IsCompleted);
        // The two are the host and the guest: neither of the twin's attempts used up the seat.
        Assert.Equal(2, (await guest.Joined.Task).Players.Length);
    }

    [Fact]
    public async Task Lobby_ARoomWithAWaitingPlayer_ListsItsNameAndRating()
    {
        await using var server = await RunningServer.StartAsync();
        await using var host = await RawClient.ConnectAsync(server.Address, "Anna", playerKey: PlayerKeys.New());
        await using var watcher = await RawClient.ConnectAsync(server.Address, "Watcher");
        await host.CreateAsync("table");
        await watcher.Welcome.Task.WaitAsync(Wait);

        await watcher.Connection.SendAsync(MatchHubNames.JoinLobby);
        await WaitUntil(() => watcher.Rooms.Any(r => r.Name == "table"));

        // The latest row for the table is the one that counts, as a room may be listed more than
        // once.
        var row = watcher.Rooms.Last(r => r.Name == "table");
        Assert.Equal(("Anna", 1500, true), (row.HostName, row.HostRating, row.HostProvisional));
    }

    [Fact]
    public async Task Rejoin_ATokenWithAnotherKey_DoesNotTakeTheSeat()
    {
        await using var server = await RunningServer.StartAsync();
        var key = PlayerKeys.New();
        // Not declared with await using, because the test itself drops this connection halfway.
        var host = await RawClient.ConnectAsync(server.Address, "Anna", playerKey: key);
        // The seat is held for 5 s after its player drops, so the owner below has to return within
        // that time.
        await host.Connection.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = "held", PlayerTtlMs = 5000 });
        await host.Joined.Task.WaitAsync(Wait);
        var token = (await host.Welcome.Task).RejoinToken;
        await host.DisposeAsync();

        // Both present the right token, and hellos of different connections may be served in
        // either order. The wrong key must fail without using up the seat, and must fail too if
        // the owner is already back.
        await using var thief = await RawClient.ConnectAsync(server.Address, "Anna", rejoinToken: token, playerKey: PlayerKeys.New());
        await using var owner = await RawClient.ConnectAsync(server.Address, "Anna", rejoinToken: token, playerKey: key);

        var stolen = await thief.Welcome.Task.WaitAsync(Wait);
        var back = await owner.Welcome.Task.WaitAsync(Wait);
        // The wrong key does not end the connection: it is welcomed as a newcomer without a room,
        // with a code that says the seat is gone.
        Assert.Null(stolen.Room);
        Assert.Equal(MatchCodes.SeatExpired, stolen.SeatCode);
        Assert.Equal("held", back.Room?.Name);
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Wait;
        while (!condition())
        {
            // The condition is tested before the deadline, so one that already holds returns at
            // once. Running out of time throws, so a test cannot go on as if the condition had
            // been met.
            if (DateTime.UtcNow > until)
                throw new TimeoutException("The condition did not hold in time.");
            await Task.Delay(10);
        }
    }
}
