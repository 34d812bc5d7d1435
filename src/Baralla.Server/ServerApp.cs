using Baralla.Server.Engagement;
using Baralla.Server.Match;
using Baralla.Server.Players;

namespace Baralla.Server;

/// <summary>
/// Builds the game's server: the real-time match service, the players with their ratings and boards, and the
/// maker's web side in one ASP.NET Core app.
/// The command-line server, the game's embedded server and the tests all build it here.
/// </summary>
public static class ServerApp
{
    /// <summary>Where the server listens when no --urls, ASPNETCORE_URLS or "Urls" setting says otherwise.</summary>
    public const string DefaultUrl = Online.Wire.MatchHubNames.DefaultServerUrl;

    /// <summary>The server's own folder, with its settings and sample data: beside the executable, or the
    /// folder a game loaded it from.</summary>
    public static string Folder { get; } = Path.GetDirectoryName(typeof(ServerApp).Assembly.Location) is { Length: > 0 } folder
        ? folder
        : AppContext.BaseDirectory;

    /// <summary>Builds the app from the usual configuration sources (appsettings.json, environment variables,
    /// command line). <paramref name="configure"/> lets a caller add or override settings before it is built.</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = Folder,
        });
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.Services.AddMatchService(builder.Configuration);
        builder.Services.AddEngagement(builder.Configuration, Folder);
        builder.Services.AddPlayers(builder.Configuration, builder.Environment.ContentRootPath);
        configure?.Invoke(builder);

        var app = builder.Build();
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapMatchService();
        app.MapEngagement();
        app.MapPlayers();
        return app;
    }
}
