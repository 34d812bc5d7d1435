using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Baralla.Desktop;

/// <summary>
/// Turns text into placed glyphs. Each run of one font is shaped by HarfBuzz (Thai marks stack, tone marks
/// take their small forms, kerning applies); without HarfBuzz, glyphs follow each other by their advances.
/// Results are kept by text and size, since layouts ask for the same lines while they wrap and fit.
/// </summary>
/// <param name="harfBuzz">False lays text out glyph by glyph, as when the native library is missing.</param>
public sealed class TextShaper(bool harfBuzz = true) : IDisposable
{
    /// <summary>Shaped texts kept before the cache starts over; text that changes every frame (a counter)
    /// would otherwise grow it for ever.</summary>
    public const int CacheLimit = 4096;

    private readonly Dictionary<(string Text, int Size, FontStack Stack), ShapedText> _cache = new();
    private readonly List<ShapedGlyph> _glyphs = new(64);
    private Buffer? _buffer;

    public int CachedCount => _cache.Count;

    /// <summary>The shaped form of <paramref name="text"/> (one line, no line breaks) at a whole pixel size.</summary>
    public ShapedText Shape(string text, int pixelSize, FontStack stack)
    {
        if (text.Length == 0)
            return ShapedText.Empty;
        var key = (text, pixelSize, stack);
        if (_cache.TryGetValue(key, out var shaped))
            return shaped;
        if (_cache.Count >= CacheLimit)
            _cache.Clear();
        shaped = ShapeNow(text, pixelSize, stack);
        _cache[key] = shaped;
        return shaped;
    }

    /// <summary>Forgets every shaped text.</summary>
    public void Clear() => _cache.Clear();

    public void Dispose() => _buffer?.Dispose();

    private ShapedText ShapeNow(string text, int pixelSize, FontStack stack)
    {
        _glyphs.Clear();
        var pen = 0f;
        var baseline = 0;
        var start = 0;
        var face = -1;
        for (var i = 0; i < text.Length;)
        {
            var next = stack.FaceFor(text, i, face, out var length);
            if (next != face && face >= 0)
            {
                pen = ShapeRun(text, start, i - start, stack.Faces[face], pixelSize, pen);
                baseline = Math.Max(baseline, stack.Faces[face].BaselineFor(pixelSize));
                start = i;
            }
            face = next;
            i += length;
        }
        pen = ShapeRun(text, start, text.Length - start, stack.Faces[face], pixelSize, pen);
        baseline = Math.Max(baseline, stack.Faces[face].BaselineFor(pixelSize));
        return new ShapedText([.. _glyphs], pen, baseline, pixelSize);
    }

    private float ShapeRun(string text, int start, int length, FontFace face, int pixelSize, float pen)
    {
        var font = harfBuzz ? face.Shaper : null;
        if (font != null && TextShaping.Available)
        {
            try
            {
                return ShapeWithHarfBuzz(text, start, length, face, font, pixelSize, pen);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                TextShaping.Disable(e);
            }
        }
        return PlaceOneByOne(text, start, length, face, pixelSize, pen);
    }

    private float ShapeWithHarfBuzz(string text, int start, int length, FontFace face, HarfBuzzSharp.Font font, int pixelSize, float pen)
    {
        var buffer = _buffer ??= new Buffer();
        buffer.ClearContents();
        // The letters around the run are its context, so a run cut at a font change still shapes as a whole.
        buffer.AddUtf16(text.AsSpan(), start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = Direction.LeftToRight;
        buffer.Flags = BufferFlags.RemoveDefaultIgnorables
            | (start == 0 ? BufferFlags.BeginningOfText : 0)
            | (start + length == text.Length ? BufferFlags.EndOfText : 0);
        font.Shape(buffer);
        var scale = face.ScaleFor(pixelSize);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            _glyphs.Add(new ShapedGlyph(face.Id, (int)infos[i].Codepoint, pen + p.XOffset * scale, -p.YOffset * scale));
            pen += p.XAdvance * scale;
        }
        return pen;
    }

    private float PlaceOneByOne(string text, int start, int length, FontFace face, int pixelSize, float pen)
    {
        var scale = face.ScaleFor(pixelSize);
        var previous = 0;
        for (var i = start; i < start + length;)
        {
            var rune = Rune.GetRuneAt(text, i);
            i += rune.Utf16SequenceLength;
            if (Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format)
                continue;
            var glyph = face.GlyphOf(rune.Value);
            if (previous != 0 && glyph != 0)
                pen += face.KerningOf(previous, glyph) * scale;
            _glyphs.Add(new ShapedGlyph(face.Id, glyph, pen, 0));
            pen += face.AdvanceOf(glyph) * scale;
            previous = glyph;
        }
        return pen;
    }
}
