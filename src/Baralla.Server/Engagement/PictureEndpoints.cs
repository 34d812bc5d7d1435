using Baralla.Maker;

namespace Baralla.Server.Engagement;

/// <summary>The picture host of the notifications and the more-games folder: files of the data folder, by name.</summary>
internal static class PictureEndpoints
{
    /// <summary>GET /picture?export=view&amp;id=ID: the PNG of a notification.</summary>
    public static IResult Picture(string? export, string? id, EngagementData data)
    {
        if (export != "view" || !EngagementData.IsPictureId(id))
            return Results.BadRequest();
        var path = data.PicturePath(id!);
        return path == null ? Results.NotFound() : Results.File(path, "image/png");
    }

    /// <summary>GET /more-games/games.txt: the maker's list of its other games.</summary>
    public static IResult GamesList(EngagementData data)
    {
        var path = data.GamesListPath();
        return path == null ? Results.NotFound() : Results.File(path, "text/plain; charset=utf-8");
    }

    /// <summary>GET /more-games/img/NAME: a picture of that list.</summary>
    public static IResult GamePicture(string name, EngagementData data)
    {
        if (!EngagementData.IsGamePictureName(name))
            return Results.BadRequest();
        var path = data.GamePicturePath(name);
        var type = name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg";
        return path == null ? Results.NotFound() : Results.File(path, type);
    }
}
