/*
 * Names the four suits and supplies French inks and corner labels; suit values start at 1, so a
 * default FrenchSuit of 0 is no suit and the switches over suits throw on it.
 */
using SkiaSharp;

namespace CardArt.Cards.French;

/// <summary>Numbered as the atlas rows: row r holds suit r + 1.</summary>
internal enum FrenchSuit
{
    Hearts = 1,
    Diamonds = 2,
    Clubs = 3,
    Spades = 4,
}

internal static class FrenchPalette
{
    public static readonly SKColor Red = new(0xD0, 0x1E, 0x2C);
    public static readonly SKColor RedDeep = new(0x9A, 0x10, 0x1C);
    public static readonly SKColor Black = new(0x1E, 0x1E, 0x22);
    public static readonly SKColor BlackSoft = new(0x44, 0x44, 0x4C);

    /// <summary>
    /// Ten is the only label with two characters.
    /// </summary>
    public static string Rank(int number) => number switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        >= 2 and <= 10 => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };
}
