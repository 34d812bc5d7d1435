using SkiaSharp;

namespace CardArt.Cards.French;

/// <summary>
/// The ink of each suit and how the corner shows the suit. The usual set has two inks; the four-colour set
/// gives every suit its own, so a suit is known by colour alone, and repeats the suit mark in the corner.
/// </summary>
internal sealed class FrenchInks
{
    public static readonly FrenchInks TwoColour = new(FrenchPalette.Red, FrenchPalette.Red, FrenchPalette.Black, FrenchPalette.Black, doubledCornerSuit: false);

    /// <summary>
    /// Hearts vermilion, diamonds royal blue, clubs bluish green, spades black: the hues differ on the
    /// blue-yellow axis that red-green colour blindness keeps, and the lightness steps (spades darkest, then
    /// diamonds, then the two lighter inks) keep blue and green apart for the rarer blue-yellow blindness,
    /// which sees both as teal.
    /// </summary>
    public static readonly FrenchInks FourColour = new(
        new SKColor(0xD8, 0x3A, 0x12), new SKColor(0x1A, 0x3F, 0xC0), new SKColor(0x00, 0x9A, 0x78), FrenchPalette.Black, doubledCornerSuit: true);

    private readonly SKColor _hearts;
    private readonly SKColor _diamonds;
    private readonly SKColor _clubs;
    private readonly SKColor _spades;

    private FrenchInks(SKColor hearts, SKColor diamonds, SKColor clubs, SKColor spades, bool doubledCornerSuit)
    {
        _hearts = hearts;
        _diamonds = diamonds;
        _clubs = clubs;
        _spades = spades;
        DoubledCornerSuit = doubledCornerSuit;
    }

    /// <summary>A second suit mark under the first in each corner, for a card that shows only its corner.</summary>
    public bool DoubledCornerSuit { get; }

    public SKColor Ink(FrenchSuit suit) => suit switch
    {
        FrenchSuit.Hearts => _hearts,
        FrenchSuit.Diamonds => _diamonds,
        FrenchSuit.Clubs => _clubs,
        FrenchSuit.Spades => _spades,
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };
}
