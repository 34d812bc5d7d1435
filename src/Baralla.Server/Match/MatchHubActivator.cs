using Baralla.Server.Match.Limits;
using Baralla.Server.Players;
using Microsoft.AspNetCore.SignalR;

namespace Baralla.Server.Match;

/// <summary>
/// Makes the hub for each call straight from the singletons it uses. SignalR's default activator is a
/// scoped service that looks each of the hub's six dependencies up again in every call's scope: at thousands of
/// calls a second that was more garbage than the relayed call itself.
/// </summary>
public sealed class MatchHubActivator(MatchRooms rooms, HubOutbox outbox, Door door, LogLimiter logs, PlayerDirectory players, RequestRunner runner)
    : IHubActivator<MatchHub>
{
    public MatchHub Create() => new(rooms, outbox, door, logs, players, runner);

    public void Release(MatchHub hub) => hub.Dispose();
}
