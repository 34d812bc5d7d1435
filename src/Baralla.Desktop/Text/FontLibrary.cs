using FontStashSharp;

namespace Baralla.Desktop;

/// <summary>
/// The game's two type faces, regular and bold, each Noto Sans with Noto Sans Thai behind it for the
/// letters the first lacks. Glyphs are rasterised on demand at the size they appear on screen.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Glyph atlases a face may fill before it starts over; sizes that animate would otherwise keep
    /// adding glyphs for ever.</summary>
    public const int MaxAtlases = 16;

    /// <summary>Side of one glyph atlas: a screen's labels fit one, and a face that needs more gets more,
    /// rather than every face starting with a big one.</summary>
    public const int AtlasSize = 512;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    public FontLibrary(string fontsFolder)
    {
        _regular = Load(fontsFolder, ["NotoSans-Regular.ttf", "NotoSansThai-Regular.ttf"], out var regularOk);
        _bold = Load(fontsFolder, ["NotoSans-Bold.ttf", "NotoSansThai-Bold.ttf"], out var boldOk);
        HasRegular = regularOk;
        HasBold = boldOk;
    }

    public bool HasRegular { get; }

    public bool HasBold { get; }

    /// <summary>The face at a whole pixel size; bold falls back to regular when its files are missing.</summary>
    public DynamicSpriteFont? Get(bool bold, int pixelSize)
    {
        var system = bold && HasBold ? _bold : HasRegular ? _regular : HasBold ? _bold : null;
        return system?.GetFont(Math.Max(1, pixelSize));
    }

    /// <summary>Once a frame: drops the glyph atlases of a face that filled too many; true when it did.</summary>
    public bool Trim() => Trim(_regular) | Trim(_bold);

    private static bool Trim(FontSystem system)
    {
        if (system.Atlases.Count <= MaxAtlases)
            return false;
        HostLog.Info("A glyph cache was full and starts over.");
        system.Reset();
        return true;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private static FontSystem Load(string folder, string[] files, out bool any)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize, PremultiplyAlpha = true });
        any = false;
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file);
            try
            {
                // A missing or damaged font costs letters, never the game.
                system.AddFont(File.ReadAllBytes(path));
                any = true;
            }
            catch (Exception e)
            {
                HostLog.Warn($"The font '{path}' could not be loaded ({e.Message}); its letters may be missing.");
            }
        }
        return system;
    }
}
