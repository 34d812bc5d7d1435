using System.Threading.RateLimiting;
using Baralla.Server.Match;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.AspNetCore.RateLimiting;

namespace Baralla.Server.Players;

/// <summary>Wires the players into the server: the store on SQLite or PostgreSQL, its schema brought up to
/// date before the server takes a request, and the game-services API.</summary>
public static class PlayersSetup
{
    public const string RatePolicy = "players";

    public static IServiceCollection AddPlayers(this IServiceCollection services, IConfiguration configuration, string contentRoot)
    {
        var options = new PlayerOptions();
        configuration.GetSection(PlayerOptions.Section).Bind(options);
        services.AddSingleton(options);
        var postgres = configuration.GetConnectionString(PlayerOptions.ConnectionName);
        services.AddSingleton<PlayerDatabase>(_ => string.IsNullOrWhiteSpace(postgres)
            ? new SqliteDatabase(Path.Combine(contentRoot, options.Database))
            : new PostgresDatabase(postgres));
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<SqlPlayerStore>();
        services.AddSingleton<IPlayerStore>(sp => sp.GetRequiredService<SqlPlayerStore>());
        services.AddSingleton<PlayerDirectory>();
        services.AddSingleton<ResultRecorder>();
        services.AddSingleton<IMatchResults>(sp => sp.GetRequiredService<ResultRecorder>());
        services.AddHostedService(sp => sp.GetRequiredService<ResultRecorder>());
        services.AddHostedService<PlayerStoreOpening>();
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(RatePolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RequestsPerMinute, Window = TimeSpan.FromMinutes(1) }));
        });
        return services;
    }

    public static WebApplication MapPlayers(this WebApplication app)
    {
        app.UseRateLimiter();
        PlayerApi.Map(app).RequireRateLimiting(RatePolicy);
        return app;
    }
}
