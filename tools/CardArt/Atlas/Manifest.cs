using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace CardArt.Atlas;

internal sealed record ManifestEntry(string Name, SKRectI Rect, Slice Border);

/// <summary>
/// The atlas manifest the game reads: { "name": { "x", "y", "w", "h", "border": [l, t, r, b] } }.
/// One sprite per line keeps diffs of regenerated atlases easy to review.
/// </summary>
internal static class Manifest
{
    public static string ToJson(IEnumerable<ManifestEntry> entries)
    {
        var lines = entries.Select(e => string.Create(CultureInfo.InvariantCulture,
            $"  {JsonSerializer.Serialize(e.Name)}: {{\"x\": {e.Rect.Left}, \"y\": {e.Rect.Top}, \"w\": {e.Rect.Width}, \"h\": {e.Rect.Height}, " +
            $"\"border\": [{e.Border.Left}, {e.Border.Top}, {e.Border.Right}, {e.Border.Bottom}]}}"));
        return "{\n" + string.Join(",\n", lines) + "\n}\n";
    }

    public static void Write(string path, IEnumerable<ManifestEntry> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, ToJson(entries), new UTF8Encoding(false));
    }
}
