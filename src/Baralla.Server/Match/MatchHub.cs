using Baralla.Online.Wire;
using Baralla.Server.Players;
using Microsoft.AspNetCore.SignalR;

namespace Baralla.Server.Match;

/// <summary>
/// The transport of the match service: hands each request to <see cref="MatchRooms"/> with the connection it
/// came from, paces flooding connections and keeps a faulty request from touching anyone else. No rule lives here.
/// </summary>
public sealed class MatchHub(MatchRooms rooms, HubOutbox outbox, FloodGuard flood, PlayerDirectory players, ILogger<MatchHub> log) : Hub
{
    public override Task OnConnectedAsync()
    {
        outbox.Open(Context);
        if (!rooms.Connect(Context.ConnectionId))
        {
            log.LogWarning("Connection {Connection} refused: the limit of concurrent users is reached.", Context.ConnectionId);
            outbox.Close(Context.ConnectionId, MatchCodes.MaxUsersReached, "the limit of concurrent users is reached");
        }
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        Guard("disconnect", () => rooms.Disconnected(Context.ConnectionId));
        flood.Forget(Context.ConnectionId);
        outbox.Forget(Context.ConnectionId);
        return Task.CompletedTask;
    }

    /// <summary>The key, if the hello carries one, is signed in first: the rooms learn who the player is, never the key.</summary>
    public Task Hello(HelloRequest request) => PacedAsync(nameof(Hello), async () =>
    {
        request ??= new HelloRequest();
        var (player, badKey) = await players.SignInAsync(request.PlayerKey, request.Nickname).ConfigureAwait(false);
        if (badKey)
        {
            outbox.Send(Context.ConnectionId, MatchHubNames.OnRefused, new Refusal { What = nameof(Hello), Reason = "the player key is not 256 bits in URL-safe base 64" });
            return;
        }
        rooms.Hello(Context.ConnectionId, request, player);
    });

    public Task SetNickname(string nickname) => PacedAsync(nameof(SetNickname), async () =>
    {
        if (rooms.SetNickname(Context.ConnectionId, nickname ?? "") is { } player)
            await players.RenameAsync(player, nickname).ConfigureAwait(false);
    });

    public Task JoinLobby() => Paced(nameof(JoinLobby), () => rooms.JoinLobby(Context.ConnectionId));

    public Task LeaveLobby() => Paced(nameof(LeaveLobby), () => rooms.LeaveLobby(Context.ConnectionId));

    public Task CreateRoom(NewRoom wanted) => Paced(nameof(CreateRoom), () => rooms.CreateRoom(Context.ConnectionId, wanted ?? new NewRoom()));

    public Task JoinRoom(string name) => Paced(nameof(JoinRoom), () => rooms.JoinRoom(Context.ConnectionId, name));

    public Task JoinRandomRoom() => Paced(nameof(JoinRandomRoom), () => rooms.JoinRandomRoom(Context.ConnectionId));

    public Task LeaveRoom() => Paced(nameof(LeaveRoom), () => rooms.LeaveRoom(Context.ConnectionId));

    public Task SetRoomOptions(RoomOptionsChange change) => Paced(nameof(SetRoomOptions), () => rooms.SetRoomOptions(Context.ConnectionId, change ?? new RoomOptionsChange()));

    public Task SetProperties(Dictionary<string, byte[]> changes) => Paced(nameof(SetProperties), () => rooms.SetProperties(Context.ConnectionId, changes));

    /// <summary>The call a match sends most: written out so that a call that need not wait allocates no closure.</summary>
    public Task Rpc(string target, string method, byte[] args)
    {
        var verdict = flood.Take(Context.ConnectionId);
        if (verdict.CutOff || verdict.Wait > TimeSpan.Zero)
            return Paced(verdict, nameof(Rpc), () => rooms.Rpc(Context.ConnectionId, target, method, args));
        try
        {
            rooms.Rpc(Context.ConnectionId, target, method, args);
        }
        catch (Exception e)
        {
            Fault(nameof(Rpc), e);
        }
        return Task.CompletedTask;
    }

    public Task SyncScreen(string screen) => Paced(nameof(SyncScreen), () => rooms.SyncScreen(Context.ConnectionId, screen));

    /// <summary>The server clock, for the clients' round trips; paced like every other request.</summary>
    public async Task<int> GetServerTime()
    {
        var verdict = flood.Take(Context.ConnectionId);
        if (verdict.CutOff)
        {
            log.LogWarning("Connection {Connection} cut off for flooding (at {What}).", Context.ConnectionId, nameof(GetServerTime));
            outbox.Close(Context.ConnectionId, MatchCodes.Flooding, "too many requests");
            return 0;
        }
        if (verdict.Wait > TimeSpan.Zero)
            await Task.Delay(verdict.Wait).ConfigureAwait(false);
        return rooms.ServerTime();
    }

    /// <summary>Runs one request after the flood guard's wait; a connection that keeps flooding is cut off.</summary>
    private Task Paced(string what, Action request) => Paced(flood.Take(Context.ConnectionId), what, request);

    private Task Paced(FloodGuard.Verdict verdict, string what, Action request)
    {
        if (verdict.CutOff)
        {
            log.LogWarning("Connection {Connection} cut off for flooding (at {What}).", Context.ConnectionId, what);
            outbox.Close(Context.ConnectionId, MatchCodes.Flooding, "too many requests");
            return Task.CompletedTask;
        }
        if (verdict.Wait <= TimeSpan.Zero)
        {
            Guard(what, request);
            return Task.CompletedTask;
        }
        return PacedSlowly(what, request, verdict.Wait);
    }

    private async Task PacedSlowly(string what, Action request, TimeSpan wait)
    {
        await Task.Delay(wait).ConfigureAwait(false);
        Guard(what, request);
    }

    /// <summary>As <see cref="Paced(string, Action)"/>, for a request that waits on the player store.</summary>
    private async Task PacedAsync(string what, Func<Task> request)
    {
        var verdict = flood.Take(Context.ConnectionId);
        if (verdict.CutOff)
        {
            log.LogWarning("Connection {Connection} cut off for flooding (at {What}).", Context.ConnectionId, what);
            outbox.Close(Context.ConnectionId, MatchCodes.Flooding, "too many requests");
            return;
        }
        if (verdict.Wait > TimeSpan.Zero)
            await Task.Delay(verdict.Wait).ConfigureAwait(false);
        try
        {
            await request().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Fault(what, e);
        }
    }

    private void Guard(string what, Action request)
    {
        try
        {
            request();
        }
        catch (Exception e)
        {
            Fault(what, e);
        }
    }

    /// <summary>A fault in one request is that request's alone: it is logged and the connection is closed,
    /// and every other connection and room goes on.</summary>
    private void Fault(string what, Exception e)
    {
        log.LogError(e, "The request {What} of connection {Connection} failed.", what, Context.ConnectionId);
        outbox.Close(Context.ConnectionId, MatchCodes.BadMessage, "the request could not be handled");
    }
}
