/*
 * Sends a running server what a well-behaved game client would not, and checks that only the
 * sender feels it. Each test starts its own server, seats ordinary OnlinePlayer clients, and lets
 * a RawClient or RawSocket call the hub methods directly with hand-made arguments. The outcome is
 * read on both sides: the calls and properties that reach the honest players, and the refusals or
 * the closed connection at the sender. A log capture, one for each test, shows the messages that
 * no player receives.
 */
using Baralla.Online;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Baralla.Server.Tests.Match;

/// <summary>Runs game clients, whose log is process-wide: with the other such tests, one at a time.</summary>
[Collection(Engagement.GameClients.Name)]
public sealed class SafetyTests : IDisposable
{
    [Fact]
    public async Task A_client_that_writes_another_players_id_is_still_stamped_with_its_own()
    {
        await using var server = await RunningServer.StartAsync();
        await using var honest = OnlinePlayer.Connect(server.Address, "Anna");
        // Three seats, since the honest player, the victim and the liar all have to be in the same
        // room.
        honest.Client.CreateRoom("spoof", new RoomOptions { MaxPlayers = 3 });
        Players.RunUntil(() => honest.Client.InRoom, honest);
        await using var other = OnlinePlayer.Connect(server.Address, "Biel");
        other.Client.JoinRoom("spoof");
        Players.RunUntil(() => other.Client.InRoom, honest, other);
        await using var liar = await RawClient.ConnectAsync(server.Address);
        var liarId = await liar.JoinAsync("spoof");
        var victim = other.Client.UserId!;

        // It writes the victim's id where the game puts its own, in calls and in the turn timer's properties.
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "RPC_TirarCarta", WireWriter.EncodeArgs([1, true, victim]));
        // Two values, although Note takes one here: the dropped call leaves a log line that the
        // test looks for below.
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", WireWriter.EncodeArgs(["forged", victim]));
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", WireWriter.EncodeArgs(["hello"]));
        await liar.Connection.SendAsync(MatchHubNames.SetProperties, new Dictionary<string, byte[]>
        {
            [MatchMessages.TIME] = WireWriter.EncodeValue(1234),
            [MatchMessages.USER] = WireWriter.EncodeValue(victim),
        });
        // The plain hello is the last of the calls and the property change the last message, so
        // waiting for one of each gives the forged ones sent before them time to show up.
        Players.RunUntil(() => honest.Table.Calls.Count == 1 && honest.Properties.Count == 1, honest, other);

        // The referee never relays a play it cannot follow; the other call with the made-up id has one value
        // too many for its method and is dropped; the last arrives with the liar's real id. The property
        // change is stamped with it too.
        Assert.Equal([("hello", liarId)], honest.Table.Calls);
        Assert.DoesNotContain(honest.Table.Calls, c => c.User == victim);
        Assert.Equal(liarId, honest.Properties[0].SenderId);
        // The play the referee turned down is not dropped in silence: its sender gets a refusal
        // that names the hub method.
        Assert.Contains(liar.Refusals, r => r.What == MatchHubNames.Rpc);
        Assert.True(LogCaptured("Note' from " + liarId + " brings 2 values"));

