using Baralla.Online.Wire;
using Baralla.Server.Match.Limits;
using Baralla.Server.Referee;
using Microsoft.AspNetCore.Http.Connections;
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
        services.AddSingleton(options);
        services.AddSingleton<ServerClock>();
        services.AddSingleton<IRoomStore, MemoryRoomStore>();
        services.AddSingleton<LogLimiter>();
        services.AddSingleton<MemoryBudget>();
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
        }).AddMessagePackProtocol();
        // The game speaks MessagePack; a second protocol would be a second parser to meter.
        services.Configure<HubOptions<MatchHub>>(hub => hub.SupportedProtocols = ["messagepack"]);
        return services;
    }

    public static WebApplication MapMatchService(this WebApplication app)
    {
        var guard = app.Services.GetRequiredService<TransportGuard>();
        // The game opens its WebSocket directly; a negotiation would only hold a connection id nobody uses.
        app.Use((context, next) =>
        {
            if (context.Request.Path.StartsWithSegments(MatchHubNames.Path + "/negotiate", StringComparison.OrdinalIgnoreCase))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            return next(context);
        });
        app.MapConnections(MatchHubNames.Path, new HttpConnectionDispatcherOptions { Transports = HttpTransportType.WebSockets }, connection =>
        {
            connection.Use(guard.Wrap);
            connection.UseHub<MatchHub>();
        }).Add(endpoint => endpoint.Metadata.Add(new HubMetadata(typeof(MatchHub))));
        return app;
    }
}
