using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Baralla.Desktop;

/// <summary>
/// One font file: its metrics and glyph outlines for rasterising, and, when the native shaping library is
/// there, a HarfBuzz font for shaping. Sizes follow the rule the game has always drawn with: a font of
/// size s is s pixels from the top of its tallest letter to the bottom of its deepest (ascent − descent).
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly HarfBuzzFace? _shaping;

    /// <param name="id">Small number naming the face in glyph-cache keys; unique within the library.</param>
    public FontFace(int id, string name, byte[] data)
    {
        Id = id;
        Name = name;
        _info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"'{name}' is not a font that can be read.");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        if (ascent - descent <= 0)
        {
            _info.Dispose();
            throw new InvalidDataException($"'{name}' has no height (ascent {ascent}, descent {descent}).");
        }
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _shaping = HarfBuzzFace.TryCreate(data);
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>Font units above the baseline (positive) and below it (negative).</summary>
    public int Ascent { get; }

    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>The HarfBuzz font, or null where the native library could not be loaded.</summary>
    internal HarfBuzzSharp.Font? Shaper => _shaping?.Font;

    /// <summary>Pixels per font unit at font size <paramref name="pixelSize"/>.</summary>
    public float ScaleFor(int pixelSize) => pixelSize / (float)(Ascent - Descent);

    /// <summary>Whole pixels from the top of a line to its baseline.</summary>
    public int BaselineFor(int pixelSize) => (int)MathF.Round(Ascent * ScaleFor(pixelSize));

    /// <summary>Whole pixels from one line to the next.</summary>
    public int LineHeightFor(int pixelSize) => (int)MathF.Round((Ascent - Descent + LineGap) * ScaleFor(pixelSize));

    /// <summary>The glyph of a code point, 0 when the face has none.</summary>
    public int GlyphOf(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>Advance of a glyph in font units, without shaping.</summary>
    public int AdvanceOf(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>Pair kerning in font units, for text drawn without shaping.</summary>
    public int KerningOf(int left, int right) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right);

    /// <summary>The pixel box of a glyph's ink at a scale: left and top relative to the pen on the baseline (y down).</summary>
    public (int X0, int Y0, int Width, int Height) InkBox(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(_info, glyph, scale, scale, 0, 0, &x0, &y0, &x1, &y1);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Rasterises a glyph's coverage into <paramref name="target"/> (one byte a pixel, rows <paramref name="stride"/> apart).</summary>
    public void Rasterize(int glyph, float scale, Span<byte> target, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0)
            return;
        if (target.Length < (height - 1) * stride + width)
            throw new ArgumentException("The target is too small for the glyph.", nameof(target));
        fixed (byte* output = target)
            StbTrueType.stbtt_MakeGlyphBitmapSubpixel(_info, output, width, height, stride, scale, scale, 0, 0, glyph);
    }

    public void Dispose()
    {
        _shaping?.Dispose();
        _info.Dispose();
    }

    /// <summary>The HarfBuzz side of a face, over the font's bytes pinned for as long as it lives.</summary>
    private sealed class HarfBuzzFace : IDisposable
    {
        private GCHandle _pin;
        private readonly HarfBuzzSharp.Blob _blob;
        private readonly HarfBuzzSharp.Face _face;

        private HarfBuzzFace(byte[] data)
        {
            _pin = GCHandle.Alloc(data, GCHandleType.Pinned);
            _blob = new HarfBuzzSharp.Blob(_pin.AddrOfPinnedObject(), data.Length, HarfBuzzSharp.MemoryMode.ReadOnly);
            _face = new HarfBuzzSharp.Face(_blob, 0);
            Font = new HarfBuzzSharp.Font(_face);
            // Positions come back in font units; the caller scales them.
            Font.SetScale(_face.UnitsPerEm, _face.UnitsPerEm);
        }

        public HarfBuzzSharp.Font Font { get; }

        /// <summary>Null where the native library is missing; text is then laid out glyph by glyph.</summary>
        public static HarfBuzzFace? TryCreate(byte[] data)
        {
            if (!TextShaping.Available)
                return null;
            try
            {
                return new HarfBuzzFace(data);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
            {
                TextShaping.Disable(e);
                return null;
            }
        }

        public void Dispose()
        {
            Font.Dispose();
            _face.Dispose();
            _blob.Dispose();
            if (_pin.IsAllocated)
                _pin.Free();
        }
    }
}
