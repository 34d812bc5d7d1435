using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards.French;

/// <summary>One complete French face, drawn in card-local pixels (200 × 300).</summary>
internal static class FrenchCard
{
    public const int Numbers = 13;

    /// <summary>Rank and small suit mark, stacked in the top-left corner.</summary>
    public static readonly SKPoint IndexCentre = new(21, 32);

    public static void Draw(SKCanvas canvas, FrenchSuit suit, int number)
    {
        if (number is < 1 or > Numbers)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "French ranks run from 1 (ace) to 13 (king).");
        }

        canvas.Save();
        CardFace.BeginFace(canvas);
        if (number <= 10)
        {
            foreach (var pip in FrenchPips.Layout(number))
            {
                FrenchSymbols.Draw(canvas, suit, pip.X, pip.Y, pip.Size, pip.Rotation);
            }

            if (number == 1)
            {
                AceFlourish(canvas, suit);
            }
        }
        else
        {
            FrenchFigures.Draw(canvas, suit, number);
        }

        var rank = FrenchPalette.Rank(number);
        var colour = FrenchPalette.Ink(suit);
        CardFace.BothCorners(canvas, c =>
        {
            CardFace.CenteredText(c, rank, IndexCentre.X, IndexCentre.Y, 30, 30, colour);
            FrenchSymbols.Draw(c, suit, IndexCentre.X, IndexCentre.Y + 30, 19);
        });
        CardFace.EndFace(canvas);
        canvas.Restore();
    }

    /// <summary>A fine double ring round the ace's big pip so it doesn't look like an empty card.</summary>
    private static void AceFlourish(SKCanvas canvas, FrenchSuit suit)
    {
        var colour = FrenchPalette.Ink(suit);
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
