/*
 * Runs several server nodes against one Redis and one PostgreSQL store, and checks that players on
 * different nodes get one service. Each test starts Redis, takes the store settings, starts the
 * nodes and then connects the clients; the await using declarations undo this in reverse, so
 * clients go before their nodes and Redis goes last. The lobby tests drive bare clients and wait
 * on the rows, counts and events they receive. The match tests let bots play whole games and
 * compare the two transcripts, undisturbed, after a node is killed, or across a Redis restart.
 */
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Server.Tests.Online;

namespace Baralla.Server.Tests.Cluster;

/// <summary>Two or three server processes' worth of nodes, in this process, sharing one real redis-server:
/// players on different nodes see one lobby, meet and play; a node that goes leaves its matches to the others.</summary>
[Collection(ClusterCollection.Name)]
public class ClusterTests
{
    /// <summary>
    /// Nodes form one service because they are given the same store settings and the same Redis
    /// endpoint; the settings of a single test are appended after those.
    /// </summary>
    internal static async Task<RunningServer> NodeAsync(RedisServer redis, string[] store, params string[] settings) =>
        await RunningServer.StartAsync([.. store, "--Cluster:Redis", redis.Endpoint, .. settings]);

    [Fact]
    public async Task Players_on_two_nodes_see_one_lobby_with_one_set_of_counts()
    {
        await using var redis = await RedisServer.StartAsync();
        var store = await RunningServer.PostgresStoreAsync();
        // The short counts interval keeps the waits on CountOfPlayers and CountOfRooms brief.
        await using var a = await NodeAsync(redis, store, "--Match:CountsIntervalMs", "50");
        await using var b = await NodeAsync(redis, store, "--Match:CountsIntervalMs", "50");
        await using var watcher = OnlinePlayer.Connect(b.Address, "Watcher");
        await using var anna = OnlinePlayer.Connect(a.Address, "Anna");
        await using var biel = OnlinePlayer.Connect(b.Address, "Biel");
        OnlinePlayer[] all = [watcher, anna, biel];
        watcher.Client.JoinLobby();
        Players.RunUntil(() => watcher.Client.InLobby, all);

        // Anna is on node a and the watcher on node b, so the row can only appear if the room's
        // creation crosses between nodes.
        anna.Client.CreateRoom("north", new RoomOptions());
        Players.RunUntil(() => watcher.Rows.Any(r => r.Name == "north" && r.PlayerCount == 1), all);
        // Node b alone has two of the players (Watcher and Biel), and the room was made through
        // node a, so 3 and 1 are reached only when the counts cover both nodes.
        Players.RunUntil(() => watcher.Client.CountOfPlayers == 3 && watcher.Client.CountOfRooms == 1, all);

        biel.Client.JoinRoom("north");
        Players.RunUntil(() => anna.Events.Contains("entered Biel") && biel.Client.InRoom, all);
        // Rows keeps earlier updates, so the row with one player is still there after Biel joins.
        // Only the last row for the room tells its present state; with no row yet the comparison
        // is false and the wait goes on.
        Players.RunUntil(() => watcher.Rows.LastOrDefault(r => r.Name == "north")?.PlayerCount == 2, all);

        // A name is taken for the whole service, whichever node is asked.
        await using var carla = OnlinePlayer.Connect(b.Address, "Carla");
        // The room was made through node a and Carla asks node b, so the refusal has to come from
        // state that both nodes share.
        carla.Client.CreateRoom("north", new RoomOptions());
        Players.RunUntil(() => carla.Events.Any(e => e.StartsWith("create failed", StringComparison.Ordinal)), [.. all, carla]);
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(21, 22)]
    public async Task Two_players_on_two_nodes_play_a_whole_match_that_both_tell_alike_and_is_stored_once(int seedA, int seedB)
    {
        await using var redis = await RedisServer.StartAsync();
        var store = await RunningServer.PostgresStoreAsync();
        await using var nodeA = await NodeAsync(redis, store);
        await using var nodeB = await NodeAsync(redis, store);
        await using var anna = new OnlineGame(nodeA.Address, "Anna", seedA);
        await using var biel = new OnlineGame(nodeB.Address, "Biel", seedB);
        anna.BotPlays(BotBrain.normal);
        biel.BotPlays(BotBrain.normal);

        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 90, anna, biel);

