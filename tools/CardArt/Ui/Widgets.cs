/*
 * Draws the interface widgets onto a canvas whose origin is the top-left of the sprite's own cell.
 * Each method is independent and keeps no state between calls; paints come from Gfx and are
 * disposed on leaving their scope. Apart from Title, which is told its size, the methods hard-code
 * the cell size that UiSheet registers, so the two must change together. Later shapes cover
 * earlier ones, which makes the order of draw calls part of the picture.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Ui;

/// <summary>Nine-slice panels and small controls. Tintable parts are white or light grey.</summary>
internal static class Widgets
{
    private static readonly SKColor White = SKColors.White;

    public static void Panel(SKCanvas c)
    {
        using var f = Gfx.Fill(White);
        c.DrawRoundRect(SKRect.Create(0, 0, 96, 96), 24, 24, f);
    }

    /// <summary>A grey lip along the bottom gives the tinted button a pressed-from-above depth.</summary>
    public static void Button(SKCanvas c)
    {
        // The lip fills all 72 px of height and the face, drawn over it, stops at 66, leaving 6 px
        // of grey showing below.
        using var lip = Gfx.Fill(new SKColor(0xC8, 0xC8, 0xC8));
        c.DrawRoundRect(SKRect.Create(0, 0, 96, 72), 18, 18, lip);
        using var face = Gfx.Fill(Gfx.Vertical(0, 66, White, new SKColor(0xF0, 0xF0, 0xF0)));
        c.DrawRoundRect(SKRect.Create(0, 0, 96, 66), 18, 18, face);
    }

    public static void Pill(SKCanvas c)
    {
        using var f = Gfx.Fill(White);
        c.DrawCircle(32, 32, 32, f);
    }

    public static void Frame(SKCanvas c)
    {
        // A stroke straddles its path, so the 4 px line is inset by 2: its outer edge lands on 0
        // and 96, and the outer corner radius is 22 + 2 = 24, the same as Panel's.
        using var p = Gfx.Stroke(White, 4);
        c.DrawRoundRect(SKRect.Create(2, 2, 92, 92), 22, 22, p);
    }

    public static void Field(SKCanvas c)
    {
        using var f = Gfx.Fill(White);
        c.DrawRoundRect(SKRect.Create(0, 0, 64, 48), 10, 10, f);
        // The same inset rule for a 2 px line: radius 9 at inset 1 gives an outer radius of 10,
        // following the fill beneath.
        using var edge = Gfx.Stroke(new SKColor(0xB4, 0xB4, 0xB4), 2);
        c.DrawRoundRect(SKRect.Create(1, 1, 62, 46), 9, 9, edge);
    }

    /// <summary>Blur sigma of 8 fades out well inside the 24 px margin, so no edge is ever clipped.</summary>
    public static void ShadowPanel(SKCanvas c)
    {
        using var f = Gfx.Fill(SKColors.Black.WithAlpha(128));
        f.ImageFilter = SKImageFilter.CreateBlur(8, 8);
        // The 24 px margin plus the 20 px corner radius comes to 44, which fits inside the 48 px
        // slice border, so the corners are not stretched.
        c.DrawRoundRect(SKRect.Create(24, 24, 80, 80), 20, 20, f);
    }

    public static void Toggle(SKCanvas c, bool on)
    {
        var track = on ? new SKColor(0x3E, 0xAE, 0x4E) : new SKColor(0xB8, 0xB8, 0xBC);
        using (var t = Gfx.Fill(Gfx.Vertical(0, 48, Gfx.Darker(track, 0.08f), Gfx.Lighter(track, 0.08f))))
        {
            c.DrawRoundRect(SKRect.Create(0, 0, 96, 48), 24, 24, t);
        }

        // The knob centre sits 24 px from either end of the 96 px track; with radius 19 that
        // leaves a 5 px rim of track around it.
        var knobX = on ? 72f : 24f;
        using (var shadow = Gfx.Fill(SKColors.Black.WithAlpha(70)))
        {
            shadow.ImageFilter = SKImageFilter.CreateBlur(1.6f, 1.6f);
            // Drawn before the knob and 1.5 px lower, so only a soft edge shows beneath it.
            c.DrawCircle(knobX, 25.5f, 19, shadow);
        }

        using var knob = Gfx.Fill(Gfx.Vertical(4, 44, White, new SKColor(0xEE, 0xEE, 0xEE)));
        c.DrawCircle(knobX, 24, 19, knob);
    }

    public static void Radio(SKCanvas c, bool on)
    {
        using var ring = Gfx.Stroke(White, 4);
        c.DrawCircle(24, 24, 20, ring);
        if (on)
        {
            using var dot = Gfx.Fill(White);
            c.DrawCircle(24, 24, 11, dot);
        }
    }

    /// <summary>A wide soft ellipse, brightest in the middle, for the bar under the player to move.</summary>
    public static void TurnGlow(SKCanvas c)
    {
        using var glow = Gfx.Fill(SKShader.CreateRadialGradient(
            new SKPoint(0, 0), 1,
            [new SKColor(0xFF, 0xFC, 0xE8, 235), new SKColor(0xFF, 0xE8, 0x80, 120), new SKColor(0xFF, 0xD8, 0x50, 0)],
            [0, 0.45f, 1], SKShaderTileMode.Clamp));
        // The gradient is defined on a unit circle, and the scale stretches circle and gradient
        // together into an ellipse spanning 2 to 254 by 2 to 62. Translate must come before Scale,
        // or the offset would be scaled as well. Restore hands the canvas back unchanged.
        c.Save();
        c.Translate(128, 32);
        c.Scale(126, 30);
        c.DrawCircle(0, 0, 1, glow);
        c.Restore();
    }

    public static void ParticleStar(SKCanvas c)
    {
        using var star = Gfx.Star(16, 16, 15, 4.2f, 4);
        using var f = Gfx.Fill(White);
        c.DrawPath(star, f);
        using var core = Gfx.Fill(Gfx.Radial(16, 16, 7, White, White.WithAlpha(0)));
        c.DrawCircle(16, 16, 7, core);
    }

    public static void ParticleDot(SKCanvas c)
    {
        using var f = Gfx.Fill(SKShader.CreateRadialGradient(
            new SKPoint(8, 8), 8, [White, White.WithAlpha(170), White.WithAlpha(0)], [0, 0.4f, 1], SKShaderTileMode.Clamp));
        c.DrawCircle(8, 8, 8, f);
    }

    /// <summary>The game's name as a white wordmark, for tinting on the title screen.</summary>
    public static void Title(SKCanvas c, SKTypeface typeface, int width, int height)
    {
        using var font = new SKFont(typeface, 84) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText("Baralla", out var ink);
        using var f = Gfx.Fill(White);
        // DrawText places the baseline origin, not the middle of the glyphs. Subtracting the
        // midpoint of the measured ink centres the visible letters: at width 360, an ink MidX of
        // 150 gives x = 30.
        c.DrawText("Baralla", width / 2f - ink.MidX, height / 2f - ink.MidY, SKTextAlign.Left, font, f);
    }
}
