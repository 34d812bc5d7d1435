/*
 * Paints a whole Spanish card: the suit frame, then pips for 1 to 9 or a figure for 10 to 12, and
 * last the number in both corners, over what is already there. A number out of range throws before
 * the canvas is touched; Save and Restore bracket the rest, with BeginFace and EndFace paired
 * inside them.
 */
using SkiaSharp;

namespace CardArt.Cards.Spanish;

/// <summary>One complete Spanish face, drawn in card-local pixels (200 × 300).</summary>
internal static class SpanishCard
{
    public const int Numbers = 12;

    public static void Draw(SKCanvas canvas, SpanishSuit suit, int number)
    {
        if (number is < 1 or > Numbers)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "Spanish numbers run from 1 to 12.");
        }

        canvas.Save();
        CardFace.BeginFace(canvas);
        SpanishFrame.Draw(canvas, suit);

        // Pips stop at 9 here, while FrenchCard goes on to 10.
        if (number <= 9)
        {
            foreach (var pip in SpanishPips.Layout(suit, number))
            {
                SpanishSymbols.Draw(canvas, suit, pip.X, pip.Y, pip.Size, pip.Rotation, pip.Ornate);
            }
        }
        else
        {
            SpanishFigures.Draw(canvas, suit, number);
        }

        var box = SpanishFrame.IndexBox;
        var accent = SpanishPalette.Accent(suit);
        var label = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CardFace.BothCorners(canvas, c => CardFace.CenteredText(c, label, box.MidX, box.MidY, 30, box.Width - 6, accent));
        CardFace.EndFace(canvas);
        canvas.Restore();
    }
}
