using Baralla.Online.Wire;
using Baralla.Server.Cluster;
using Baralla.Server.Match;

namespace Baralla.Server.Tests.Cluster;

/// <summary>A room's kept calls in the shared store, changed by turns on two nodes: each node sees every call
/// in order, whether the other only added some or took some out (a member gone, a new match).</summary>
[Collection(ClusterCollection.Name)]
public sealed class SharedRoomCallsTests
{
    private static RpcMessage Call(long seq, string sender) => new() { Seq = seq, Sender = sender, Target = "Table", Method = "M" + seq, Args = [(byte)seq, 7] };

    private static void Add(RedisRoomStore store, params RpcMessage[] calls) =>
        store.UpdateRoom("table", room =>
        {
            foreach (var call in calls)
                room!.Calls.Add(call);
            room!.LastSeq = calls[^1].Seq;
            return 0;
        });

    private static string Seen(RedisRoomStore store) =>
        store.UpdateRoom("table", room => string.Join(' ', room!.Calls.After(long.MinValue).Select(c => $"{c.Sender}{c.Seq}:{c.Method}:{Convert.ToHexString(c.Args)}")));

    private static string Expected(params RpcMessage[] calls) => string.Join(' ', calls.Select(c => $"{c.Sender}{c.Seq}:{c.Method}:{Convert.ToHexString(c.Args)}"));

    [Fact]
    public async Task Calls_added_and_taken_out_on_one_node_are_what_the_other_reads()
    {
        await using var nodes = await TwoNodes.StartAsync("calls");
        var (nodeA, nodeB, a, b) = (nodes.NodeA, nodes.NodeB, nodes.A, nodes.B);
        Assert.True(a.TryAddRoom(new RoomState { Name = "table", MasterId = "anna" }, room => room.Calls.Add(Call(1, "anna"))));
        var (c1, c2, c3, c4, c5) = (Call(1, "anna"), Call(2, "biel"), Call(3, "anna"), Call(4, "biel"), Call(5, "anna"));

        // Added by turns: each node reads only what the other added since its own copy.
        Add(b, c2);
        Add(a, c3);
        Add(b, c4);
        Assert.Equal(Expected(c1, c2, c3, c4), Seen(a));

        // A member's calls taken out on one node: the other reads the list anew, then adds after it.
        b.UpdateRoom("table", room =>
        {
            room!.Calls.RemoveSender("biel");
            return 0;
        });
        Assert.Equal(Expected(c1, c3), Seen(a));
        Add(a, c5);
        Assert.Equal(Expected(c1, c3, c5), Seen(b));

        // A new match: every call goes, and the next ones start the list again.
        a.UpdateRoom("table", room =>
        {
            room!.Calls.Clear();
            return 0;
        });
        Assert.Equal("", Seen(b));
        var next = Call(6, "biel");
        Add(b, next);
        Assert.Equal(Expected(next), Seen(a));

        // A node that forgot its copies reads the whole list.
        a.Trim(TimeSpan.Zero);
        Assert.Equal(Expected(next), Seen(a));

        // A room gone takes its calls with it: a new room of the name starts with none.
        a.UpdateRoom("table", room =>
        {
            a.RemoveRoom(room!);
            return 0;
        });
        Assert.True(b.TryAddRoom(new RoomState { Name = "table", MasterId = "biel" }, _ => { }));
        Assert.Equal("", Seen(a));
    }
}

/// <summary>The lock a node keeps on an object only it writes: no other node waits long for it, and none
/// reads an older state through it.</summary>
[Collection(ClusterCollection.Name)]
public sealed class KeptLockTests
{
    [Fact]
    public async Task A_lock_kept_by_one_node_goes_to_the_other_at_once_with_the_latest_state_and_back_when_idle()
    {
        await using var nodes = await TwoNodes.StartAsync("kept");
        var (nodeA, nodeB, a, b) = (nodes.NodeA, nodes.NodeB, nodes.A, nodes.B);
        Assert.True(a.TryAddRoom(new RoomState { Name = "table", MasterId = "anna" }, _ => { }));
        // Written by A again and again: A keeps the lock between its changes.
        for (var i = 1; i <= 5; i++)
            a.UpdateRoom("table", room => room!.LastSeq = i);
        Assert.True(nodeA.Db.KeyExists(nodeA.Key("lock:room", "table")));

        var started = Environment.TickCount64;
        Assert.Equal(5, b.UpdateRoom("table", room => room!.LastSeq++));
        Assert.InRange(Environment.TickCount64 - started, 0, 3000);
        Assert.Equal(6, a.UpdateRoom("table", room => room!.LastSeq));

        // Nobody changes it: the kept lock goes back by itself.
        for (var i = 0; i < 5; i++)
            a.UpdateRoom("table", room => room!.LastSeq++);
        var deadline = Environment.TickCount64 + 10_000;
        while (nodeA.Db.KeyExists(nodeA.Key("lock:room", "table")) && Environment.TickCount64 < deadline)
            await Task.Delay(50);
        Assert.False(nodeA.Db.KeyExists(nodeA.Key("lock:room", "table")));
        Assert.Equal(11, b.UpdateRoom("table", room => room!.LastSeq));
    }
}
