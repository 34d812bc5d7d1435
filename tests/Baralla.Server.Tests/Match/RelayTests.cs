/*
 * Sends calls between OnlinePlayer clients seated in one room and compares what each TestTable
 * recorded, by sender and in order. A client without a registered table holds incoming calls,
 * shown by HeldCallCount, and hands them over on registration; two of the tests delay registration
 * to look at that stage.
 */
using Baralla.Online;
using Baralla.Rules;

namespace Baralla.Server.Tests.Match;

/// <summary>Calls relayed from one member of a room to the others, in order and only within the room.</summary>
public class RelayTests
{
    /// <summary>
    /// The third seat is for the member who joins after the calls were made.
    /// </summary>
    private static readonly RoomOptions ThreeSeats = new() { MaxPlayers = 3 };

    [Fact]
    public async Task Calls_reach_every_member_in_the_order_sent_and_a_late_joiner_gets_them_all()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("relay", ThreeSeats, a, b);

        for (var i = 0; i < 5; i++)
        {
            // The arguments mark the sender: Anna sends 0 to 4 with True, Biel 10 to 14 with
            // False.
            a.Client.Rpc(TestTable.Id, "Move", i, true);
            b.Client.Rpc(TestTable.Id, "Move", 10 + i, false);
        }
        // Ten on each side means that the senders get their own five calls back as well.
        Players.RunUntil(() => a.Table.Calls.Count == 10 && b.Table.Calls.Count == 10, a, b);

        // The late joiner's table opens a while after it joined: the calls wait for it, then come in order.
        await using var c = OnlinePlayer.Connect(server.Address, "Carla", registerTable: false);
        c.Client.JoinRoom("relay");
        Players.RunUntil(() => c.Client.InRoom && c.Client.HeldCallCount == 10, a, b, c);
        Assert.Empty(c.Table.Calls);
        // The held calls are delivered during registration: the checks below follow without
        // running the clients again.
        c.Client.RegisterNetworkedObject(TestTable.Id, c.Table);

        var fromA = Enumerable.Range(0, 5).Select(i => $"move {i} True").ToArray();
        var fromB = Enumerable.Range(10, 5).Select(i => $"move {i} False").ToArray();
        foreach (var member in new[] { a, b, c })
        {
            Assert.Equal(fromA, member.Table.From(a.Client.UserId!));
            Assert.Equal(fromB, member.Table.From(b.Client.UserId!));
        }
        // Everyone saw the same interleaving, the senders included.
        Assert.Equal(a.Table.Calls, b.Table.Calls);
        // Whole lists are compared here, because the checks by sender above would not notice two
        // members seeing the calls interleaved differently.
        Assert.Equal(a.Table.Calls, c.Table.Calls);
    }

    [Fact]
    public async Task A_deck_of_cards_arrives_as_cards_in_the_order_dealt()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        GameMultiplayer.RegisterCardType(a.Client);
        GameMultiplayer.RegisterCardType(b.Client);
        Players.SeatAll("deck", new RoomOptions(), a, b);
        // Index 0 gives Card(1, 1) and index 47 gives Card(4, 12): 48 different cards. Reversed,
        // the deck starts at (4, 12), so a receiver that sorted the cards would fail.
        var deck = Enumerable.Range(0, 48).Select(i => new Card(i / 12 + 1, i % 12 + 1)).Reverse().ToArray();

        a.Client.Rpc(TestTable.Id, MatchMessages.RPC_ENVIAR_BARALLA, 1, deck);
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);

        Assert.Equal($"baralla 1 {string.Join(",", deck.Select(c => c.ToString()))}", b.Table.Calls[0].Call);
        Assert.Equal(a.Client.UserId, b.Table.Calls[0].User);
    }

    [Fact]
    public async Task Calls_of_a_room_that_was_left_are_not_delivered_to_the_next_table()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel", registerTable: false);
        Players.SeatAll("first", new RoomOptions(), a, b);
        a.Client.Rpc(TestTable.Id, "Note", "meant for the first room");
        // Biel has no table yet, so the call has reached his client and waits there when he
        // leaves.
        Players.RunUntil(() => b.Client.HeldCallCount == 1, a, b);

        b.Client.LeaveRoom();
        Players.RunUntil(() => !b.Client.InRoom, a, b);
        // Registering is what hands over held calls, so one kept from the first room would land in
        // the table here.
        b.Client.RegisterNetworkedObject(TestTable.Id, b.Table);

        Assert.Empty(b.Table.Calls);
    }
}
