/*
 * Collects sprites through chained Add calls, then packs, draws and describes them in one go.
 * Nothing is drawn or checked until Build, which hands the sizes to ShelfPacker and runs each Draw
 * callback at its packed place. Save wraps Build and writes the picture and the manifest, whose
 * rectangles come from the same packing.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Atlas;

/// <summary>Nine-slice margins in pixels; all zero for sprites that are only ever drawn whole.</summary>
internal readonly record struct Slice(int Left, int Top, int Right, int Bottom)
{
    public static readonly Slice None = new(0, 0, 0, 0);

    public static Slice All(int margin) => new(margin, margin, margin, margin);
}

internal sealed record Sprite(string Name, int Width, int Height, Slice Border, Action<SKCanvas> Draw);

/// <summary>A named set of sprites packed into one texture plus its JSON manifest.</summary>
internal sealed class SpriteSheet(int atlasWidth, int gutter)
{
    private readonly List<Sprite> _sprites = [];

    public IReadOnlyList<Sprite> Sprites => _sprites;

    public SpriteSheet Add(string name, int width, int height, Slice border, Action<SKCanvas> draw)
    {
        _sprites.Add(new Sprite(name, width, height, border, draw));
        return this;
    }

    public SpriteSheet Add(string name, int width, int height, Action<SKCanvas> draw) =>
        Add(name, width, height, Slice.None, draw);

    /// <summary>
    /// The caller owns the returned bitmap. Duplicate names, empty sizes and sprites too wide for
    /// the atlas surface here as ArgumentException from the packer, not in Add.
    /// </summary>
    public (SKBitmap Bitmap, IReadOnlyList<ManifestEntry> Entries) Build()
    {
        var packed = ShelfPacker.Pack(_sprites.Select(s => (s.Name, s.Width, s.Height)).ToList(), atlasWidth, gutter);
        var entries = new List<ManifestEntry>();
        var bitmap = Raster.Render(packed.Width, packed.Height, canvas =>
        {
            foreach (var sprite in _sprites)
            {
                var r = packed.Placements[sprite.Name];
                canvas.Save();
                // Clip, then move the origin, so the callback draws from (0, 0) and cannot paint
                // over a neighbour or the gutter.
                canvas.ClipRect(SKRect.Create(r.Left, r.Top, r.Width, r.Height));
                canvas.Translate(r.Left, r.Top);
                sprite.Draw(canvas);
                canvas.Restore();
                entries.Add(new ManifestEntry(sprite.Name, r, sprite.Border));
            }
        });
        return (bitmap, entries);
    }

    public void Save(string pngPath, string jsonPath)
    {
        var (bitmap, entries) = Build();
        using (bitmap)
        {
            Raster.SavePng(bitmap, pngPath);
        }

        Manifest.Write(jsonPath, entries);
    }
}
