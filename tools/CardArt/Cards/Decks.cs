using CardArt.Atlas;
using CardArt.Cards.French;
using CardArt.Cards.Spanish;
using SkiaSharp;

namespace CardArt.Cards;

/// <summary>The face atlases: one row per suit, one column per number, in the game's numbering.</summary>
internal static class Decks
{
    public static readonly GridAtlas SpanishGrid = new(12, 4, CardStyle.CellWidth, CardStyle.CellHeight, CardStyle.Width, CardStyle.Height);

    public static SKBitmap RenderSpanish() => SpanishGrid.Render((canvas, column, row) =>
        SpanishCard.Draw(canvas, (SpanishSuit)(row + 1), column + 1));

    public static readonly GridAtlas FrenchGrid = new(13, 4, CardStyle.CellWidth, CardStyle.CellHeight, CardStyle.Width, CardStyle.Height);

    public static SKBitmap RenderFrench() => RenderFrench(FrenchInks.TwoColour);

    /// <summary>The French faces with a colour of their own for every suit; same grid, same order.</summary>
    public static SKBitmap RenderFrenchFourColour() => RenderFrench(FrenchInks.FourColour);

    private static SKBitmap RenderFrench(FrenchInks inks) => FrenchGrid.Render((canvas, column, row) =>
        FrenchCard.Draw(canvas, (FrenchSuit)(row + 1), column + 1, inks));
}
