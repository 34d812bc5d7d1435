using Baralla.Engine;
using Baralla.Online;

namespace Baralla.Server.Tests;

/// <summary>One headless game with its own match client, for running two or three players in one test.
/// Its notices arrive on its own runtime's dispatcher; <see cref="Players.RunUntil"/> turns the frames.</summary>
internal sealed class OnlinePlayer : IAsyncDisposable
{
    public OnlinePlayer(Uri server, string nickname, string? playerKey = null)
        : this([server], nickname, playerKey)
    {
    }

    /// <summary>A player given every address of one service, tried in turn.</summary>
    public OnlinePlayer(IReadOnlyList<Uri> servers, string nickname, string? playerKey = null)
    {
        Runtime = new Runtime(seed: 1);
        Client = new MatchClient(Runtime, servers) { NickName = nickname, PlayerKey = playerKey };
        Table = new TestTable();
        Client.Connected += () => Events.Add("connected");
        Client.Disconnected += c => Events.Add("disconnected " + c);
        Client.Reconnected += () => Events.Add("reconnected");
        Client.JoinedRoom += () => Events.Add("joined " + Client.CurrentRoom!.Name);
        Client.LeftRoom += c => Events.Add("left " + c);
        Client.PlayerEntered += p => Events.Add("entered " + p.NickName);
        Client.PlayerLeft += p => Events.Add("gone " + p.NickName);
        Client.PlayerChanged += p => Events.Add((p.IsInactive ? "inactive " : "active ") + p.NickName);
        Client.MasterClientSwitched += p => Events.Add("master " + p.NickName);
        Client.JoinRandomFailed += f => Events.Add("random failed " + f.Code);
        Client.JoinRoomFailed += f => Events.Add("join failed " + f.Code);
        Client.CreateRoomFailed += f => Events.Add("create failed " + f.Code);
        Client.RoomListUpdated += rows => Rows.AddRange(rows);
        Client.RoomPropertiesChanged += p => Properties.Add(p);
        Client.MatchForfeited += f => Events.Add("forfeit " + (f.IsLocal ? "mine" : "theirs"));
        Client.MatchResultArrived += r => Events.Add($"result {r.Outcome} {r.RatingBefore}->{r.RatingAfter}");
        Client.Refused += r => Refusals.Add(r);
    }

    public Runtime Runtime { get; }
    public MatchClient Client { get; }
    public TestTable Table { get; }
    public List<string> Events { get; } = [];
    public List<Baralla.Online.Wire.RoomInfo> Rows { get; } = [];
    public List<PropertiesChanged> Properties { get; } = [];
    public List<Baralla.Online.Wire.Refusal> Refusals { get; } = [];

    public void Tick() => Runtime.Tick(1f / 60f);

    /// <summary>Connected and welcomed, with the table registered as the networked object.</summary>
    public static OnlinePlayer Connect(Uri server, string nickname, bool registerTable = true, string? playerKey = null)
    {
        var player = new OnlinePlayer(server, nickname, playerKey);
        player.Client.Connect();
        Players.RunUntil(() => player.Client.IsConnectedAndReady, player);
        if (registerTable)
            player.Client.RegisterNetworkedObject(TestTable.Id, player.Table);
        return player;
    }

    public async ValueTask DisposeAsync() => await Client.DisposeAsync();
}

internal static class Players
{
    /// <summary>Turns the players' frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public static void RunUntil(Func<bool> condition, params OnlinePlayer[] players) => RunUntil(condition, 10, players);

    public static void RunUntil(Func<bool> condition, double seconds, params OnlinePlayer[] players)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("The players did not get there in time. Events: " + string.Join(" | ", players.Select(p => p.Client.NickName + ": " + string.Join(", ", p.Events))));
            foreach (var p in players)
                p.Tick();
            Thread.Sleep(1);
        }
        foreach (var p in players)
            p.Tick();
    }

    /// <summary>Waits up to two seconds for something another thread does.</summary>
    public static bool TryUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(2);
        while (!condition() && DateTime.UtcNow < until)
            Thread.Sleep(5);
        return condition();
    }

    /// <summary>Turns the frames for a while, for checking that something does not happen.</summary>
    public static void RunFor(double seconds, params OnlinePlayer[] players)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            foreach (var p in players)
                p.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>A creates a room, the others join it; all see every member.</summary>
    public static void SeatAll(string room, RoomOptions options, params OnlinePlayer[] players)
    {
        players[0].Client.CreateRoom(room, options);
        RunUntil(() => players[0].Client.InRoom, players);
        foreach (var p in players.Skip(1))
        {
            p.Client.JoinRoom(room);
            RunUntil(() => p.Client.InRoom, players);
        }
        RunUntil(() => players.All(p => p.Client.CurrentRoom?.PlayerCount == players.Length), players);
    }
}
