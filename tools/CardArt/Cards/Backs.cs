/*
 * Paints the two card backs through one routine, Back, which takes the colours, a pattern and a
 * medallion as arguments. Back lays down the paper and field, runs the pattern inside a clip, then
 * adds the borders, the medallion and the outline, each covering what came before. Coordinates are
 * card pixels on a 200 by 300 face, so the recurring (100, 150) is the card's centre and must
 * change with CardStyle's size.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards;

/// <summary>
/// Card backs. Both share a cream margin and a framed field so they sit with the faces; the
/// Spanish one is burgundy with a lattice, the French one navy with interlocking rings.
/// </summary>
internal static class Backs
{
    private static readonly SKColor Burgundy = new(0x7A, 0x14, 0x24);
    private static readonly SKColor BurgundyDeep = new(0x52, 0x0A, 0x16);
    private static readonly SKColor Navy = new(0x1C, 0x2C, 0x5C);
    private static readonly SKColor NavyDeep = new(0x10, 0x1A, 0x3C);
    private static readonly SKColor BackGold = new(0xE8, 0xC0, 0x64);

    public static SKBitmap RenderSpanish() => Raster.Render(CardStyle.Width, CardStyle.Height, c =>
        Back(c, Burgundy, BurgundyDeep, BackGold, Lattice, SpanishMedallion));

    public static SKBitmap RenderFrench() => Raster.Render(CardStyle.Width, CardStyle.Height, c =>
        Back(c, Navy, NavyDeep, new SKColor(0xE6, 0xEC, 0xF6), Rings, FrenchMedallion));

    /// <summary>
    /// Both delegates get the canvas in card coordinates. The pattern may run past the field
    /// because it is clipped; the medallion is drawn after that clip is lifted and has to keep
    /// within the borders by its own measurements.
    /// </summary>
    private static void Back(SKCanvas c, SKColor field, SKColor deep, SKColor line, Action<SKCanvas, SKColor> pattern, Action<SKCanvas, SKColor, SKColor> medallion)
    {
        CardFace.BeginFace(c);
        // 8 px in from each edge: the field covers 8 to 192 across and 8 to 292 down, leaving the
        // paper visible as a margin.
        var inner = SKRect.Inflate(CardStyle.Bounds, -8, -8);
        using var innerRound = new SKRoundRect(inner, 8);
        using (var fill = Gfx.Fill(Gfx.Radial(100, 150, 190, Gfx.Lighter(field, 0.08f), deep)))
        {
            c.DrawRoundRect(innerRound, fill);
        }

        // The save and restore confine this clip to the pattern. The clip set by BeginFace stays
        // in force for the rest of the drawing.
        c.Save();
        c.ClipRoundRect(innerRound, antialias: true);
        pattern(c, line);
        c.Restore();

        // Double border inside the field.
        using (var outer = Gfx.Stroke(line, 2))
        {
            c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(inner, -6, -6), 5), outer);
        }

        using (var thin = Gfx.Stroke(line.WithAlpha(170), 1))
        {
            c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(inner, -10, -10), 3), thin);
        }

        medallion(c, field, line);
        CardFace.EndFace(c);
    }

    /// <summary>A diagonal lattice with a dot on every crossing and a small diamond in every cell.</summary>
    private static void Lattice(SKCanvas c, SKColor line)
    {
        const float Step = 18;
        using var pen = Gfx.Stroke(line.WithAlpha(70), 1);
        // Each d starts one line leaning right and one leaning left, both 300 px across over the
        // full height. Starting at -300 lets the right-leaning lines reach the bottom-left corner;
        // running on to 500 lets the left-leaning ones reach the bottom-right.
        for (float d = -CardStyle.Height; d < CardStyle.Width + CardStyle.Height; d += Step)
        {
            c.DrawLine(d, 0, d + CardStyle.Height, CardStyle.Height, pen);
            c.DrawLine(d, 0, d - CardStyle.Height, CardStyle.Height, pen);
        }

        using var dot = Gfx.Fill(line.WithAlpha(150));
        using var diamond = Gfx.Fill(line.WithAlpha(55));
        for (var y = -Step; y < CardStyle.Height + Step; y += Step / 2)
        {
            // Recovers the row number from y, rounded so float error cannot flip its parity: y =
            // -18 gives 0, y = -9 gives 1. Odd rows start half a step to the right.
            var row = (int)MathF.Round((y + Step) / (Step / 2));
            for (var x = row % 2 == 0 ? 0f : Step / 2; x < CardStyle.Width + Step; x += Step)
            {
                // The pattern is centred on the card so the back is symmetric under a half turn.
                var px = x + 100 % Step;
                // The remainders are 100 % 18 = 10 and 150 % 18 = 6, so x = 90, y = 144 puts a dot
                // exactly on (100, 150). A new Step keeps this, as long as the remainders stay.
                var py = y + 150 % Step;
                c.DrawCircle(px, py, 1.5f, dot);
                // The diamond runs from 3 to 15 px below its dot, which leaves 3 px clear before
                // the next dot in the same column, 18 px down.
                using var cell = Gfx.Polygon(new(px, py + 3), new(px + 3, py + Step / 2), new(px, py + Step - 3), new(px - 3, py + Step / 2));
                c.DrawPath(cell, diamond);
            }
        }
    }

    /// <summary>Rows of overlapping rings, a chain-mail look quite unlike the Spanish lattice.</summary>
    private static void Rings(SKCanvas c, SKColor line)
    {
        const float Step = 16;
        using var ring = Gfx.Stroke(line.WithAlpha(55), 1.2f);
        using var dot = Gfx.Fill(line.WithAlpha(110));
        var row = 0;
        // Starts a step early so that partial rings fill the edges. With 150 % 16 = 6 the first
        // row is at -10, and the row 20 steps of 8 further down falls on 150.
        for (var y = 150 % Step - Step; y < CardStyle.Height + Step; y += Step * 0.5f, row++)
        {
            for (var x = (row % 2 == 0 ? 0 : Step / 2) + 100 % Step - Step; x < CardStyle.Width + Step; x += Step)
            {
                // The radius, 9.92, is more than half the 16 px spacing, and that is what makes
                // neighbouring rings overlap.
                c.DrawCircle(x, y, Step * 0.62f, ring);
                c.DrawCircle(x, y, 1.2f, dot);
            }
        }
    }

    private static void SpanishMedallion(SKCanvas c, SKColor field, SKColor line)
    {
        var oval = new SKRect(100 - 42, 150 - 58, 100 + 42, 150 + 58);
        using (var fill = Gfx.Fill(Gfx.Radial(100, 150, 60, Gfx.Darker(field, 0.1f), Gfx.Darker(field, 0.4f))))
        {
            c.DrawOval(oval, fill);
        }

        using (var rim = Gfx.Stroke(line, 2.2f))
        {
            c.DrawOval(oval, rim);
        }

        using (var rim2 = Gfx.Stroke(line.WithAlpha(150), 1))
        {
            c.DrawOval(SKRect.Inflate(oval, -5, -5), rim2);
        }

        // Eight-petal rosette with a gold boss.
        using var petals = new SKPath();
        // Each petal is built above the origin and turned there, so the rotation swings it around
        // the flower's centre. The finished rosette is moved to the card's centre only afterwards;
        // moving first would scatter the petals.
        for (var i = 0; i < 8; i++)
        {
            using var petal = Gfx.Oval(0, -18, 6.5f, 16);
            petal.Transform(SKMatrix.CreateRotationDegrees(i * 45));
            petals.AddPath(petal);
        }

        petals.Transform(SKMatrix.CreateTranslation(100, 150));
        Gfx.Inked(c, petals, line.WithAlpha(210), Gfx.Darker(field, 0.5f), 1);
        // Drawn after the petals to cover the middle, where they meet.
        Gfx.InkedCircle(c, 100, 150, 7, line, Gfx.Darker(field, 0.5f), 1);
        using var star = Gfx.Star(100, 150, 46, 40, 16);
        using var starPen = Gfx.Stroke(line.WithAlpha(120), 1);
        c.DrawPath(star, starPen);
    }

    private static void FrenchMedallion(SKCanvas c, SKColor field, SKColor line)
    {
        using var diamond = Gfx.Polygon(new(100, 96), new(146, 150), new(100, 204), new(54, 150));
        Gfx.Inked(c, diamond, Gfx.Radial(100, 150, 60, Gfx.Lighter(field, 0.1f), Gfx.Darker(field, 0.35f)), line, 2);
        // The same centre as the outer diamond with smaller half-diagonals, 37 by 44 against 46 by
        // 54, so it reads as an inner frame.
        using var inner = Gfx.Polygon(new(100, 106), new(137, 150), new(100, 194), new(63, 150));
        using var pen = Gfx.Stroke(line.WithAlpha(150), 1);
        c.DrawPath(inner, pen);
        using var compass = Gfx.Star(100, 150, 30, 8, 4);
        Gfx.Inked(c, compass, line.WithAlpha(220), Gfx.Darker(field, 0.5f), 1);
        using var small = Gfx.Star(100, 150, 16, 6, 4);
        // The path is already in card coordinates, so the pivot has to be given; a turn about the
        // origin would carry the star away from the centre.
        small.Transform(SKMatrix.CreateRotationDegrees(45, 100, 150));
        Gfx.Inked(c, small, line.WithAlpha(160), Gfx.Darker(field, 0.5f), 1);
        Gfx.InkedCircle(c, 100, 150, 3.5f, field, line, 1);
    }
}
