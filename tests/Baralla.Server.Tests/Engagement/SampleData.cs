using System.Text.Json.Nodes;

namespace Baralla.Server.Tests.Engagement;

/// <summary>A copy of the server's sample data folder that a test may edit as an operator would, and the
/// setting that points a server at it.</summary>
internal sealed class SampleData : IDisposable
{
    private int _edits;

    public SampleData()
    {
        Folder = Path.Combine(Path.GetTempPath(), "baralla-data-" + Guid.NewGuid().ToString("N"));
        Copy(Shipped, Folder);
    }

    /// <summary>The folder that ships beside the server.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "Data");

    public string Folder { get; }

    public string[] Setting => ["--Engagement:DataFolder", Folder];

    public string MessagesPath => Path.Combine(Folder, "notifications.json");

    public string PicturePath(string id) => Path.Combine(Folder, "pictures", id + ".png");

    /// <summary>Makes <paramref name="message"/> the current one for every copy of the game.</summary>
    public void MakeCurrent(string message)
    {
        var file = JsonNode.Parse(File.ReadAllText(MessagesPath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["current"]![0]!["message"] = message;
        WriteMessages(file.ToJsonString());
    }

    /// <summary>Saves the message file as an editor does: new contents, a new time.</summary>
    public void WriteMessages(string text)
    {
        File.WriteAllText(MessagesPath, text);
        // Each save gets a time of its own, however fast the test makes them.
        File.SetLastWriteTimeUtc(MessagesPath, DateTime.UtcNow.AddSeconds(++_edits));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
