using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards;

/// <summary>The parts every face shares: paper, outline and corner indices.</summary>
internal static class CardFace
{
    /// <summary>Paints the rounded paper and leaves the canvas clipped to it for the artwork.</summary>
    public static void BeginFace(SKCanvas canvas)
    {
        var bounds = CardStyle.Bounds;
        using var rounded = new SKRoundRect(bounds, CardStyle.CornerRadius);
        canvas.ClipRoundRect(rounded, SKClipOperation.Intersect, antialias: true);

        // A faint top-to-bottom shade keeps the white from looking flat on the felt.
        using var paper = Gfx.Fill(SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(CardStyle.Width * 0.35f, CardStyle.Height),
            [CardStyle.Paper, Gfx.Mix(CardStyle.Paper, CardStyle.PaperShade, 0.6f)], SKShaderTileMode.Clamp));
        canvas.DrawRoundRect(rounded, paper);
    }

    /// <summary>The thin dark outline, drawn last so artwork never covers it.</summary>
    public static void EndFace(SKCanvas canvas)
    {
        using var border = Gfx.Stroke(CardStyle.Border, 2f);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(CardStyle.Bounds, -1f, -1f), CardStyle.CornerRadius - 1f), border);
    }

    /// <summary>
    /// Draws <paramref name="drawCorner"/> in the top-left corner and again turned half a turn
    /// into the bottom-right, so the card reads the same from either side of the table.
    /// </summary>
    public static void BothCorners(SKCanvas canvas, Action<SKCanvas> drawCorner)
    {
        drawCorner(canvas);
        canvas.Save();
        canvas.RotateDegrees(180, CardStyle.Width / 2f, CardStyle.Height / 2f);
        drawCorner(canvas);
        canvas.Restore();
    }

    /// <summary>Centred text whose visual (ink) centre lands on (cx, cy), squeezed to fit maxWidth.</summary>
    public static void CenteredText(SKCanvas canvas, string text, float cx, float cy, float size, float maxWidth, SKColor color)
    {
        using var font = new SKFont(CardStyle.IndexTypeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText(text, out var ink);
        var squeeze = ink.Width > maxWidth ? maxWidth / ink.Width : 1f;
        using var paint = Gfx.Fill(color);
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(squeeze, 1);
        canvas.DrawText(text, -ink.MidX, -ink.MidY, SKTextAlign.Left, font, paint);
        canvas.Restore();
    }
}
