using CardArt.Common;
using SkiaSharp;

namespace CardArt.Ui;

/// <summary>The gold coin shown beside scores and rewards, alone and as a small heap.</summary>
internal static class CoinArt
{
    private static readonly SKColor Light = new(0xFF, 0xE6, 0x7A);
    private static readonly SKColor Mid = new(0xF2, 0xB8, 0x24);
    private static readonly SKColor Deep = new(0xB8, 0x7A, 0x0E);
    private static readonly SKColor Edge = new(0x8A, 0x56, 0x08);

    public static void Coin(SKCanvas c) => Face(c, 32, 32, 30);

    /// <summary>A coin seen face on: rim, inner field and an embossed star.</summary>
    public static void Face(SKCanvas c, float cx, float cy, float r)
    {
        Gfx.InkedCircle(c, cx, cy, r - 1, Deep, Edge, 2);
        using (var field = Gfx.Fill(Gfx.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.4f, Light, Mid)))
        {
            c.DrawCircle(cx, cy, r * 0.8f, field);
        }

        using (var groove = Gfx.Stroke(Deep, r * 0.05f))
        {
            c.DrawCircle(cx, cy, r * 0.8f, groove);
        }

        // Emboss: a dark copy below-right and a light one above-left make the star stand proud.
        using var star = Gfx.Star(cx, cy + r * 0.03f, r * 0.5f, r * 0.22f, 5);
        c.Save();
        c.Translate(r * 0.04f, r * 0.05f);
        using (var shade = Gfx.Fill(Deep))
        {
            c.DrawPath(star, shade);
        }

        c.Restore();
        c.Save();
        c.Translate(-r * 0.03f, -r * 0.035f);
        using (var light = Gfx.Fill(new SKColor(0xFF, 0xF4, 0xC0)))
        {
            c.DrawPath(star, light);
        }

        c.Restore();
        using (var body = Gfx.Fill(Mid))
        {
            c.DrawPath(star, body);
        }

        using var glint = Gfx.Fill(SKColors.White.WithAlpha(150));
        c.DrawOval(new SKPoint(cx - r * 0.45f, cy - r * 0.5f), new SKSize(r * 0.12f, r * 0.07f), glint);
    }

    /// <summary>A coin lying flat, seen from above at an angle: an ellipse on a thin milled edge.</summary>
    private static void Lying(SKCanvas c, float cx, float cy, float rx)
    {
        var ry = rx * 0.38f;
        var thick = rx * 0.2f;
        using (var side = new SKPath())
        {
            side.AddRect(SKRect.Create(cx - rx, cy, rx * 2, thick));
            side.AddOval(SKRect.Create(cx - rx, cy - ry + thick, rx * 2, ry * 2));
            Gfx.Inked(c, side, Gfx.Horizontal(cx - rx, cx + rx, Mid, Deep), Edge, 1.6f);
        }

        using (var top = Gfx.Oval(cx, cy, rx, ry))
        {
            Gfx.Inked(c, top, Gfx.Radial(cx - rx * 0.3f, cy - ry * 0.5f, rx * 1.3f, Light, Mid), Edge, 1.6f);
        }

        using var rim = Gfx.Stroke(Deep.WithAlpha(200), 1.4f);
        c.DrawOval(new SKPoint(cx, cy), new SKSize(rx * 0.78f, ry * 0.74f), rim);
    }

    public static void Bundle(SKCanvas c)
    {
        // Back to front so nearer coins overlap farther ones.
        Lying(c, 54, 84, 30);
        Lying(c, 106, 86, 30);
        Lying(c, 80, 98, 32);
        Lying(c, 66, 70, 28);
        Lying(c, 94, 64, 28);
        Face(c, 124, 58, 24);
        Lying(c, 80, 52, 26);
    }
}
