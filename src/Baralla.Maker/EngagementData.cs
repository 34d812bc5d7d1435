using System.Text.RegularExpressions;

namespace Baralla.Maker;

/// <summary>
/// The server's data folder for the maker's web side: "notifications.json" (the current messages, which an
/// operator edits), "pictures/" (a notification's pictures, by id) and "more-games/" ("games.txt" and its
/// "img/" folder). Every file is named from outside only through a name of a few safe characters, and is
/// looked for only inside its own folder.
/// </summary>
public sealed partial class EngagementData(string folder)
{
    /// <summary>The setting that names the folder; a relative path is taken from the working directory.</summary>
    public const string FolderSetting = "Engagement:DataFolder";

    public const string MessagesFile = "notifications.json";

    public string Folder { get; } = folder;

    public string MessagesPath => Path.Combine(Folder, MessagesFile);

    public string PicturesFolder => Path.Combine(Folder, "pictures");

    public string MoreGamesFolder => Path.Combine(Folder, "more-games");

    /// <summary>The folder <paramref name="setting"/> names, or the sample folder "Data" in <paramref name="serverFolder"/>
    /// when it names none.</summary>
    public static string ResolveFolder(string? setting, string serverFolder) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(setting) ? Path.Combine(serverFolder, "Data") : setting);

    /// <summary>A picture id: letters, digits, "-" and "_", at most 64.</summary>
    public static bool IsPictureId(string? id) => id != null && PictureId().IsMatch(id);

    /// <summary>A picture of the more-games folder: a safe name with a picture's extension.</summary>
    public static bool IsGamePictureName(string? name) => name != null && GamePictureName().IsMatch(name);

    /// <summary>The notification picture of <paramref name="id"/>, or null when there is none.</summary>
    public string? PicturePath(string id) => IsPictureId(id) ? Inside(PicturesFolder, id + ".png") : null;

    public string? GamePicturePath(string name) => IsGamePictureName(name) ? Inside(Path.Combine(MoreGamesFolder, "img"), name) : null;

    public string? GamesListPath() => Inside(MoreGamesFolder, "games.txt");

    // The file when it exists and lies in the folder itself; the names are checked already, this is the last word.
    private static string? Inside(string folder, string name)
    {
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(root, name));
        if (!path.StartsWith(root, StringComparison.Ordinal) || Path.GetDirectoryName(path) + Path.DirectorySeparatorChar != root)
            return null;
        return File.Exists(path) ? path : null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PictureId();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}\.(png|jpg|jpeg)$")]
    private static partial Regex GamePictureName();
}
