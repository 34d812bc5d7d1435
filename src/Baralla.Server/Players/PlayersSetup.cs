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
        services.AddSingleton<PlayerDatabase>(_ => OpenDatabase(postgres, Path.Combine(contentRoot, options.Database)));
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

    // Making the store already touches it (the SQLite file's folder, the connection string's syntax), so a
    // fault here is the store not opening, told as such; the connection string itself never goes into the text.
    private static PlayerDatabase OpenDatabase(string? postgres, string sqlitePath)
    {
        if (string.IsNullOrWhiteSpace(postgres))
        {
            try
            {
                return new SqliteDatabase(sqlitePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                throw new ServerStartException($"The player store (SQLite file {Path.GetFullPath(sqlitePath)}) could not be opened: {e.Message}", e);
            }
        }
        try
        {
            return new PostgresDatabase(postgres);
        }
        catch (ArgumentException e)
        {
            throw new ServerStartException($"The player store's connection string \"{PlayerOptions.ConnectionName}\" could not be read: {e.Message}", e);
        }
    }

    public static WebApplication MapPlayers(this WebApplication app)
    {
        app.UseRateLimiter();
        PlayerApi.Map(app).RequireRateLimiting(RatePolicy);
        return app;
    }
}
