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
    public const int MaxAtlases = 4;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    // Each face's files, each with the file that stands in for it when it is damaged: the same letters in
    // the other weight.
    private static readonly (string File, string Fallback)[] RegularFiles =
        [("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"), ("NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf")];

    private static readonly (string File, string Fallback)[] BoldFiles =
        [("NotoSans-Bold.ttf", "NotoSans-Regular.ttf"), ("NotoSansThai-Bold.ttf", "NotoSansThai-Regular.ttf")];

    public FontLibrary(string fontsFolder)
    {
        _regular = Load(fontsFolder, RegularFiles, out var regularOk);
        _bold = Load(fontsFolder, BoldFiles, out var boldOk);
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

    /// <summary>Once a frame: drops the glyph atlases of a face that filled too many.</summary>
    public void Trim()
    {
        Trim(_regular);
        Trim(_bold);
    }

    private static void Trim(FontSystem system)
    {
        if (system.Atlases.Count <= MaxAtlases)
            return;
        HostLog.Info("A glyph cache was full and starts over.");
        system.Reset();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private static FontSystem Load(string folder, (string File, string Fallback)[] files, out bool any)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
        any = false;
        foreach (var (file, fallback) in files)
        {
            // A missing or damaged font costs a weight, or at worst letters, never the game.
            var bytes = Read(Path.Combine(folder, file)) ?? Read(Path.Combine(folder, fallback), standingIn: file);
            if (bytes == null)
                continue;
            try
            {
                system.AddFont(bytes);
                any = true;
            }
            catch (Exception e)
            {
                HostLog.Error($"The font '{file}' could not be loaded ({e.Message}); its letters may be missing.");
            }
        }
        return system;
    }

    // The bytes of a sound font file, or null (logged) for a missing or damaged one.
    private static byte[]? Read(string path, string? standingIn = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Error($"The font '{path}' could not be read ({e.Message}).");
            return null;
        }
        if (FontFileCheck.Problem(bytes) is { } problem)
        {
            HostLog.Error($"The font '{path}' is damaged: {problem}; it is not used.");
            return null;
        }
        if (standingIn != null)
            HostLog.Warn($"'{Path.GetFileName(path)}' stands in for the font '{standingIn}'.");
        return bytes;
    }
}
