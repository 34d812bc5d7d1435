using SkiaSharp;

namespace CardArt.Fonts;

/// <summary>
/// Keeps the game's bundled Noto fonts in step with the system copy and hands the card renderer
/// the bundled file, so card indices never depend on whatever fonts a machine has installed.
/// </summary>
internal static class FontBundle
{
    public const string SystemDirectory = "/usr/share/fonts/truetype/noto";

    public static readonly string[] Files =
    [
        "NotoSans-Regular.ttf",
        "NotoSans-Bold.ttf",
        "NotoSansThai-Regular.ttf",
        "NotoSansThai-Bold.ttf",
    ];

    /// <summary>Copies any font whose system copy exists; returns how many were refreshed.</summary>
    public static int Refresh(string fontsDirectory, string systemDirectory = SystemDirectory)
    {
        Directory.CreateDirectory(fontsDirectory);
        var copied = 0;
        foreach (var file in Files)
        {
            var source = Path.Combine(systemDirectory, file);
            var target = Path.Combine(fontsDirectory, file);
            if (!File.Exists(source))
            {
                continue;
            }

            if (!File.Exists(target) || !File.ReadAllBytes(source).AsSpan().SequenceEqual(File.ReadAllBytes(target)))
            {
                File.Copy(source, target, overwrite: true);
                copied++;
            }
        }

        return copied;
    }

    public static SKTypeface Load(string fontsDirectory, string file)
    {
        var path = Path.Combine(fontsDirectory, file);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException(
                $"Bundled font missing: {path}. Install fonts-noto-core or restore the committed copy.", path);
        }

        return SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Not a usable font: {path}");
    }
}
