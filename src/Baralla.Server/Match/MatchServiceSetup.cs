namespace Baralla.Server.Match;

/// <summary>Wires the real-time match service into the server.</summary>
public static class MatchServiceSetup
{
    public static IServiceCollection AddMatchService(this IServiceCollection services, IConfiguration configuration)
    {
        return services;
    }

    public static WebApplication MapMatchService(this WebApplication app)
    {
        return app;
    }
}
