namespace Baralla.Desktop;

/// <summary>Measures text with the real faces at the pixel size it will be drawn at, and reports design pixels.</summary>
public sealed class FontMeasurer(FontLibrary fonts) : ITextMeasurer
{
    /// <summary>Window pixels per design pixel for the label being laid out.</summary>
    public float PixelScale { get; set; } = 1f;

    public static int PixelSize(float fontSize, float pixelScale) => Math.Max(1, (int)MathF.Round(fontSize * pixelScale));

    public float Width(string text, float size, bool bold)
    {
        var font = fonts.Get(bold, PixelSize(size, PixelScale));
        return font == null || text.Length == 0 ? 0 : font.MeasureString(text).X / PixelScale;
    }

    public float LineHeight(float size, bool bold)
    {
        var font = fonts.Get(bold, PixelSize(size, PixelScale));
        return font == null ? size * 1.36f : font.LineHeight / PixelScale;
    }
}
