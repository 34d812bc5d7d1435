/*
 * Paints the app icon from back to front: a gradient tile, its rim, then two cards clipped to the
 * tile. Card is also open to other drawing code in the assembly and leaves the canvas transform as
 * it found it.
 */
using CardArt.Cards;
using CardArt.Cards.Spanish;
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Ui;

/// <summary>256 × 256 app icon: two of our own Spanish cards fanned on a rounded felt-green tile.</summary>
internal static class AppLogo
{
    public const int Size = 256;

    public static void Draw(SKCanvas c)
    {
        var tile = SKRect.Create(8, 8, 240, 240);
        using (var felt = Gfx.Fill(Gfx.Radial(128, 110, 190, new SKColor(0x38, 0xA0, 0x5C), new SKColor(0x14, 0x52, 0x30))))
        {
            c.DrawRoundRect(tile, 52, 52, felt);
        }

        using (var rim = Gfx.Stroke(SKColors.White.WithAlpha(60), 3))
        {
            c.DrawRoundRect(SKRect.Inflate(tile, -4, -4), 48, 48, rim);
        }

        c.Save();
        // Keeps cards and shadows inside the tile's rounded corners, so the radius has to match
        // the fill's 52.
        c.ClipRoundRect(new SKRoundRect(tile, 52), antialias: true);
        Card(c, SpanishSuit.Cups, 1, 90, 138, -15);
        Card(c, SpanishSuit.Coins, 1, 162, 126, 11);
        c.Restore();
    }

    /// <summary>One of our Spanish faces with its soft shadow, centred at (cx, cy), turned and scaled.</summary>
    internal static void Card(SKCanvas c, SpanishSuit suit, int number, float cx, float cy, float angle, float scale = 0.6f)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angle);
        c.Scale(scale);
        // Transforms reach the card in reverse order: its middle moves to the origin, then it is
        // scaled, turned and placed at (cx, cy). Without this shift it would pivot on its top-left
        // corner.
        c.Translate(-CardStyle.Width / 2f, -CardStyle.Height / 2f);
        using (var shadow = Gfx.Fill(SKColors.Black.WithAlpha(110)))
        {
            shadow.ImageFilter = SKImageFilter.CreateBlur(9, 9);
            // The offset is in card units, so at scale 0.6 it comes to 3.6 and 6 pixels before
            // turning.
            c.DrawRoundRect(SKRect.Create(6, 10, CardStyle.Width, CardStyle.Height), CardStyle.CornerRadius, CardStyle.CornerRadius, shadow);
        }

        SpanishCard.Draw(c, suit, number);
        c.Restore();
    }
}
