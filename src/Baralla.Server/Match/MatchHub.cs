using Baralla.Online.Wire;
using Baralla.Server.Match.Limits;
using Baralla.Server.Players;
using Microsoft.AspNetCore.SignalR;

namespace Baralla.Server.Match;

/// <summary>
/// The transport of the match service: hands each request to <see cref="MatchRooms"/> with the connection it
/// came from, and keeps a faulty request from touching anyone else. No rule lives here. Frames were already
/// metered on their way in (<see cref="TransportGuard"/>), so the hot path does nothing but relay; what a
/// connection may do to rooms and the lobby is paced here, per connection.
/// </summary>
public sealed class MatchHub(MatchRooms rooms, HubOutbox outbox, Door door, LogLimiter logs, PlayerDirectory players, RequestRunner runner) : Hub
{
    public override Task OnConnectedAsync()
    {
        if (Ticket.Refusal is var (cause, reason))
        {
            logs.Warn(Ticket.Address, "door", $"connection refused: {reason}.");
            outbox.Close(Context.ConnectionId, cause, reason);
        }
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        var connectionId = Context.ConnectionId;
        await Run("disconnect", () => rooms.Disconnected(connectionId)).ConfigureAwait(false);
        outbox.Forget(connectionId);
    }

    /// <summary>The key, if the hello carries one, is signed in first: the rooms learn who the player is, never the key.</summary>
    public Task Hello(HelloRequest request)
    {
        if (!door.Greet(Ticket))
        {
            logs.Warn(Ticket.Address, "hellos", "refused a hello: too many new players from this address.");
            outbox.Close(Context.ConnectionId, MatchCodes.TooManyConnections, "too many new players from this address; try again in a minute");
            return Task.CompletedTask;
        }
        return RunAsync(nameof(Hello), async () =>
        {
            request ??= new HelloRequest();
            var (player, badKey) = await players.SignInAsync(request.PlayerKey, request.Nickname).ConfigureAwait(false);
            if (badKey)
            {
                outbox.Send(Context.ConnectionId, MatchHubNames.OnRefused, new Refusal { What = nameof(Hello), Reason = "the player key is not 256 bits in URL-safe base 64" });
                return;
            }
            var connectionId = Context.ConnectionId;
            await Rules(() => rooms.Hello(connectionId, request, player)).ConfigureAwait(false);
        });
    }

    public Task SetNickname(string nickname) => RunAsync(nameof(SetNickname), async () =>
    {
        var connectionId = Context.ConnectionId;
        RatedPlayer? player = null;
        await Rules(() => player = rooms.SetNickname(connectionId, nickname ?? "")).ConfigureAwait(false);
        if (player != null)
            await players.RenameAsync(player, nickname).ConfigureAwait(false);
    });

    public Task JoinLobby() => Paced(nameof(JoinLobby), null, () => rooms.JoinLobby(Context.ConnectionId));

    public Task LeaveLobby() => Paced(nameof(LeaveLobby), null, () => rooms.LeaveLobby(Context.ConnectionId));

    public Task CreateRoom(NewRoom wanted) =>
        Paced(nameof(CreateRoom), (RoomRequest.Create, wanted?.Name), () => rooms.CreateRoom(Context.ConnectionId, wanted ?? new NewRoom()));

    public Task JoinRoom(string name) => Paced(nameof(JoinRoom), (RoomRequest.Join, name), () => rooms.JoinRoom(Context.ConnectionId, name));

    public Task JoinRandomRoom() => Paced(nameof(JoinRandomRoom), (RoomRequest.JoinRandom, ""), () => rooms.JoinRandomRoom(Context.ConnectionId));

    /// <summary>A hidden room for a friend, under a code the server makes.</summary>
    public Task CreatePrivateRoom(NewRoom wanted) =>
        Paced(nameof(CreatePrivateRoom), (RoomRequest.Create, ""), () => rooms.CreatePrivateRoom(Context.ConnectionId, wanted ?? new NewRoom()));

    /// <summary>Joins a friend's room by its code. Codes are short, so guessing is bounded: each wrong one
    /// costs this connection and its address a try, and with none left the request is refused unheard.</summary>
    public Task JoinRoomByCode(string code) => Paced(nameof(JoinRoomByCode), (RoomRequest.JoinByCode, ""), () =>
    {
        var ticket = Ticket;
        if (!door.MayTryCode(ticket))
        {
            logs.Warn(ticket.Address, "codes", "refused a room code: too many wrong codes.");
            outbox.Send(Context.ConnectionId, MatchHubNames.OnRoomFailed, new RoomFailure
            {
                Request = RoomRequest.JoinByCode,
                Code = MatchCodes.TooManyCodes,
                Message = "Too many wrong codes; wait a minute before trying again.",
            });
            return;
        }
        if (rooms.JoinRoomByCode(Context.ConnectionId, code ?? "") == MatchCodes.WrongCode)
            door.WrongCode(ticket);
    });

