using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards.French;

/// <summary>One complete French face, drawn in card-local pixels (200 × 300).</summary>
internal static class FrenchCard
{
    public const int Numbers = 13;

    /// <summary>Rank and small suit mark, stacked in the top-left corner.</summary>
    public static readonly SKPoint IndexCentre = new(21, 32);

    /// <summary>Spacing of the marks stacked under the rank in a corner.</summary>
    private const float CornerStep = 30;

    public static void Draw(SKCanvas canvas, FrenchSuit suit, int number, FrenchInks inks)
    {
        if (number is < 1 or > Numbers)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "French ranks run from 1 (ace) to 13 (king).");
        }

        var colour = inks.Ink(suit);
        canvas.Save();
        CardFace.BeginFace(canvas);
        if (number <= 10)
        {
            foreach (var pip in FrenchPips.Layout(number))
            {
                FrenchSymbols.Draw(canvas, suit, colour, pip.X, pip.Y, pip.Size, pip.Rotation);
            }

            if (number == 1)
            {
                AceFlourish(canvas, colour);
            }
        }
        else
        {
            FrenchFigures.Draw(canvas, suit, number, colour);
        }

        var rank = FrenchPalette.Rank(number);
        CardFace.BothCorners(canvas, c =>
        {
            CardFace.CenteredText(c, rank, IndexCentre.X, IndexCentre.Y, 30, 30, colour);
            FrenchSymbols.Draw(c, suit, colour, IndexCentre.X, IndexCentre.Y + CornerStep, 19);
            if (inks.DoubledCornerSuit)
                FrenchSymbols.Draw(c, suit, colour, IndexCentre.X, IndexCentre.Y + CornerStep + 22, 19);
        });
        CardFace.EndFace(canvas);
        canvas.Restore();
    }

    /// <summary>A fine double ring round the ace's big pip so it doesn't look like an empty card.</summary>
    private static void AceFlourish(SKCanvas canvas, SKColor colour)
    {
        using var outer = Gfx.Stroke(colour.WithAlpha(110), 1.4f);
        using var inner = Gfx.Stroke(colour.WithAlpha(70), 0.9f);
        canvas.DrawCircle(100, 150, 72, outer);
        canvas.DrawCircle(100, 150, 67, inner);
        using var dot = Gfx.Fill(colour.WithAlpha(130));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            canvas.DrawCircle(100 + 77 * MathF.Cos(a), 150 + 77 * MathF.Sin(a), 1.6f, dot);
        }
    }
}
