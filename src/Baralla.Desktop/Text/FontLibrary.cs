namespace Baralla.Desktop;

/// <summary>
/// The game's two type faces, regular and bold, each Noto Sans with Noto Sans Thai behind it for the
/// letters the first lacks, with the shaper that lays text out in them and the atlas their glyphs are
/// rasterised into, on demand, at the size they appear on screen.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Glyph pages the atlas may fill before it starts over; sizes that animate would otherwise keep
    /// adding glyphs for ever.</summary>
    public const int MaxAtlases = 4;

    private readonly List<FontFace> _faces = [];
    private readonly FontStack? _regular;
    private readonly FontStack? _bold;

    // Each face's files, each with the file that stands in for it when it is damaged: the same letters in
    // the other weight.
    private static readonly (string File, string Fallback)[] RegularFiles =
        [("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"), ("NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf")];

    private static readonly (string File, string Fallback)[] BoldFiles =
        [("NotoSans-Bold.ttf", "NotoSans-Regular.ttf"), ("NotoSansThai-Bold.ttf", "NotoSansThai-Regular.ttf")];

    public FontLibrary(string fontsFolder)
    {
        _regular = Load(fontsFolder, RegularFiles);
        _bold = Load(fontsFolder, BoldFiles);
    }

    public bool HasRegular => _regular != null;

    public bool HasBold => _bold != null;

    public TextShaper Shaper { get; } = new();

    public GlyphAtlas Atlas { get; } = new();

    /// <summary>The face; bold falls back to regular when its files are missing, and the other way round.</summary>
    public FontStack? Get(bool bold) => bold ? _bold ?? _regular : _regular ?? _bold;

    /// <summary>A loaded font by its <see cref="FontFace.Id"/>.</summary>
    public FontFace Face(int id) => _faces[id];

    /// <summary>Once a frame: drops the glyph pages when they grew too many; true when it did (every label
    /// must then be drawn again).</summary>
    public bool Trim()
    {
        if (Atlas.PageCount <= MaxAtlases)
            return false;
        HostLog.Info("The glyph cache was full and starts over.");
        Atlas.Reset();
        return true;
    }

    public void Dispose()
    {
        Shaper.Dispose();
        foreach (var face in _faces)
            face.Dispose();
        _faces.Clear();
    }

    private FontStack? Load(string folder, (string File, string Fallback)[] files)
    {
        var faces = new List<FontFace>();
        foreach (var (file, fallback) in files)
        {
            // A missing or damaged font costs a weight, or at worst letters, never the game.
            var bytes = Read(Path.Combine(folder, file)) ?? Read(Path.Combine(folder, fallback), standingIn: file);
            if (bytes == null)
                continue;
            try
            {
                var face = new FontFace(_faces.Count, file, bytes);
                _faces.Add(face);
                faces.Add(face);
            }
            catch (Exception e)
            {
                HostLog.Error($"The font '{file}' could not be loaded ({e.Message}); its letters may be missing.");
            }
        }
        return faces.Count == 0 ? null : new FontStack(faces);
    }

    // The bytes of a sound font file, or null (logged) for a missing or damaged one: the rasteriser trusts
    // every offset in a font, so a damaged one never reaches it.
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
