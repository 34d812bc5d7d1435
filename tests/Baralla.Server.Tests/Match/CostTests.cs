/*
 * Starts a server with one limit set low, or lowers the memory budget while it runs, pushes a
 * client past it and checks two things: the excess is refused or dropped, and what should go on
 * does. Raw clients and sockets send what the game's own client would not, while OnlinePlayer
 * stands for ordinary players and moves only while Players runs it. Limits that are not under test
 * are raised where they would trip first. Most waits poll with a generous deadline, because the
 * server works on its own threads.
 */
using System.Net;
using Baralla.Diagnostics;
using Baralla.Online;
using Baralla.Online.Wire;
using Baralla.Screens;
using Baralla.Server.Match;
using Baralla.Server.Match.Limits;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Microsoft.AspNetCore.SignalR.Client;

namespace Baralla.Server.Tests.Match;

/// <summary>What a client can make the service hold or do for it: queued notices, room buffers, the
/// process's memory, the lobby's notices and log lines, all bounded while honest players go on.</summary>
public sealed class CostTests
{
    /// <summary>
    /// Each row makes one limit tight and leaves the other far off: 1,048,576 bytes with 60
    /// seconds, or 100,000,000 bytes with 3 seconds. The cut can then be put down to the limit the
    /// row names.
    /// </summary>
    public static TheoryData<string, string[]> SlowReaderLimits => new()
    {
        { "bytes", ["--Match:MaxQueuedNoticeBytes", "1048576", "--Match:SlowReaderTimeoutMs", "60000"] },
        { "time", ["--Match:MaxQueuedNoticeBytes", "100000000", "--Match:SlowReaderTimeoutMs", "3000"] },
    };

