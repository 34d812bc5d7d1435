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

    /// <summary>The five faces of the main screen's fan, left to right, as (suit, number): a picture of its own, so
    /// that the first screen does not wait for (nor keep) the whole deck's atlas.</summary>
    public static readonly (int Suit, int Number)[] FanCards = [(4, 1), (3, 1), (1, 1), (2, 1), (1, 12)];

    public static readonly GridAtlas FanGrid = new(FanCards.Length, 1, CardStyle.CellWidth, CardStyle.CellHeight, CardStyle.Width, CardStyle.Height);

    /// <summary>Cells copied out of the deck's atlas, so that the fan's faces are the deck's to the pixel.</summary>
    public static SKBitmap RenderSpanishFan()
    {
        using var deck = RenderSpanish();
        using var copy = new SKPaint { BlendMode = SKBlendMode.Src };
        return Common.Raster.Render(FanGrid.Width, FanGrid.Height, canvas =>
        {
            for (var i = 0; i < FanCards.Length; i++)
            {
                var (suit, number) = FanCards[i];
                var from = SKRect.Create((number - 1) * SpanishGrid.CellWidth, (suit - 1) * SpanishGrid.CellHeight, SpanishGrid.CellWidth, SpanishGrid.CellHeight);
                var to = SKRect.Create(i * FanGrid.CellWidth, 0, FanGrid.CellWidth, FanGrid.CellHeight);
                canvas.DrawBitmap(deck, from, to, copy);
            }
        });
    }

    public static readonly GridAtlas FrenchGrid = new(13, 4, CardStyle.CellWidth, CardStyle.CellHeight, CardStyle.Width, CardStyle.Height);

    public static SKBitmap RenderFrench() => RenderFrench(FrenchInks.TwoColour);

    /// <summary>The French faces with a colour of their own for every suit; same grid, same order.</summary>
    public static SKBitmap RenderFrenchFourColour() => RenderFrench(FrenchInks.FourColour);

    private static SKBitmap RenderFrench(FrenchInks inks) => FrenchGrid.Render((canvas, column, row) =>
        FrenchCard.Draw(canvas, (FrenchSuit)(row + 1), column + 1, inks));
}
