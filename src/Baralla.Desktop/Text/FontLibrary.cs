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

    public FontLibrary(string fontsFolder)
    {
        _regular = Load(fontsFolder, ["NotoSans-Regular.ttf", "NotoSansThai-Regular.ttf"]);
        _bold = Load(fontsFolder, ["NotoSans-Bold.ttf", "NotoSansThai-Bold.ttf"]);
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

    private FontStack? Load(string folder, string[] files)
    {
        var faces = new List<FontFace>();
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file);
            try
            {
                // A missing or damaged font costs letters, never the game.
                var face = new FontFace(_faces.Count, file, File.ReadAllBytes(path));
                _faces.Add(face);
                faces.Add(face);
            }
            catch (Exception e)
            {
                HostLog.Warn($"The font '{path}' could not be loaded ({e.Message}); its letters may be missing.");
            }
        }
        return faces.Count == 0 ? null : new FontStack(faces);
    }
}