        // The tuple reads: one match paired between the two transcripts, one finished, none
        // abandoned and none told by one side alone. The problems are joined into the assertion
        // message so that a failure shows where the two accounts part.
        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal((1, 1, 0, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned, mirror.Alone));
        // The referee followed the match across both nodes: one result, the same for both.
        OnlineGames.RunUntil(() => anna.Do(() => GameMultiplayer.LastResult) != null && biel.Do(() => GameMultiplayer.LastResult) != null, 10, anna, biel);
        // The finish screen can come before the result does, which is why the results have a wait
        // of their own. Equal ids show that both players were told of the same result and not of
        // one per node.
        Assert.Equal(anna.Do(() => GameMultiplayer.LastResult)!.ResultId, biel.Do(() => GameMultiplayer.LastResult)!.ResultId);
        using var http = nodeB.NewHttpClient();
        // Node B is asked about Anna, who played through node A, so the answer must come from the
        // shared store. A match recorded once by each node would give 2 games here.
        var stats = await System.Net.Http.Json.HttpClientJsonExtensions.GetFromJsonAsync<Baralla.Online.Wire.PlayerStats>(http, $"api/player/{anna.Client.LocalPlayer.Id}");
        Assert.Equal(1, stats!.Games);
    }

    [Fact]
    public async Task A_node_killed_outright_mid_match_leaves_its_player_to_another_node_and_the_match_ends_normally()
    {
        await using var redis = await RedisServer.StartAsync();
        var store = await RunningServer.PostgresStoreAsync();
        // This node runs as a child process because it has to die without any shutdown code
        // running; a node inside the test process could not be killed without ending the test.
        await using var nodeA = await ChildNode.StartAsync(true, [.. store, "--Cluster:Redis", redis.Endpoint]);
        await using var nodeB = await NodeAsync(redis, store);
        // Anna knows both addresses and can therefore turn to node B when node A dies. Biel is on
        // node B from the start, so his own connection does not depend on the killed node.
        await using var anna = new OnlineGame(nodeA.Address, "Anna", 7, servers: [nodeA.Address, nodeB.Address]);
        await using var biel = new OnlineGame(nodeB.Address, "Biel", 8);
        anna.BotPlays(BotBrain.normal);
        biel.BotPlays(BotBrain.normal);

        OnlineGames.Meet(anna, biel);
        // Waiting for the fourth trick makes the kill land in the middle of a match. Before there
        // is a table the comparison with null is false, so the wait simply continues.
        OnlineGames.RunUntil(() => anna.Table?.TrickNumber >= 4, 60, anna, biel);
        nodeA.KillOutright();

        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 90, anna, biel);
        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        // Abandoned must stay 0: losing a node may not be taken for a player giving up the match.
        Assert.Equal((1, 1, 0, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned, mirror.Alone));
        OnlineGames.RunUntil(() => anna.Do(() => GameMultiplayer.LastResult) != null && biel.Do(() => GameMultiplayer.LastResult) != null, 15, anna, biel);
        Assert.Equal(anna.Do(() => GameMultiplayer.LastResult)!.ResultId, biel.Do(() => GameMultiplayer.LastResult)!.ResultId);
    }

    [Fact]
    public async Task A_node_whose_redis_does_not_answer_says_so_and_exits_with_its_code()
    {
        // Starting a Redis and disposing of it yields a well-formed endpoint where nothing answers
        // any more, with no need to pick a port by hand.
        var nowhere = await RedisServer.StartAsync();
        var endpoint = nowhere.Endpoint;
        await nowhere.DisposeAsync();
        await using var node = await ChildNode.StartAsync(false, "--Cluster:Redis", endpoint);
        var code = await node.WaitForExitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Baralla.Server.Cluster.ClusterSetup.UnavailableExitCode, code);
        Assert.Contains("Cannot reach the cluster's Redis at " + endpoint, node.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_match_goes_on_through_a_restart_of_redis_and_ends_normally()
    {
        // Persistence is asked for because the same match has to be found again after the restart
        // further down.
        await using var redis = await RedisServer.StartAsync(persist: true);
        var store = await RunningServer.PostgresStoreAsync();
        await using var nodeA = await NodeAsync(redis, store);
        await using var nodeB = await NodeAsync(redis, store);
        await using var anna = new OnlineGame(nodeA.Address, "Anna", 31);
        await using var biel = new OnlineGame(nodeB.Address, "Biel", 32);
        anna.BotPlays(BotBrain.normal);
        biel.BotPlays(BotBrain.normal);

        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table?.TrickNumber >= 3, 60, anna, biel);
        await redis.RestartAsync();

        // What the players read meanwhile: the toasts of both screens, frame by frame.
        var seen = new HashSet<string>();
        // The toasts are gathered inside the condition because it is evaluated again and again
        // while the games run; a toast that has gone by the time the match ends would be missed by
        // a single look afterwards.
        OnlineGames.RunUntil(() =>
        {
            // A toast without the expected label adds an empty string, which matches neither of
            // the notices looked for below.
            foreach (var game in (OnlineGame[])[anna, biel])
                seen.UnionWith(game.Runtime.Scene.FindAllWithTag(Toasts.Tag).Select(t => t.Find(Toasts.TextPath)?.GetComponent<Label>()?.Text ?? ""));
            return anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene;
        }, 120, anna, biel);
        Assert.Contains(Idioma.getText(ServiceStoreNotice.LostTag), seen);
        Assert.Contains(Idioma.getText(ServiceStoreNotice.BackTag), seen);
        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal((1, 1, 0, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned, mirror.Alone));
        // Neither player was let go as dropped by the other node while Redis was away.
        Assert.DoesNotContain(anna.Client.CurrentRoom?.Players ?? [], p => p.IsInactive);
    }

    [Fact]
    public async Task A_room_that_both_players_leave_on_two_nodes_expires_once_for_the_whole_service()
    {
        await using var redis = await RedisServer.StartAsync();
        var store = await RunningServer.PostgresStoreAsync();
        await using var a = await NodeAsync(redis, store, "--Match:CountsIntervalMs", "50");
        await using var b = await NodeAsync(redis, store, "--Match:CountsIntervalMs", "50");
        await using var watcherA = OnlinePlayer.Connect(a.Address, "WatcherA");
        await using var watcherB = OnlinePlayer.Connect(b.Address, "WatcherB");
        await using var anna = OnlinePlayer.Connect(a.Address, "Anna");
        await using var biel = OnlinePlayer.Connect(b.Address, "Biel");
        OnlinePlayer[] all = [watcherA, watcherB, anna, biel];
        watcherA.Client.JoinLobby();
        watcherB.Client.JoinLobby();
        Players.RunUntil(() => watcherA.Client.InLobby && watcherB.Client.InLobby, all);

        // EmptyRoomTtl is in milliseconds: the empty room is kept for one second after the last
        // player leaves, and only then is it removed.
        anna.Client.CreateRoom("brief", new RoomOptions { EmptyRoomTtl = 1000 });
        Players.RunUntil(() => anna.Client.InRoom, all);
        biel.Client.JoinRoom("brief");
        // Seeing the count at 1 first gives the later wait for 0 a meaning, since a count that had
        // never risen would satisfy it at once.
        Players.RunUntil(() => biel.Client.InRoom && watcherB.Client.CountOfRooms == 1, all);
        // The two leave back to back through different nodes, so either node may be the one that
        // sees the room become empty.
        anna.Client.LeaveRoom();
        biel.Client.LeaveRoom();
        Players.RunUntil(() => watcherA.Rows.Any(r => r.Name == "brief" && r.Removed) && watcherB.Rows.Any(r => r.Name == "brief" && r.Removed), 10, all);
        Players.RunUntil(() => watcherA.Client.CountOfRooms == 0 && watcherB.Client.CountOfRooms == 0, all);
        // Both nodes' timers saw the room out; the lobby heard of its end once on each watcher.
        Players.RunFor(1.5, all);
        // The extra 1.5 seconds exceed the one-second lifetime of the empty room, so a second
        // removal sent by the other node's timer would have arrived by now and made this count 2.
        Assert.Equal(1, watcherA.Rows.Count(r => r.Name == "brief" && r.Removed));
        Assert.Equal(1, watcherB.Rows.Count(r => r.Name == "brief" && r.Removed));
    }
}

/// <summary>The cluster tests start Redis, PostgreSQL and whole server processes: they run by themselves, after
/// the rest, so that the tests that measure time elsewhere in this assembly do not share the machine with them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterCollection
{
    /// <summary>
    /// Test classes join the collection through this constant, so the attribute on the class and
    /// the definition here cannot drift apart.
    /// </summary>
    public const string Name = "cluster";
}