        // The turn timer goes by the stamp: the victim takes the change as the liar's, not as its own.
        var table = new GameMultiplayer { jugadorIDmultiplayer = victim };
        table.OnRoomPropertiesUpdate(honest.Properties[0]);
        // The USER entry in the same change still holds the victim's id. Had the table gone by
        // that entry, it would have taken the 1234 as its own time and not put it in timeCPU.
        Assert.Equal(1234, table.timeCPU);
    }

    [Fact]
    public async Task Malformed_calls_and_properties_are_refused_with_a_reason_and_never_relayed()
    {
        await using var server = await RunningServer.StartAsync();
        await using var member = OnlinePlayer.Connect(server.Address, "Anna");
        member.Client.CreateRoom("bad", new RoomOptions());
        Players.RunUntil(() => member.Client.InRoom, member);
        await using var liar = await RawClient.ConnectAsync(server.Address);
        await liar.JoinAsync("bad");
        // One array holding one string: a tag and a four-byte count, then a tag, a four-byte
        // length and the four letters, 14 bytes in all.
        var good = WireWriter.EncodeArgs(["fine"]);

        // Each entry breaks a different rule of the encoding. The first keeps 12 of the 14 bytes,
        // so the string announces four letters and has two; the third announces 0x7F000000
        // elements, over two thousand million, and brings none.
        byte[][] malformed =
        [
            good[..^2],                                  // truncated inside the string
            [(byte)WireTag.Array, 0, 0, 0, 1, 42],       // unknown type marker
            [(byte)WireTag.Array, 0x7F, 0, 0, 0],        // a count no payload can hold
            [(byte)WireTag.Int, 0, 0, 0, 1],             // not an array of parameters
            [.. good, 0],                                // a byte after the value
        ];
        foreach (var payload in malformed)
            await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", payload);
        // An Int carries four bytes after its tag and this one has a single byte, so property
        // values are checked as well as call arguments.
        await liar.Connection.SendAsync(MatchHubNames.SetProperties, new Dictionary<string, byte[]> { ["Time"] = [(byte)WireTag.Int, 0] });
        // Sent last as a marker: once it reaches the member, a malformed call relayed before it
        // would have shown up in the member's list too.
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", good);

        Players.RunUntil(() => member.Table.Calls.Count == 1, member);
        Assert.Equal("fine", member.Table.Calls[0].Call);
        Assert.Empty(member.Properties);
        // Five malformed calls and one malformed property make six refusals, and the good call
        // adds none.
        Assert.Equal(6, liar.Refusals.Count);
        Assert.All(liar.Refusals, r => Assert.False(string.IsNullOrWhiteSpace(r.Reason)));
        Assert.Contains(liar.Refusals, r => r.Reason.Contains("ends inside", StringComparison.Ordinal));
    }

    /// <summary>
    /// Payloads whose lengths and counts add up but whose content the reader rejects. Each is an
    /// array of one value. A map gives its number of pairs and then key, value, key, value, so the
    /// first case holds the key 7 twice, each time with null. A custom value gives a type byte, a
    /// four-byte length and then its body.
    /// </summary>
    public static TheoryData<string, byte[]> PayloadsNoReceiverReads => new()
    {
        { "a map with one key twice", [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Map, 0, 0, 0, 2, (byte)WireTag.Int, 0, 0, 0, 7, (byte)WireTag.Null, (byte)WireTag.Int, 0, 0, 0, 7, (byte)WireTag.Null] },
        { "a map keyed by an array", [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Map, 0, 0, 0, 1, (byte)WireTag.Array, 0, 0, 0, 0, (byte)WireTag.Null] },
        { "a map keyed by null", [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Map, 0, 0, 0, 1, (byte)WireTag.Null, (byte)WireTag.Null] },
        { "a custom type nobody knows", [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Custom, 99, 0, 0, 0, 0] },
        { "a card of seven bytes", [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Custom, KnownCustomTypes.Card, 0, 0, 0, 7, 0, 0, 0, 1, 0, 0, 0] },
        { "a string that is not UTF-8", [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.String, 0, 0, 0, 1, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(PayloadsNoReceiverReads))]
    public async Task The_relay_refuses_what_the_tables_reader_refuses_and_passes_a_card(string kind, byte[] payload)
    {
        // The reader must know the card type before it decodes: the seven-byte card is then
        // refused for its length and not as an unknown type.
        CustomTypes.Register(typeof(Baralla.Rules.Card), GameMultiplayer.CARD_TYPE_CODE, GameMultiplayer.SerializeCard, GameMultiplayer.DeserializeCard);
        // Fixes the reader's answer first, without a server; the rest of the test holds the relay
        // to the same answer.
        Assert.Throws<WireFormatException>(() => WireReader.DecodeArgs(payload));
        await using var server = await RunningServer.StartAsync();
        await using var member = OnlinePlayer.Connect(server.Address, "Anna");
        member.Client.CreateRoom("strict", new RoomOptions());
        Players.RunUntil(() => member.Client.InRoom, member);
        await using var liar = await RawClient.ConnectAsync(server.Address);
        await liar.JoinAsync("strict");

        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", payload);
        // The refusal comes back over the network, so the test polls for it; kind names the
        // failing case in the message.
        Assert.True(Players.TryUntil(() => liar.Refusals.Count == 1), kind);
        // Two arguments: the Int 0, and an array with one card whose eight bytes are two four-byte
        // numbers, 1 and 3. It differs from the refused card by having the full length.
        byte[] card = [(byte)WireTag.Array, 0, 0, 0, 2, (byte)WireTag.Int, 0, 0, 0, 0, (byte)WireTag.Array, 0, 0, 0, 1,
            (byte)WireTag.Custom, KnownCustomTypes.Card, 0, 0, 0, 8, 0, 0, 0, 1, 0, 0, 0, 3];
        // The table's own deck message would go past the referee, which takes no one-card deck: the same card
        // in a call the referee does not follow shows what the relay lets through.
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Cards", card);
        Players.RunUntil(() => member.Table.Calls.Count == 1, member);
        Assert.StartsWith("baralla 0", member.Table.Calls[0].Call);
    }

    [Fact]
    public async Task Requests_of_the_wrong_shape_leave_the_hub_serving_everyone_else()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("calm", new RoomOptions(), a, b);
        await using var liar = await RawClient.ConnectAsync(server.Address);
        // A room of its own, so the two players in the calm room share nothing with the liar but
        // the server.
        await liar.CreateAsync("odd");

        // SendAsync does not wait for the hub's answer, so a call that fails there throws nothing
        // here. What became of these shows only in Refusals and Closed.
        await liar.Connection.SendAsync(MatchHubNames.Rpc, 1, 2, 3);
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note");
        await liar.Connection.SendAsync("NoSuchMethod", "x");
        await liar.Connection.SendAsync(MatchHubNames.CreateRoom, "not a room");
        // The key is 65 characters long.
        await liar.Connection.SendAsync(MatchHubNames.SetProperties, new Dictionary<string, byte[]> { [new string('k', 65)] = [0] });
        await liar.Connection.SendAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "again" });
        await liar.Connection.SendAsync(MatchHubNames.SyncScreen, "");

        // An ordinary call after all the odd ones: its arrival at the other player shows that the
        // hub still serves the calm room.
        a.Client.Rpc(TestTable.Id, "Note", "still fine");
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);
        // The ones the hub could bind were answered with a reason; its own connection is still there.
        Assert.True(Players.TryUntil(() => liar.Refusals.Count >= 3));
        Assert.False(liar.Closed.Task.IsCompleted);
    }

    [Fact]
    public async Task An_oversized_message_ends_only_its_senders_connection_while_another_room_plays_on()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("calm", new RoomOptions(), a, b);
        await using var liar = await RawClient.ConnectAsync(server.Address);
        await liar.CreateAsync("noisy");

        // Each x takes one byte, so with the two five-byte headers the payload is 40,010 bytes,
        // valid in its encoding and wrong only in its size.
        await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", WireWriter.EncodeArgs([new string('x', 40_000)]));
        // Completes when the connection ends; if the server kept it open, the wait would throw
        // after 10 s.
        await liar.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));

        a.Client.Rpc(TestTable.Id, "Note", "still here");
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);
        Assert.Equal("still here", b.Table.Calls[0].Call);
    }

    [Fact]
    public async Task A_client_that_floods_is_slowed_then_cut_off_and_told_why_without_touching_another_room()
    {
        // Small limits keep the test short: 20 calls may come at once, and after that 50 a second,
        // which is one every 20 ms.
        await using var server = await RunningServer.StartAsync("--Match:FloodRatePerSecond", "50", "--Match:FloodBurst", "20", "--Match:FloodStrikes", "30");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("calm", new RoomOptions(), a, b);
        await using var flooder = await RawSocket.ConnectAsync(server.Address);
        await flooder.InvokeAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "flood" });
        var started = DateTime.UtcNow;

        // The frame is built once and sent again and again, so the loop spends no time on encoding
        // and can outrun the allowed rate.
        var call = RawSocket.Frame(new InvocationMessage(MatchHubNames.Rpc, [TestTable.Id, "Note", WireWriter.EncodeArgs(["spam"])]));
        // Until it is cut, for up to 30 s: a stalled server lets the bucket fill again between frames, so a
        // fixed count of them might never run it dry on a loaded machine.
        while (!flooder.Closed.Task.IsCompleted && DateTime.UtcNow - started < TimeSpan.FromSeconds(30) && await flooder.TrySendAsync(call))
        {
        }
        // A failed send can end the loop a little before the closing is noticed, so the cause is
        // read only after Closed completes.
        await flooder.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));

        // If the server cut the connection without a message, Disconnect() would give null and the
        // comparison would fail.
        Assert.Equal(MatchCodes.Flooding, flooder.Disconnect()?.Cause);
        // The burst went through at once and the rest at the paced rate, so the cut came after a while.
        Assert.True(DateTime.UtcNow - started > TimeSpan.FromMilliseconds(150));
        a.Client.Rpc(TestTable.Id, "Note", "unaffected");
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b);
    }

    [Fact]
    public async Task The_next_connection_beyond_the_limit_of_users_is_told_why_it_is_refused()
    {
        await using var server = await RunningServer.StartAsync("--Match:MaxUsers", "2");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        // Built without connecting, so that the Disconnected handler is in place before the
        // attempt begins and cannot miss the cause.
        await using var c = new OnlinePlayer(server.Address, "Carla");
        DisconnectCause? cause = null;
        c.Client.Disconnected += d => cause = d;

        c.Client.Connect();
        Players.RunUntil(() => cause != null, a, b, c);

        // The cause must be the full server, not a general failure to connect, since that is what
        // the player is told.
        Assert.Equal(DisconnectCause.MaxUsersReached, cause);
        Assert.False(c.Client.IsConnectedAndReady);
        Assert.True(a.Client.IsConnectedAndReady);
    }

    [Fact]
    public async Task Only_the_master_may_change_the_room_or_its_screen()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("mine", new RoomOptions(), a, b);

        b.Client.SetRoomOptions(isOpen: false, isVisible: false);
        // A refused change sends the other player nothing to wait for, so the test lets some time
        // pass and then checks that the room is still open.
        Players.RunFor(0.3, a, b);
        Assert.True(a.Client.CurrentRoom!.IsOpen);
        // Shows that the request did arrive and was turned down, and was not merely still on its
        // way.
        Assert.True(LogCaptured("only the room's master may do this"));

        // The same kind of request from the master goes through, so the refusal above was about
        // who asked.
        a.Client.SetRoomOptions(isOpen: false);
        Players.RunUntil(() => b.Client.CurrentRoom!.IsOpen == false, a, b);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own
    /// capture and Dispose ends it.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Polls, because a line may be written a moment after the state the test has just waited for.
    /// </summary>
    private bool LogCaptured(string part) => Players.TryUntil(() => _log.Contains(part));
}
