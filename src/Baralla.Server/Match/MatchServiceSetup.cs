using Baralla.Online.Wire;
using Baralla.Server.Cluster;
using Baralla.Server.Match.Limits;
using Baralla.Server.Referee;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Baralla.Server.Match;

/// <summary>Wires the real-time match service into the server: the hub at <see cref="MatchHubNames.Path"/>,
/// over WebSockets and MessagePack only, behind its <see cref="TransportGuard"/>, with its limits from the
/// "Match" configuration section.</summary>
public static class MatchServiceSetup
{
    public static IServiceCollection AddMatchService(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new MatchOptions();
        configuration.GetSection(MatchOptions.Section).Bind(options);
        if (options.Problems() is { Count: > 0 } problems)
            throw new ServerStartException(string.Join("; ", problems));
        services.AddSingleton(options);
        if (ClusterSetup.IsClustered(configuration))
        {
            services.AddCluster(configuration);
        }
        else
        {
            services.AddSingleton<ServerClock>();
            services.AddSingleton<IRoomStore, MemoryRoomStore>();
            services.AddSingleton<RequestRunner>();
        }
        services.AddSingleton<LogLimiter>();
        services.AddSingleton<MemoryBudget>();
        services.AddSingleton<MemoryTrim>();
        services.AddHostedService(sp => sp.GetRequiredService<MemoryTrim>());
        services.AddSingleton<Door>();
        services.AddSingleton<HubOutbox>();
        services.AddSingleton<IMatchOutbox>(sp => sp.GetRequiredService<HubOutbox>());
        services.AddSingleton<TransportGuard>();
        services.AddSingleton<MatchReferee>();
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<MatchRooms>();
        services.AddHostedService<MatchTimer>();
        services.AddSignalR(hub =>
        {
            hub.MaximumReceiveMessageSize = options.MaxMessageBytes;
            // One request of a connection at a time: its calls are relayed in the order it sent them.
            hub.MaximumParallelInvocationsPerClient = 1;
            hub.EnableDetailedErrors = false;
            // A connection that has not finished its handshake by the time it should have said hello goes.
            hub.HandshakeTimeout = TimeSpan.FromMilliseconds(Math.Max(1, options.HelloTimeoutMs));
            // A game that stops answering (stopped, cut off, its machine asleep) is noticed in seconds, so the
            // other player sees at once that the seat waits for it; the game pings more often than this.
            hub.ClientTimeoutInterval = TimeSpan.FromMilliseconds(Math.Max(1000, options.ClientTimeoutMs));
            hub.KeepAliveInterval = TimeSpan.FromMilliseconds(Math.Max(500, options.ClientTimeoutMs / 3));
        }).AddMessagePackProtocol();
        services.AddSingleton<HubLifetimeManager<MatchHub>, MatchHubLifetime>();
        services.AddSingleton<IHubActivator<MatchHub>, MatchHubActivator>();
        // What the server reads ahead of a connection before it waits for that connection to be taken in:
        // a connection that sends faster than it is metered then waits in its own socket, not in our memory.
        // Socket buffers from a pool that keeps few of them free (the built-in one keeps what a burst took).
        services.AddSingleton<BoundedBlockPools>();
        services.AddSingleton<IMemoryPoolFactory<byte>>(sp => sp.GetRequiredService<BoundedBlockPools>());
        services.Configure<KestrelServerOptions>(kestrel => kestrel.Limits.MaxRequestBufferSize = Math.Max(64 * 1024, options.MaxReadAheadBytes));
        // The game speaks MessagePack; a second protocol would be a second parser to meter.
        services.Configure<HubOptions<MatchHub>>(hub => hub.SupportedProtocols = ["messagepack"]);
        return services;
    }

    public static WebApplication MapMatchService(this WebApplication app)
    {
        var guard = app.Services.GetRequiredService<TransportGuard>();
        var door = app.Services.GetRequiredService<Door>();
        var logs = app.Services.GetRequiredService<LogLimiter>();
        app.Use((context, next) =>
        {
            if (!context.Request.Path.StartsWithSegments(MatchHubNames.Path, StringComparison.OrdinalIgnoreCase))
                return next(context);
            // The game opens its WebSocket directly; a negotiation would only hold a connection id nobody uses.
            if (context.Request.Path.StartsWithSegments(MatchHubNames.Path + "/negotiate", StringComparison.OrdinalIgnoreCase))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                context.Response.Headers.Connection = "close";
                return Task.CompletedTask;
            }
            // An address just cut off is answered before its WebSocket is accepted: coming straight back costs
            // it a refusal, and us no handshake, hello or room.
            var remote = context.Connection.RemoteIpAddress;
            var barred = door.BarredFor(remote);
            if (barred > TimeSpan.Zero)
            {
                logs.Warn(Door.AddressKey(remote), "barred", "refused connections while barred after a cut.");
                // And the connection closed after the answer: one kept alive for the next try would hold
                // what a connection costs for the whole bar, for nothing.
                context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                context.Response.Headers.Connection = "close";
                context.Response.Headers.RetryAfter = ((int)Math.Ceiling(barred.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Task.CompletedTask;
            }
            return next(context);
        });
        var dispatcher = new HttpConnectionDispatcherOptions { Transports = HttpTransportType.WebSockets };
        app.MapConnections(MatchHubNames.Path, dispatcher, connection =>
        {
            connection.Use(guard.Wrap);
            connection.UseHub<MatchHub>();
        }).Add(endpoint => endpoint.Metadata.Add(new HubMetadata(typeof(MatchHub))));
        return app;
    }
}
