using Microsoft.AspNetCore.SignalR;

namespace Baralla.Server.Match;

/// <summary>
/// SignalR's own record of the match hub's connections, which also opens each connection's queue in the
/// <see cref="HubOutbox"/>: the outbox writes to the connection itself, so that a notice put into bytes once
/// goes to every member as those bytes (SignalR's per-connection send would put it into bytes again for
/// each). It opens before the hub hears of the connection, so nothing the hub does can find it missing.
/// </summary>
public sealed class MatchHubLifetime(HubOutbox outbox, ILogger<DefaultHubLifetimeManager<MatchHub>> log)
    : DefaultHubLifetimeManager<MatchHub>(log)
{
    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        outbox.Open(connection);
        return base.OnConnectedAsync(connection);
    }
}
