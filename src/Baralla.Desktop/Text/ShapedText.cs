namespace Baralla.Desktop;

/// <summary>One glyph placed on a line: which face and glyph, and where its pen stands in the line's pixels
/// (x right from the line's start, y down from the baseline).</summary>
public readonly record struct ShapedGlyph(int Face, int Glyph, float X, float Y);

/// <summary>A line of text shaped at one pixel size: its glyphs in drawing order, its width (the pen's advance)
/// and its baseline below the line's top. Immutable, so layouts and caches share it.</summary>
public sealed class ShapedText(ShapedGlyph[] glyphs, float width, int baseline, int pixelSize)
{
    public static readonly ShapedText Empty = new([], 0, 0, 0);

    public ShapedGlyph[] Glyphs { get; } = glyphs;

    public float Width { get; } = width;

    public int Baseline { get; } = baseline;

    public int PixelSize { get; } = pixelSize;
}
