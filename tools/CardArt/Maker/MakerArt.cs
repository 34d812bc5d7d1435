/*
 * Draws four 256-pixel pictures and offers them as file names paired with render functions, so a
 * picture is painted only when its function is called. Each drawing method starts with Background,
 * which lays a rounded gradient tile and its rim, then paints its motif over it from back to
 * front. The cards come from AppLogo.Card, while the other motifs are built from Gfx shapes.
 * Positions are literal pixels on the 256 canvas, so changing Size alone would not rescale them.
 */
using CardArt.Cards;
using CardArt.Cards.Spanish;
using CardArt.Common;
using CardArt.Ui;
using SkiaSharp;

namespace CardArt.Maker;

/// <summary>
/// 256 × 256 pictures for the sample data of the maker's web side: the icons of the maker's other games
/// (the notification advertisements and the more-games list) and the picture of a news message.
/// </summary>
internal static class MakerArt
{
    public const int Size = 256;

    /// <summary>
    /// Leaves 8 pixels clear on each side (8 + 240 = 248). Background fills this rectangle and
    /// Solitari clips to it, so both must keep the same corner radius of 52.
    /// </summary>
    private static readonly SKRect Tile = SKRect.Create(8, 8, 240, 240);

    /// <summary>Every picture by file name.</summary>
    public static IEnumerable<(string File, Func<SKBitmap> Render)> All =>
    [
        ("solitari.png", () => Raster.Render(Size, Size, Solitari)),
        ("domino.png", () => Raster.Render(Size, Size, Domino)),
        ("parxis.png", () => Raster.Render(Size, Size, Parxis)),
        ("news.png", () => Raster.Render(Size, Size, News)),
    ];

    /// <summary>Three of our Spanish aces laid in a patience row on dark felt.</summary>
    private static void Solitari(SKCanvas c)
    {
        Background(c, new SKColor(0x2E, 0x7D, 0x4F), new SKColor(0x12, 0x3F, 0x26));
        c.Save();
        c.ClipRoundRect(new SKRoundRect(Tile, 52), antialias: true);
        // Later cards cover earlier ones, so Coins ends on top. Each centre steps 50 right and 14
        // down, and the tilt runs -8, 0, 8.
        AppLogo.Card(c, SpanishSuit.Swords, 1, 78, 120, -8, 0.5f);
        AppLogo.Card(c, SpanishSuit.Cups, 1, 128, 134, 0, 0.5f);
        AppLogo.Card(c, SpanishSuit.Coins, 1, 178, 148, 8, 0.5f);
        c.Restore();
    }

    /// <summary>Two ivory dominoes crossed on a blue tile.</summary>
    private static void Domino(SKCanvas c)
    {
        Background(c, new SKColor(0x3C, 0x6E, 0xB4), new SKColor(0x1B, 0x36, 0x66));
        Bone(c, 100, 128, -18, 3, 5);
        Bone(c, 156, 128, 14, 6, 2);

        static void Bone(SKCanvas c, float cx, float cy, float angle, int top, int bottom)
        {
            c.Save();
            c.Translate(cx, cy);
            c.RotateDegrees(angle);
            // Centred on the origin, so the rotation above pivots on the domino's middle. The
            // shadow rectangle is the same size moved by (4, 6), and that offset turns with the
            // bone.
            var body = SKRect.Create(-40, -78, 80, 156);
            using (var shadow = Gfx.Fill(SKColors.Black.WithAlpha(100)))
            {
                shadow.ImageFilter = SKImageFilter.CreateBlur(6, 6);
                c.DrawRoundRect(SKRect.Create(-36, -72, 80, 156), 14, 14, shadow);
            }
            using (var path = Gfx.RoundRect(body, 14))
            {
                Gfx.Inked(c, path, Gfx.Vertical(-78, 78, new SKColor(0xFF, 0xFB, 0xF0), new SKColor(0xE8, 0xDF, 0xC8)), CardStyle.Ink, 3);
            }
            using (var line = Gfx.Stroke(CardStyle.Ink, 3))
            {
                c.DrawLine(-30, 0, 30, 0, line);
            }
            // Each half is 78 tall, which puts its middle 39 from the dividing line.
            Pips(c, top, -39);
            Pips(c, bottom, 39);
            c.Restore();
        }

        // Works in the bone's turned coordinates. A grid step is 20 units, so spot (1, -1) with cy
        // = 39 lands at (20, 19). Values outside 1 to 5 take the last arm and show six pips.
        static void Pips(SKCanvas c, int n, float cy)
        {
            // Positions on a 3 × 3 grid, as on a die face.
            var spots = n switch
            {
                1 => new[] { (0, 0) },
                2 => [(-1, -1), (1, 1)],
                3 => [(-1, -1), (0, 0), (1, 1)],
                4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
                5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
                _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
            };
            using var ink = Gfx.Fill(CardStyle.Ink);
            foreach (var (x, y) in spots)
                c.DrawCircle(x * 20, cy + y * 20, 7.5f, ink);
        }
    }