    /// <summary>After a match played out: another one against the same player, if both ask in time.</summary>
    public Task AskRematch() => Run(nameof(AskRematch), () => rooms.AskRematch(Context.ConnectionId));

    /// <summary>A quick reaction to the other player. A flood is dropped here, never relayed.</summary>
    public Task React(int reaction)
    {
        bool allowed;
        var ticket = Ticket;
        lock (ticket.Reactions)
            allowed = ticket.Reactions.TryTake();
        if (!allowed)
        {
            logs.Warn(Context.ConnectionId, "reactions", "dropped reactions: sent too fast.");
            return Task.CompletedTask;
        }
        return Run(nameof(React), () => rooms.React(Context.ConnectionId, reaction));
    }

    public Task LeaveRoom() => Paced(nameof(LeaveRoom), null, () => rooms.LeaveRoom(Context.ConnectionId));

    public Task SetRoomOptions(RoomOptionsChange change) => Run(nameof(SetRoomOptions), () => rooms.SetRoomOptions(Context.ConnectionId, change ?? new RoomOptionsChange()));

    public Task SetProperties(Dictionary<string, byte[]> changes) => Run(nameof(SetProperties), () => rooms.SetProperties(Context.ConnectionId, changes));

    /// <summary>The call a match sends most: written out so that it allocates no closure.</summary>
    public Task Rpc(string target, string method, byte[] args)
    {
        if (!runner.IsInline)
        {
            var connectionId = Context.ConnectionId;
            return Run(nameof(Rpc), () => rooms.Rpc(connectionId, target, method, args));
        }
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

    public Task SyncScreen(string screen) => Run(nameof(SyncScreen), () => rooms.SyncScreen(Context.ConnectionId, screen));

    /// <summary>The server clock, for the clients' round trips.</summary>
    public int GetServerTime() => rooms.ServerTime();

    private ConnectionTicket Ticket => Context.Features.Get<ConnectionTicket>()
        ?? throw new InvalidOperationException("the match hub runs behind its transport guard");

    /// <summary>A request that changes rooms or the lobby, at most so many a second per connection: a room
    /// request beyond it fails with <see cref="MatchCodes.TooFast"/>, a lobby one is refused.</summary>
    private Task Paced(string what, (int Request, string? Name)? room, Action request)
    {
        bool allowed;
        var ticket = Ticket;
        lock (ticket.RoomChanges)
            allowed = ticket.RoomChanges.TryTake();
        if (allowed)
            return Run(what, request);
        logs.Warn(Context.ConnectionId, "pace", $"refused {what}: rooms and the lobby changed too fast.");
        const string reason = "Rooms are changed too fast; wait a moment.";
        if (room is { } r)
            outbox.Send(Context.ConnectionId, MatchHubNames.OnRoomFailed, new RoomFailure { Request = r.Request, RoomName = r.Name ?? "", Code = MatchCodes.TooFast, Message = reason });
        else
            outbox.Send(Context.ConnectionId, MatchHubNames.OnRefused, new Refusal { What = what, Reason = reason });
        return Task.CompletedTask;
    }

    private Task Run(string what, Action request)
    {
        if (runner.IsInline)
        {
            Guard(what, request);
            return Task.CompletedTask;
        }
        return RunAsync(what, () => runner.Run(request));
    }

    /// <summary>The rules' part of a request that also waits on something else: where the runner puts it.</summary>
    private Task Rules(Action request) => runner.Run(request);

    /// <summary>As <see cref="Run"/>, for a request that waits on the player store.</summary>
    private async Task RunAsync(string what, Func<Task> request)
    {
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
        if (e is StoreUnavailableException)
        {
            // Not the client's doing: it keeps its connection and seat, and may ask again once the store is back.
            logs.Warn(Context.ConnectionId, "store", $"could not do {what}: {e.Message}");
            outbox.Send(Context.ConnectionId, MatchHubNames.OnRefused, new Refusal { What = what, Reason = "the service cannot reach its store just now; try again in a moment", Code = MatchCodes.StoreLost });
            return;
        }
        logs.Error(Context.ConnectionId, what, e, $"the request {what} failed.");
        outbox.Close(Context.ConnectionId, MatchCodes.BadMessage, "the request could not be handled");
    }
}
