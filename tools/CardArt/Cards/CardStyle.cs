using SkiaSharp;

namespace CardArt.Cards;

/// <summary>Shared card geometry and the few colours every face uses.</summary>
internal static class CardStyle
{
    public const int Width = 200;
    public const int Height = 300;
    public const float CornerRadius = 14;

    /// <summary>Atlas cell pitch: the card plus a 2 px transparent gutter on each side.</summary>
    public const int CellWidth = Width + 4;
    public const int CellHeight = Height + 4;

    public static readonly SKColor Paper = new(0xFF, 0xFC, 0xF4);
    public static readonly SKColor PaperShade = new(0xF3, 0xEC, 0xDC);
    public static readonly SKColor Border = new(0x2E, 0x2A, 0x26);
    public static readonly SKColor Ink = new(0x2A, 0x20, 0x1A);

    public static SKRect Bounds => SKRect.Create(0, 0, Width, Height);

    /// <summary>Typeface for corner indices; set once the bundled fonts are in place.</summary>
    public static SKTypeface IndexTypeface { get; set; } = SKTypeface.Default;
}
