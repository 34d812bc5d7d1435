namespace Baralla.Server.Engagement;

/// <summary>Wires the maker's web side (notifications, their pictures, the more-games folder) into the server.</summary>
public static class EngagementSetup
{
    public static IServiceCollection AddEngagement(this IServiceCollection services, IConfiguration configuration)
    {
        return services;
    }

    public static WebApplication MapEngagement(this WebApplication app)
    {
        return app;
    }
}
