using System.Text;
using System.Web;
using Microsoft.Extensions.Logging.Abstractions;

namespace Baralla.Maker;

/// <summary>
/// The maker's web side answered without a server: what a GET of an address under it would answer, status
/// and body, from the same data folder and by the same rules. A game on a machine where no server runs asks
/// here, so the notification and the more-games list work without the cost of a server that only online
/// play needs.
/// </summary>
public sealed class MakerSite(EngagementData data, NotificationCatalog catalog)
{
    public const int Ok = 200;
    public const int BadRequest = 400;
    public const int NotFound = 404;

    private const string GamePictures = "/more-games/img/";

    /// <summary>The site over the data folder <paramref name="folder"/> (the sample data that ships beside the
    /// server, for a game).</summary>
    public static MakerSite Over(string folder)
    {
        var data = new EngagementData(Path.GetFullPath(folder));
        return new MakerSite(data, new NotificationCatalog(data, NullLogger<NotificationCatalog>.Instance));
    }

    /// <param name="path">The path below the site's root, escaped as in the address ("/notification").</param>
    /// <param name="query">The address's query, with or without its "?".</param>
    public (int Status, byte[] Body) Answer(string path, string query)
    {
        var q = HttpUtility.ParseQueryString(query);
        switch (path)
        {
            case "/notification":
                return (Ok, Encoding.UTF8.GetBytes(NotificationReply.Body(q["package"], q["platform"], q["language"], q["lang"], catalog)));
            case "/picture":
                if (q["export"] != "view" || !EngagementData.IsPictureId(q["id"]))
                    return (BadRequest, []);
                return File(data.PicturePath(q["id"]!));
            case "/more-games/games.txt":
                return File(data.GamesListPath());
        }
        if (path.StartsWith(GamePictures, StringComparison.Ordinal) && path.IndexOf('/', GamePictures.Length) < 0)
        {
            var name = Uri.UnescapeDataString(path[GamePictures.Length..]);
            return EngagementData.IsGamePictureName(name) ? File(data.GamePicturePath(name)) : (BadRequest, []);
        }
        return (NotFound, []);
    }

    private static (int, byte[]) File(string? path)
    {
        if (path == null)
            return (NotFound, []);
        try
        {
            return (Ok, System.IO.File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (NotFound, []);
        }
    }
}
