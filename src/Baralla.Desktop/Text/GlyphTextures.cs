using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>The glyph atlas's pages as textures: every glyph is uploaded the moment it is rasterised, as
/// premultiplied white, so a tint in the vertex colour gives text any colour.</summary>
public sealed class GlyphTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly GlyphAtlas _atlas;
    private readonly List<Texture2D> _textures = [];
    private Color[] _scratch = new Color[64 * 64];

    public GlyphTextures(GraphicsDevice device, GlyphAtlas atlas)
    {
        _device = device;
        _atlas = atlas;
        atlas.Added += Upload;
        atlas.Cleared += DropTextures;
    }

    public Texture2D this[int page]
    {
        get
        {
            while (_textures.Count <= page)
                _textures.Add(Blank());
            return _textures[page];
        }
    }

    public void Dispose()
    {
        _atlas.Added -= Upload;
        _atlas.Cleared -= DropTextures;
        DropTextures();
    }

    private void DropTextures()
    {
        foreach (var t in _textures)
            t.Dispose();
        _textures.Clear();
    }

    // A new texture's pixels are undefined; glyphs are uploaded one by one, so the rest must start clear.
    private Texture2D Blank()
    {
        var size = _atlas.PageSize;
        var texture = new Texture2D(_device, size, size, false, SurfaceFormat.Color);
        const int band = 32;
        var clear = new Color[size * band];
        for (var y = 0; y < size; y += band)
            texture.SetData(0, new Rectangle(0, y, size, Math.Min(band, size - y)), clear, 0, size * Math.Min(band, size - y));
        return texture;
    }

    private void Upload(int page, int x, int y, int w, int h)
    {
        var texture = this[page];
        var count = w * h;
        if (_scratch.Length < count)
            _scratch = new Color[Math.Max(count, _scratch.Length * 2)];
        var pixels = _atlas.Page(page);
        var size = _atlas.PageSize;
        for (var row = 0; row < h; row++)
        {
            var from = (y + row) * size + x;
            for (var col = 0; col < w; col++)
            {
                var a = pixels[from + col];
                _scratch[row * w + col] = new Color(a, a, a, a);
            }
        }
        texture.SetData(0, new Rectangle(x, y, w, h), _scratch, 0, count);
    }
}
