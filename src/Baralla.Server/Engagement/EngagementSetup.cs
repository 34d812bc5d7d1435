/*
 * Registers one shared data folder object and one notification catalog, then maps four GET routes
 * whose handlers receive them as parameters. AddEngagement has to run before the application is
 * built, MapEngagement after.
 */
using Baralla.Maker;

namespace Baralla.Server.Engagement;

/// <summary>Wires the maker's web side (notifications, their pictures, the more-games folder) into the server.</summary>
public static class EngagementSetup
{
    public static IServiceCollection AddEngagement(this IServiceCollection services, IConfiguration configuration, string serverFolder)
    {
        // The folder is resolved once, here, from the setting and the server's folder, so a later
        // change of configuration does not move it.
        var data = new EngagementData(EngagementData.ResolveFolder(configuration[EngagementData.FolderSetting], serverFolder));
        services.AddSingleton(data);
        services.AddSingleton<NotificationCatalog>();
        return services;
    }

    public static WebApplication MapEngagement(this WebApplication app)
    {
        app.MapGet("/notification", NotificationEndpoint.Answer);
        app.MapGet("/picture", PictureEndpoints.Picture);
        app.MapGet("/more-games/games.txt", PictureEndpoints.GamesList);
        app.MapGet("/more-games/img/{name}", PictureEndpoints.GamePicture);
        return app;
    }
}
