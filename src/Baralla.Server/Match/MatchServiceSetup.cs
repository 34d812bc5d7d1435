using Baralla.Online.Wire;
using Baralla.Server.Referee;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Baralla.Server.Match;

/// <summary>Wires the real-time match service into the server: the hub at <see cref="MatchHubNames.Path"/>,
/// speaking JSON and MessagePack, with its limits from the "Match" configuration section.</summary>
public static class MatchServiceSetup
{
    public static IServiceCollection AddMatchService(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new MatchOptions();
        configuration.GetSection(MatchOptions.Section).Bind(options);
        services.AddSingleton(options);
        services.AddSingleton<ServerClock>();
        services.AddSingleton<IRoomStore, MemoryRoomStore>();
        services.AddSingleton<HubOutbox>();
        services.AddSingleton<IMatchOutbox>(sp => sp.GetRequiredService<HubOutbox>());
        services.AddSingleton<FloodGuard>();
        services.AddSingleton<MatchReferee>();
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<MatchRooms>();
        services.AddHostedService<MatchTimer>();
        services.AddSignalR(hub =>
        {
            hub.MaximumReceiveMessageSize = options.MaxMessageBytes;
            // One request of a connection at a time: its calls are relayed in the order it sent them, and a
            // flooding connection that is made to wait holds up only itself.
            hub.MaximumParallelInvocationsPerClient = 1;
            hub.EnableDetailedErrors = false;
        }).AddMessagePackProtocol();
        return services;
    }

    public static WebApplication MapMatchService(this WebApplication app)
    {
        app.MapHub<MatchHub>(MatchHubNames.Path);
        return app;
    }
}
