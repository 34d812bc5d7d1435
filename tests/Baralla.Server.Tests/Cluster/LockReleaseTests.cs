namespace Baralla.Server.Tests.Cluster;

/// <summary>A node that finds a shared lock held waits for the holder's release, which the holder announces on
/// the release channel; without the announcement the waiter only learns of it by trying again.</summary>
[Collection(ClusterCollection.Name)]
public sealed class LockReleaseTests
{
    [Fact]
    public async Task A_node_waiting_for_the_lobby_hears_the_other_node_let_it_go()
    {
        await using var nodes = await TwoNodes.StartAsync("release");
        var (nodeA, nodeB, a, b) = (nodes.NodeA, nodes.NodeB, nodes.A, nodes.B);
        var lobbyLock = nodeB.Key("lock", "lobby");
        var heardBefore = nodeB.ReleasesOf(lobbyLock);
        using var holding = new ManualResetEventSlim();
        using var letGo = new ManualResetEventSlim();

        // A holds the lobby while B asks for it, so B marks itself as waiting; then A lets it go.
        var holder = Task.Run(() => a.UpdateLobby(lobby =>
        {
            holding.Set();
            letGo.Wait(TimeSpan.FromSeconds(30));
            lobby.Members["anna"] = "Anna";
            return 0;
        }));
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)));
        var waiter = Task.Run(() => b.UpdateLobby(lobby => lobby.Members.Count));
        await Task.Delay(300);
        letGo.Set();
        await holder;

        Assert.Equal(1, await waiter);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (nodeB.ReleasesOf(lobbyLock) == heardBefore && DateTime.UtcNow < until)
            await Task.Delay(20);
        Assert.True(nodeB.ReleasesOf(lobbyLock) > heardBefore, "node B never heard node A let the lobby go");
    }
}