    /// <summary>A cross-shaped race board in four colours with a pawn on each arm.</summary>
    private static void Parxis(SKCanvas c)
    {
        Background(c, new SKColor(0xF3, 0xE6, 0xC4), new SKColor(0xD8, 0xC3, 0x93));
        SKColor[] colours = [new(0xC8, 0x32, 0x2C), new(0x2F, 0x6B, 0xB5), new(0xE9, 0xB4, 0x3C), new(0x2E, 0x8B, 0x57)];
        var centre = new SKPoint(128, 128);
        for (var arm = 0; arm < 4; arm++)
        {
            // The arm is drawn once, pointing up, and turned by 0, 90, 180 and 270 degrees about
            // the centre. Restoring at the end of each pass keeps the turns from adding up.
            c.Save();
            c.RotateDegrees(arm * 90, centre.X, centre.Y);
            using (var path = Gfx.RoundRect(SKRect.Create(104, 30, 48, 80), 8))
            {
                Gfx.Inked(c, path, Gfx.Lighter(colours[arm], 0.35f), CardStyle.Ink, 3);
            }
            using (var lane = Gfx.Stroke(CardStyle.Ink.WithAlpha(120), 2))
            {
                // Lines fall at 46, 62, 78 and 94, splitting the arm (30 to 110) into five cells
                // of 16.
                for (var y = 46f; y < 110; y += 16)
                    c.DrawLine(104, y, 152, y, lane);
            }
            // A pawn: a round head over a flared body.
            using (var pawn = Gfx.Polygon(new SKPoint(116, 74), new SKPoint(140, 74), new SKPoint(134, 52), new SKPoint(122, 52)))
            {
                Gfx.Inked(c, pawn, colours[arm], CardStyle.Ink, 2.5f);
            }
            // Drawn after the body so that the head, which reaches down to y = 56, covers the neck
            // at 52.
            Gfx.InkedCircle(c, 128, 48, 8, colours[arm], CardStyle.Ink, 2.5f);
            c.Restore();
        }
        // Comes after the arms because it covers their inner ends, which stop 18 pixels short of
        // the centre.
        using var middle = Gfx.Star(centre.X, centre.Y, 30, 14, 8);
        Gfx.Inked(c, middle, new SKColor(0xFF, 0xFB, 0xF0), CardStyle.Ink, 3);
    }

    /// <summary>A loudspeaker calling out, for news and links.</summary>
    private static void News(SKCanvas c)
    {
        Background(c, new SKColor(0xC8, 0x3A, 0x32), new SKColor(0x73, 0x1A, 0x16));
        var paper = new SKColor(0xFF, 0xFB, 0xF0);
        using (var horn = Gfx.Polygon(new SKPoint(72, 108), new SKPoint(150, 64), new SKPoint(150, 192), new SKPoint(72, 148)))
        {
            Gfx.Inked(c, horn, paper, CardStyle.Ink, 4);
        }
        // Overlaps the horn's narrow end (72 to 76), so it has to be painted after the horn.
        using (var back = Gfx.RoundRect(SKRect.Create(50, 104, 26, 48), 6))
        {
            Gfx.Inked(c, back, new SKColor(0xE9, 0xB4, 0x3C), CardStyle.Ink, 4);
        }
        using (var handle = Gfx.Polygon(new SKPoint(86, 146), new SKPoint(104, 146), new SKPoint(112, 186), new SKPoint(94, 186)))
        {
            Gfx.Inked(c, handle, new SKColor(0xE9, 0xB4, 0x3C), CardStyle.Ink, 4);
        }
        using var waves = Gfx.Stroke(paper, 9);
        waves.Style = SKPaintStyle.Stroke;
        for (var i = 0; i < 3; i++)
        {
            // Radii 26, 48 and 70 share the centre (150, 128), the middle of the horn's mouth.
            // Starting at -40 and sweeping 80 spreads each arc evenly above and below the
            // horizontal.
            var r = 26 + i * 22f;
            c.DrawArc(SKRect.Create(150 - r, 128 - r, 2 * r, 2 * r), -40, 80, false, waves);
        }
    }

    /// <summary>
    /// Must run before the motif, since it paints over the whole tile. The rim is inset by 4 and
    /// its radius drops from 52 to 48 to match, which keeps the two corner curves concentric.
    /// </summary>
    private static void Background(SKCanvas c, SKColor light, SKColor dark)
    {
        using (var fill = Gfx.Fill(Gfx.Radial(128, 104, 200, light, dark)))
        {
            c.DrawRoundRect(Tile, 52, 52, fill);
        }
        using var rim = Gfx.Stroke(SKColors.White.WithAlpha(70), 3);
        c.DrawRoundRect(SKRect.Inflate(Tile, -4, -4), 48, 48, rim);
    }
}
