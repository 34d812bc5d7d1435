using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace CardArt.Atlas;

internal sealed record ManifestEntry(string Name, SKRectI Rect, Slice Border);

/// <summary>
/// The atlas manifest the game reads: { "name": { "x", "y", "w", "h", "border": [l, t, r, b] } }.
/// </summary>
internal static class Manifest
{
    public static string ToJson(IEnumerable<ManifestEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var e in entries)
            {
                json.WriteStartObject(e.Name);
                json.WriteNumber("x", e.Rect.Left);
                json.WriteNumber("y", e.Rect.Top);
                json.WriteNumber("w", e.Rect.Width);
                json.WriteNumber("h", e.Rect.Height);
                json.WriteStartArray("border");
                json.WriteNumberValue(e.Border.Left);
                json.WriteNumberValue(e.Border.Top);
                json.WriteNumberValue(e.Border.Right);
                json.WriteNumberValue(e.Border.Bottom);
                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        // The writer's newline follows the OS; pin it so the file is byte-identical everywhere.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    public static void Write(string path, IEnumerable<ManifestEntry> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, ToJson(entries), new UTF8Encoding(false));
    }
}
