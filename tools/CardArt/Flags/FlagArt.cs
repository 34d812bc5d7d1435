/*
 * Paints flag tiles entirely from code. The table of flags pairs each name with a painter, and
 * Draw runs one painter inside a rounded clip before outlining the tile. Painters fill the whole
 * tile from the origin and leave the corners to that clip. Striped designs go through Bands, which
 * turns weights into pixel lengths, while the cross designs scale the canvas so that they can be
 * written in their own grid units. Within a painter later shapes cover earlier ones, so the order
 * of the drawing calls is part of the design.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Flags;

/// <summary>
/// The language picker's flags, each 96 × 64 with softly rounded corners. Emblems are left out
/// or simplified: at the size they are shown only the colours and layout carry.
/// </summary>
internal static class FlagArt
{
    /// <summary>
    /// Both sizes are integers, so the scale factors further down divide by float literals; 96 / 60
    /// in integers would give 1 instead of 1.6.
    /// </summary>
    public const int Width = 96;
    public const int Height = 64;
    public const float CornerRadius = 6;

    /// <summary>Manifest order is the language menu's order.</summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("flag_es", Spain),
        ("flag_en", UnitedKingdom),
        ("flag_fr", c => VerticalBands(c, new(0x00, 0x55, 0xA4), SKColors.White, new(0xEF, 0x41, 0x35))),
        ("flag_it", c => VerticalBands(c, new(0x00, 0x92, 0x46), SKColors.White, new(0xCE, 0x2B, 0x37))),
        ("flag_de", c => HorizontalBands(c, new(0x1A, 0x1A, 0x1A), new(0xDD, 0x00, 0x00), new(0xFF, 0xCE, 0x00))),
        ("flag_pt", Portugal),
        ("flag_ru", c => HorizontalBands(c, SKColors.White, new(0x00, 0x39, 0xA6), new(0xD5, 0x2B, 0x1E))),
        ("flag_hu", c => HorizontalBands(c, new(0xCE, 0x29, 0x39), SKColors.White, new(0x47, 0x70, 0x50))),
        ("flag_ca", Catalonia),
        ("flag_ro", c => VerticalBands(c, new(0x00, 0x2B, 0x7F), new(0xFC, 0xD1, 0x16), new(0xCE, 0x11, 0x26))),
        ("flag_pl", c => HorizontalBands(c, SKColors.White, new(0xDC, 0x14, 0x3C))),
        ("flag_nl", c => HorizontalBands(c, new(0xAE, 0x1C, 0x28), SKColors.White, new(0x21, 0x46, 0x8B))),
        ("flag_th", Thailand),
        ("flag_no", Norway),
    ];

    /// <summary>Clips to the rounded shape, paints the flag, and adds a faint edge so white flags show on white.</summary>
    public static void Draw(SKCanvas c, Action<SKCanvas> paint)
    {
        var bounds = SKRect.Create(Width, Height);
        using var shape = new SKRoundRect(bounds, CornerRadius);
        // The clip has to be gone before the edge is drawn. Painters must balance their own Save
        // and Restore, because an extra Save left open would make the Restore here pop that one
        // and leave the clip in force.
        c.Save();
        c.ClipRoundRect(shape, antialias: true);
        paint(c);
        c.Restore();
        using var edge = Gfx.Stroke(SKColors.Black.WithAlpha(46), 1);
        // A 1-pixel stroke reaches half a pixel to each side of its path, so insetting the path by
        // 0.5 puts the line between 0 and 1, wholly inside the tile. The radius shrinks by the
        // same 0.5 to stay concentric with the clip.
        c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(bounds, -0.5f, -0.5f), CornerRadius - 0.5f), edge);
    }

    /// <summary>
    /// Equal weights split the tile evenly for any number of colours: three give bands 21.33 pixels
    /// high, two give 32.
    /// </summary>
    private static void HorizontalBands(SKCanvas c, params SKColor[] bands) => Bands(c, bands.Select(b => (b, 1f)).ToArray(), horizontal: true);

    private static void VerticalBands(SKCanvas c, params SKColor[] bands) => Bands(c, bands.Select(b => (b, 1f)).ToArray(), horizontal: false);

    /// <summary>Stripes with relative weights; each is drawn a pixel past its end so no seam shows.</summary>
    private static void Bands(SKCanvas c, (SKColor Colour, float Weight)[] bands, bool horizontal)
    {
        var total = bands.Sum(b => b.Weight);
        var extent = horizontal ? Height : Width;
        var at = 0f;
        for (var i = 0; i < bands.Length; i++)
        {
            var length = bands[i].Weight / total * extent;
            // Lengths can be fractional, such as 64 / 3, so neighbouring bands may meet inside a
            // pixel. The extra pixel closes that gap, and since the running position advances by
            // the plain length, the next band paints over the excess. The last band has no
            // successor to cover it and ends at the tile's edge.
            var overlap = i < bands.Length - 1 ? 1 : 0;
            using var f = new SKPaint { Color = bands[i].Colour, IsAntialias = false };
            var rect = horizontal ? SKRect.Create(0, at, Width, length + overlap) : SKRect.Create(at, 0, length + overlap, Height);
            c.DrawRect(rect, f);
            at += length;
        }
    }

    private static void Spain(SKCanvas c)
    {
        var red = new SKColor(0xAA, 0x15, 0x1B);
        var gold = new SKColor(0xF1, 0xBF, 0x00);
        // Weights 1, 2, 1 add up to 4, so the 64-pixel height splits into 16, 32 and 16, and the
        // arms centred at y 32 sit in the middle of the gold.
        Bands(c, [(red, 1), (gold, 2), (red, 1)], horizontal: true);

        // Simplified arms: a crowned red-and-gold shield between two pillars, toward the hoist.
        const float Cx = 32, Cy = 32;
        using var pillar = Gfx.Fill(new SKColor(0xE8, 0xE4, 0xDC));
        c.DrawRect(SKRect.Create(Cx - 13, Cy - 8, 3, 17), pillar);
        c.DrawRect(SKRect.Create(Cx + 10, Cy - 8, 3, 17), pillar);
        using var shield = new SKPath();
        shield.MoveTo(Cx - 7, Cy - 8);
        shield.LineTo(Cx + 7, Cy - 8);
        shield.LineTo(Cx + 7, Cy + 3);
        shield.QuadTo(Cx + 7, Cy + 10, Cx, Cy + 11);
        shield.QuadTo(Cx - 7, Cy + 10, Cx - 7, Cy + 3);
        shield.Close();
        using var shieldRed = Gfx.Fill(new SKColor(0xC0, 0x28, 0x28));
        c.DrawPath(shield, shieldRed);
        // The two gold rectangles fill the upper right and lower left quarters, leaving the red
        // fill to show in the other two. The lower one is square-cornered, so without the clip it
        // would stick out past the shield's curved base.
        c.Save();
        c.ClipPath(shield, antialias: true);
        using var quarter = Gfx.Fill(new SKColor(0xE6, 0xC2, 0x3A));
        c.DrawRect(SKRect.Create(Cx, Cy - 8, 7, 8), quarter);
        c.DrawRect(SKRect.Create(Cx - 7, Cy, 7, 11), quarter);
        c.Restore();
        // The outline comes after Restore, since the clip would cut off the outer half of its
        // width, and after the quarters, which would otherwise cover its inner half.
        using var ink = Gfx.Stroke(new SKColor(0x7A, 0x4A, 0x10), 0.8f);
        c.DrawPath(shield, ink);
        using var crown = Gfx.Fill(new SKColor(0xD8, 0xA0, 0x10));
        c.DrawRoundRect(SKRect.Create(Cx - 6, Cy - 13, 12, 4), 1.5f, 1.5f, crown);
    }

    /// <summary>The union flag, with the red saltire offset (counterchanged) as on the real flag.</summary>
    private static void UnitedKingdom(SKCanvas c)
    {
        // Laid out on the flag's own 60 × 30 grid, then stretched to our 3:2 tile.
        c.Save();
        // The factors differ, 1.6 across and about 2.13 down, so everything up to the matching
        // Restore is stretched vertically, stroke widths included.
        c.Scale(Width / 60f, Height / 30f);
        using (var blue = new SKPaint { Color = new SKColor(0x01, 0x21, 0x69), IsAntialias = true })
        {
            c.DrawRect(SKRect.Create(60, 30), blue);
        }

        var red = new SKColor(0xC8, 0x10, 0x2E);
        using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 })
        {
            c.DrawLine(0, 0, 60, 30, white);
            c.DrawLine(60, 0, 0, 30, white);
        }

        // Each quarter keeps only one side of the diagonal for the thin red stripe.
        using (var half = new SKPath())
        {
            // Each triangle is the part of one quarter lying on one side of its diagonal, and all
            // four meet at the centre (30, 15). Along the line from (0, 0) to (60, 30), the upper
            // left quarter keeps the side below it and the lower right quarter the side above,
            // which makes the offset. The clip halves the 4-unit red stroke, so 2 units show
            // against the 6-unit white.
            half.AddPoly([new(30, 15), new(60, 15), new(60, 30)]);
            half.AddPoly([new(30, 15), new(30, 30), new(0, 30)]);
            half.AddPoly([new(30, 15), new(0, 15), new(0, 0)]);
            half.AddPoly([new(30, 15), new(30, 0), new(60, 0)]);
            c.Save();
            c.ClipPath(half, antialias: true);
            using var redDiag = new SKPaint { Color = red, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
            c.DrawLine(0, 0, 60, 30, redDiag);
            c.DrawLine(60, 0, 0, 30, redDiag);
            c.Restore();
        }

        // The upright cross is painted after the diagonals to hide where they meet. White is 10
        // units wide and the red on top is 6, leaving a 2-unit white border on both sides.
        using (var whiteCross = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            c.DrawRect(SKRect.Create(25, 0, 10, 30), whiteCross);
            c.DrawRect(SKRect.Create(0, 10, 60, 10), whiteCross);
        }

        using (var redCross = new SKPaint { Color = red, IsAntialias = true })
        {
            c.DrawRect(SKRect.Create(27, 0, 6, 30), redCross);
            c.DrawRect(SKRect.Create(0, 12, 60, 6), redCross);
        }

        c.Restore();
    }

    private static void Portugal(SKCanvas c)
    {
        // Weights 2 and 3 put the colour boundary at 2/5 of 96, which is x 38.4, the same value
        // the arms are centred on. Change one and the other must follow.
        Bands(c, [(new SKColor(0x04, 0x6A, 0x38), 2), (new SKColor(0xDA, 0x29, 0x1C), 3)], horizontal: false);

        // Simplified arms on the boundary: a gold sphere ring around a red-and-white shield.
        const float Cx = 96 * 2 / 5f, Cy = 32;
        using var ring = Gfx.Stroke(new SKColor(0xFF, 0xE0, 0x00), 3);
        c.DrawCircle(Cx, Cy, 12, ring);
        using var thin = Gfx.Stroke(new SKColor(0xC8, 0xA0, 0x00), 1);
        c.DrawOval(SKRect.Create(Cx - 12, Cy - 4, 24, 8), thin);
        using var shield = new SKPath();
        shield.MoveTo(Cx - 6, Cy - 7);
        shield.LineTo(Cx + 6, Cy - 7);
        shield.LineTo(Cx + 6, Cy + 2);
        shield.QuadTo(Cx + 6, Cy + 8, Cx, Cy + 9);
        shield.QuadTo(Cx - 6, Cy + 8, Cx - 6, Cy + 2);
        shield.Close();
        using var red = Gfx.Fill(new SKColor(0xDA, 0x29, 0x1C));
        c.DrawPath(shield, red);
        using var inner = Gfx.Fill(SKColors.White);
        c.DrawRoundRect(SKRect.Create(Cx - 3.5f, Cy - 4.5f, 7, 10), 2.5f, 2.5f, inner);
        using var dots = Gfx.Fill(new SKColor(0x00, 0x3C, 0x9C));
        c.DrawCircle(Cx, Cy - 1.5f, 1.3f, dots);
        c.DrawCircle(Cx, Cy + 2.5f, 1.3f, dots);
        using var edge = Gfx.Stroke(new SKColor(0xFF, 0xE0, 0x00), 1);
        c.DrawPath(shield, edge);
    }

    /// <summary>Nine equal stripes, gold first: four red on five gold.</summary>
    private static void Catalonia(SKCanvas c)
    {
        var gold = new SKColor(0xFC, 0xDD, 0x09);
        var red = new SKColor(0xDA, 0x12, 0x1A);
        // Even indexes are gold, so 0 to 8 starts and ends on gold, and each stripe is 64 / 9,
        // about 7.1 pixels high.
        Bands(c, Enumerable.Range(0, 9).Select(i => (i % 2 == 0 ? gold : red, 1f)).ToArray(), horizontal: true);
    }

    /// <summary>
    /// The weights add up to 6, so the outer four stripes are about 10.7 pixels high and the middle
    /// one about 21.3.
    /// </summary>
    private static void Thailand(SKCanvas c) => Bands(c,
    [
        (new SKColor(0xA5, 0x19, 0x31), 1),
        (new SKColor(0xF4, 0xF5, 0xF8), 1),
        (new SKColor(0x2D, 0x2A, 0x4A), 2),
        (new SKColor(0xF4, 0xF5, 0xF8), 1),
        (new SKColor(0xA5, 0x19, 0x31), 1),
    ], horizontal: true);

    /// <summary>Red field, white-edged blue Nordic cross on the 22 × 16 grid, shifted to the hoist.</summary>
    private static void Norway(SKCanvas c)
    {
        c.Save();
        // One grid unit becomes about 4.36 pixels across and exactly 4 down, so the upright arm
        // comes out slightly thicker than the level one.
        c.Scale(Width / 22f, Height / 16f);
        using var red = new SKPaint { Color = new SKColor(0xBA, 0x0C, 0x2F), IsAntialias = true };
        c.DrawRect(SKRect.Create(22, 16), red);
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawRect(SKRect.Create(6, 0, 4, 16), white);
        c.DrawRect(SKRect.Create(0, 6, 22, 4), white);
        using var blue = new SKPaint { Color = new SKColor(0x00, 0x20, 0x5B), IsAntialias = true };
        // Blue spans 7 to 9 inside white's 6 to 10, leaving a 1-unit white edge on each side. Both
        // white bars must be down before either blue one, or white would cut through the blue at
        // the crossing.
        c.DrawRect(SKRect.Create(7, 0, 2, 16), blue);
        c.DrawRect(SKRect.Create(0, 7, 22, 2), blue);
        c.Restore();
    }
}
