namespace Baralla.Desktop.Tests;

/// <summary>Every letter half the font size wide (a bold one 0.625), lines 1.25 sizes apart: easy sums for layouts.</summary>
internal sealed class FixedWidthMeasurer : ITextMeasurer
{
    public float Width(string text, float size, bool bold) => new System.Globalization.StringInfo(text).LengthInTextElements * size * (bold ? 0.625f : 0.5f);

    public float LineHeight(float size, bool bold) => size * 1.25f;
}
