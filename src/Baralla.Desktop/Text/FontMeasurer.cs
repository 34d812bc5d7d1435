namespace Baralla.Desktop;

/// <summary>Measures text as it will be drawn: shaped with the real faces at the pixel size it appears at,
/// reported in design pixels.</summary>
public sealed class FontMeasurer(FontLibrary fonts) : ITextMeasurer
{
    /// <summary>Window pixels per design pixel for the label being laid out.</summary>
    public float PixelScale { get; set; } = 1f;

    public static int PixelSize(float fontSize, float pixelScale) => Math.Max(1, (int)MathF.Round(fontSize * pixelScale));

    public float Width(string text, float size, bool bold)
    {
        var stack = fonts.Get(bold);
        if (stack == null || text.Length == 0)
            return 0;
        return fonts.Shaper.Shape(text, PixelSize(size, PixelScale), stack).Width / PixelScale;
    }

    public float LineHeight(float size, bool bold)
    {
        var stack = fonts.Get(bold);
        return stack == null ? size : stack.Primary.LineHeightFor(PixelSize(size, PixelScale)) / PixelScale;
    }
}
