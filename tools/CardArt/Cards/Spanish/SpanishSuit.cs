/*
 * Fixes the numbers of the four suits and holds the colours that go with them. The numbers carry
 * meaning: FrameBreaks subtracts one from them to get the gaps SpanishFrame cuts in its sides.
 * Accent colours the frame line, while the named shades below it are what SpanishSymbols paints
 * with.
 */
using SkiaSharp;

namespace CardArt.Cards.Spanish;

/// <summary>Numbered as the atlas rows: row r holds suit r + 1.</summary>
public enum SpanishSuit
{
    /// <summary>
    /// Numbering starts at 1, so a default value of 0 is no suit and Accent throws for it. Coins
    /// give 0 breaks and clubs 3; renumbering would change the frames.
    /// </summary>
    Coins = 1,
    Cups = 2,
    Swords = 3,
    Clubs = 4,
}

internal static class SpanishPalette
{
    /// <summary>Colour of the frame line and corner numbers.</summary>
    public static SKColor Accent(SpanishSuit suit) => suit switch
    {
        SpanishSuit.Coins => new SKColor(0xB0, 0x7A, 0x0C),
        SpanishSuit.Cups => new SKColor(0xB4, 0x1E, 0x1E),
        SpanishSuit.Swords => new SKColor(0x1F, 0x4E, 0x8C),
        SpanishSuit.Clubs => new SKColor(0x2F, 0x6E, 0x2A),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>How many times the frame line is broken along each side; it tells the suit at a glance.</summary>
    public static int FrameBreaks(SpanishSuit suit) => (int)suit - 1;

    /// <summary>
    /// Light and deep shades are the two ends of a gradient, and the ink shade outlines it. Cups
    /// and clubs use the golds too, so a change here reaches beyond the coins.
    /// </summary>
    public static readonly SKColor GoldLight = new(0xFF, 0xE8, 0x8E);
    public static readonly SKColor Gold = new(0xE8, 0xB0, 0x2A);
    public static readonly SKColor GoldDeep = new(0xB9, 0x7A, 0x12);
    public static readonly SKColor GoldInk = new(0x6E, 0x45, 0x06);

    public static readonly SKColor CupRedLight = new(0xF0, 0x5A, 0x4E);
    public static readonly SKColor CupRed = new(0xC4, 0x24, 0x22);
    public static readonly SKColor CupRedDeep = new(0x7E, 0x10, 0x12);
    public static readonly SKColor CupInk = new(0x4E, 0x0C, 0x0C);

    public static readonly SKColor SteelLight = new(0xE4, 0xEE, 0xF8);
    public static readonly SKColor Steel = new(0x8C, 0xAA, 0xCC);
    public static readonly SKColor SwordBlue = new(0x2A, 0x5C, 0xA6);
    public static readonly SKColor SwordInk = new(0x17, 0x2E, 0x52);

    public static readonly SKColor WoodLight = new(0xC8, 0x8E, 0x52);
    public static readonly SKColor Wood = new(0x9A, 0x62, 0x2E);
    public static readonly SKColor WoodDeep = new(0x6A, 0x3E, 0x18);
    public static readonly SKColor WoodInk = new(0x3A, 0x22, 0x0C);
    public static readonly SKColor Leaf = new(0x4C, 0x9E, 0x3A);
    public static readonly SKColor LeafInk = new(0x1F, 0x4F, 0x18);
}