    [Theory]
    [MemberData(nameof(SlowReaderLimits))]
    public async Task A_member_that_does_not_read_is_closed_and_what_waited_for_it_is_let_go(string limit, string[] settings)
    {
        // The room's buffer and the flood limits are raised so that the sender's calls are not
        // refused before the deaf member's queue grows.
        await using var server = await RunningServer.StartAsync([.. settings, "--Match:MaxBufferedCallsPerRoom", "100000", "--Match:MaxBufferedBytesPerRoom", "100000000",
            "--Match:FloodRatePerSecond", "100000", "--Match:FloodBurst", "100000"]);
        // The sender reads its own calls back at once, so only the deaf member falls behind.
        await using var loud = await RawClient.ConnectAsync(server.Address, "loud");
        await loud.CreateAsync("busy");
        // It never reads, and its small receive buffer fills quickly, so the server's writes to it
        // soon stall and later notices have to queue.
        await using var deaf = await RawSocket.ConnectAsync(server.Address, IPAddress.Parse("127.0.0.9"), read: false, receiveBuffer: 4096);
        await deaf.InvokeAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "deaf" });
        await deaf.InvokeAsync(MatchHubNames.JoinRoom, "busy");
        var store = server.App.Services.GetRequiredService<IRoomStore>();
        Assert.True(SpinWait.SpinUntil(() => store.ConnectionCount == 2, TimeSpan.FromSeconds(20)));

        // True when the room is gone, when no seat has that nickname, or when the seat remains
        // without a connection. UpdateRoom is used here only to look at the room.
        bool DeafSeatLost() => store.UpdateRoom("busy", room => room?.Seats.Find(seat => seat.Nickname == "deaf") is not { ConnectionId: not null });
        var call = WireWriter.EncodeArgs([new string('x', 20_000)]);
        // At one byte a character, 2000 calls carry about 40 MB: far over the first row's byte
        // limit and under the second's, where time has to decide. The loop stops early once the
        // seat is lost or the sender is closed.
        for (var i = 0; i < 2000 && !DeafSeatLost() && !loud.Closed.Task.IsCompleted; i++)
        {
            try
            {
                await loud.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", call);
            }
            catch (Exception) when (loud.Closed.Task.IsCompleted || loud.Connection.State != HubConnectionState.Connected)
            {
                // On a busy machine the sender too may read its own calls back too slowly and be cut.
                break;
            }
        }
        // Generous bounds: on a loaded machine the sender drains its own echoes slowly; what counts is that
        // the deaf member goes and its queue with it, not how soon.
        Assert.True(SpinWait.SpinUntil(DeafSeatLost, TimeSpan.FromSeconds(60)), $"{limit}: the deaf member is still connected");
        // What waited for it is gone; the sender's own queue drains as it reads (or went with it, if it too
        // could not keep up on a busy machine).
        var outbox = server.App.Services.GetRequiredService<HubOutbox>();
        // The bound is 65,536 bytes rather than zero, because the sender's own echoes may still be
        // draining.
        Assert.True(SpinWait.SpinUntil(() => outbox.QueuedBytes < 64 * 1024, TimeSpan.FromSeconds(60)), $"{limit}: {outbox.QueuedBytes} bytes still queued");
    }

    [Fact]
    public async Task A_room_keeps_calls_up_to_its_bytes_and_then_refuses_them()
    {
        await using var server = await RunningServer.StartAsync("--Match:MaxBufferedBytesPerRoom", "4096");
        await using var liar = await RawClient.ConnectAsync(server.Address);
        await liar.CreateAsync("full");
        var kilobyte = WireWriter.EncodeArgs([new string('x', 1000)]);
        // Each call carries a little over 1000 bytes, so four fit in 4096 and a fifth would not.
        // Six are sent, and the sender should get exactly four back and at least one refusal.
        for (var i = 0; i < 6; i++)
            await liar.Connection.SendAsync(MatchHubNames.Rpc, TestTable.Id, "Note", kilobyte);

        Assert.True(SpinWait.SpinUntil(() => liar.Calls.Count == 4 && !liar.Refusals.IsEmpty, TimeSpan.FromSeconds(20)));
        Assert.Contains(liar.Refusals, r => r.Reason.Contains("4096 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Beyond_the_memory_budget_rooms_and_joins_are_refused_while_a_match_goes_on()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        await using var c = OnlinePlayer.Connect(server.Address, "Carla");
        // Three places for two players leave one free, so the later refusal of Carla cannot come
        // from a full room.
        Players.SeatAll("playing", new RoomOptions { MaxPlayers = 3 }, a, b);
        var budget = server.App.Services.GetRequiredService<MemoryBudget>();
        var normal = budget.BudgetBytes;
        // The process surely uses more than one byte, so this puts it over budget at once without
        // filling any memory.
        budget.BudgetBytes = 1;
        await Task.Delay(150);

        c.Client.CreateRoom("more", new RoomOptions());
        Players.RunUntil(() => c.Events.Contains($"create failed {MatchCodes.ServerBusy}"), a, b, c);
        c.Client.JoinRoom("playing");
        Players.RunUntil(() => c.Events.Contains($"join failed {MatchCodes.ServerBusy}"), a, b, c);
        // Players already seated keep their service: the call still reaches the other one while
        // the budget is exceeded.
        a.Client.Rpc(TestTable.Id, "Note", "still playing");
        Players.RunUntil(() => b.Table.Calls.Count == 1, a, b, c);

        // The same join now succeeds, which shows that the budget, not the room, had refused it.
        budget.BudgetBytes = normal;
        c.Client.JoinRoom("playing");
        Players.RunUntil(() => c.Client.InRoom, a, b, c);
    }

    [Fact]
    public async Task Rooms_changed_faster_than_a_connection_may_fail_with_a_reason()
    {
        await using var server = await RunningServer.StartAsync("--Match:RoomChangesPerSecond", "1", "--Match:RoomChangesBurst", "3");
        await using var churner = await RawClient.ConnectAsync(server.Address);
        await churner.Welcome.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // Eight requests go out back to back against a burst of 3 and one change a second. The
        // wait below asks for both a create that failed with TooFast and a refusal.
        for (var i = 0; i < 4; i++)
        {
            await churner.Connection.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = "churn" + i });
            await churner.Connection.SendAsync(MatchHubNames.LeaveRoom);
        }
        Assert.True(SpinWait.SpinUntil(() => churner.Failures.Any(f => f.Code == MatchCodes.TooFast) && !churner.Refusals.IsEmpty, TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task The_lobby_hears_of_rooms_that_come_and_go_fast_a_few_times_a_second_and_ends_right()
    {
        // With these limits raised, all 201 changes (100 rooms made, 100 left and one that stays)
        // go through, and only the lobby's own pace holds the notices back.
        await using var server = await RunningServer.StartAsync("--Match:RoomChangesPerSecond", "1000", "--Match:RoomChangesBurst", "1000",
            "--Match:FloodRatePerSecond", "100000", "--Match:FloodBurst", "100000");
        await using var watcher = OnlinePlayer.Connect(server.Address, "Watcher");
        var notices = 0;
        watcher.Client.RoomListUpdated += _ => notices++;
        watcher.Client.JoinLobby();
        Players.RunUntil(() => watcher.Client.InLobby, watcher);
        // Forgets the notices that came with joining the lobby, so only those caused by the churn
        // are counted.
        notices = 0;
        await using var churner = await RawClient.ConnectAsync(server.Address);
        await churner.Welcome.Task.WaitAsync(TimeSpan.FromSeconds(20));
        var started = DateTime.UtcNow;
        for (var i = 0; i < 100; i++)
        {
            await churner.Connection.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = "churn" + i });
            await churner.Connection.SendAsync(MatchHubNames.LeaveRoom);
        }
        await churner.Connection.SendAsync(MatchHubNames.CreateRoom, new NewRoom { Name = "stays" });
        // Rebuilds the list as a player would see it: the last row received for each name wins,
        // and names whose last row is hidden or removed drop out.
        IEnumerable<string> Listed() => watcher.Rows.GroupBy(r => r.Name).Select(g => g.Last()).Where(r => r.IsVisible && !r.Removed).Select(r => r.Name);
        Players.RunUntil(() => Listed().SequenceEqual(["stays"]), watcher);
        // Half a second more lets a late notice arrive, which would then count below or spoil the
        // final list.
        Players.RunFor(0.5, watcher);

        var seconds = (DateTime.UtcNow - started).TotalSeconds;
        // Allows four notices a second and two to spare: a run of 2 seconds may bring at most 10
        // for its 201 changes.
        Assert.True(notices <= 4 * seconds + 2, $"{notices} notices in {seconds:F1} s for 201 changes");
        Assert.Equal(["stays"], Listed());
    }

    [Fact]
    public async Task A_flood_of_refusals_writes_a_few_log_lines_with_the_clients_text_escaped()
    {
        var log = new ServerLog();
        await using var server = await RunningServer.StartAsync(log.AddTo, "--Match:FloodRatePerSecond", "100000", "--Match:FloodBurst", "100000");
        await using var liar = await RawClient.ConnectAsync(server.Address);
        await liar.Welcome.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // The key holds a line break, an escape character that starts a terminal colour code, and
        // a mark that reverses text direction. Written raw, they could forge or disguise log
        // lines.
        for (var i = 0; i < 2000; i++)
            await liar.Connection.SendAsync(MatchHubNames.SetProperties, new Dictionary<string, byte[]> { ["k\n\u001b[31mforged\u202E"] = [0xFF] });
        // Every call must be refused before the log is read, so the few lines found stand for all
        // 2000.
        Assert.True(SpinWait.SpinUntil(() => liar.Refusals.Count == 2000, TimeSpan.FromSeconds(30)));

        var lines = log.At(LogLevel.Warning).ToArray();
        Assert.InRange(lines.Length, 1, 3);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.All(lines, l => Assert.DoesNotContain('\u001b', l));
        // The expected text is a verbatim string: the log must hold a backslash, a u and four hex
        // digits in place of each control character, while printable text such as [31m stays as it
        // is.
        Assert.Contains(lines, l => l.Contains(@"k\u000A\u001B[31mforged\u202E", StringComparison.Ordinal));
    }
}
