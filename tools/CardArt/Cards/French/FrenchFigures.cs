/*
 * Paints the portrait of a French court card, ranks 11 to 13, in card pixels. Draw picks a Garb
 * for the suit, then runs the jack, queen or king routine twice, the second time turned 180
 * degrees about (100, 150), with a slanted clip so each pass keeps its own half. The routines work
 * back to front: later shapes hide the ends of earlier ones, so the order of statements is part of
 * the drawing. All three share DrawTorso for neck and body, passing a callback for the pattern,
 * and take faces, hands and limbs from FigureKit.
 */
using CardArt.Common;
using SkiaSharp;
using K = CardArt.Cards.FigureKit;

namespace CardArt.Cards.French;

/// <summary>
/// Jack, queen and king as double-ended busts: the upper half is drawn once, then repeated turned
/// half a turn, split by a slanted line through the centre, all inside a framed portrait.
/// </summary>
internal static class FrenchFigures
{
    /// <summary>
    /// Centred on (100, 150), the point the halves turn about; moving one edge without its opposite
    /// would put the turned half out of step with the frame. The left edge at 36 clears the corner
    /// suit mark, which reaches x 30.5 (centre 21 plus half of 19).
    /// </summary>
    public static readonly SKRect Frame = new(36, 16, 164, 284);

    /// <summary>
    /// Main colours the body and sleeves, Second and Accent the trimmings. Hair serves the jack and
    /// queen only, since King paints with K.HairGrey.
    /// </summary>
    private sealed record Garb(SKColor Main, SKColor Second, SKColor Accent, SKColor Hair);

    /// <summary>
    /// Clothes depend on the suit alone, not on the ink passed to Draw, so a four-colour set
    /// changes frame, tint and suit marks but not the costume. An undefined suit throws before
    /// anything is painted.
    /// </summary>
    private static Garb GarbFor(FrenchSuit suit) => suit switch
    {
        FrenchSuit.Hearts => new(new(0xC8, 0x24, 0x2C), new(0xF0, 0xBE, 0x2E), new(0x2A, 0x58, 0xA8), K.HairBrown),
        FrenchSuit.Diamonds => new(new(0xE6, 0xA8, 0x22), new(0xC8, 0x24, 0x2C), new(0x2A, 0x58, 0xA8), K.HairGold),
        FrenchSuit.Clubs => new(new(0x2A, 0x58, 0xA8), new(0xF0, 0xBE, 0x2E), new(0xC8, 0x24, 0x2C), K.HairDark),
        FrenchSuit.Spades => new(new(0x30, 0x30, 0x3A), new(0xC8, 0x24, 0x2C), new(0xF0, 0xBE, 0x2E), K.HairDark),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    public static void Draw(SKCanvas c, FrenchSuit suit, int number, SKColor colour)
    {
        var g = GarbFor(suit);
        var frame = new SKRoundRect(Frame, 5);
        using (var tint = Gfx.Fill(Gfx.Mix(CardStyle.Paper, colour, 0.07f)))
        {
            c.DrawRoundRect(frame, tint);
        }

        // The slant through the centre is symmetric under a half turn, so one clip serves both halves.
        using var upper = Gfx.Polygon(new(Frame.Left, Frame.Top), new(Frame.Right, Frame.Top), new(Frame.Right, 138), new(Frame.Left, 162));
        // The turn comes before the clips, so both apply in turned coordinates: on the second pass
        // the clip's corner (36, 162) lands on (164, 138) and the region kept is the lower half.
        // Save and Restore undo turn and clip between passes.
        for (var half = 0; half < 2; half++)
        {
            c.Save();
            c.RotateDegrees(half * 180, 100, 150);
            c.ClipRoundRect(frame, antialias: true);
            c.ClipPath(upper, antialias: true);
            switch (number)
            {
                case 11:
                    Jack(c, g);
                    break;
                case 12:
                    Queen(c, g);
                    break;
                case 13:
                    King(c, g);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(number), number, "Figures are 11, 12 and 13.");
            }

            // Painted after the figure so the jack's feather, which reaches x 148 at y 44, passes
            // under the mark. The second pass puts its twin at (54, 262).
            FrenchSymbols.Draw(c, suit, colour, 146, 38, 26);
            c.Restore();
        }

        // Comes after both passes, outside their clips, to cover the joint where the two
        // antialiased edges meet. Its end points must match the lower edge of the clip polygon.
        using var line = Gfx.Stroke(colour, 1.6f);
        c.DrawLine(Frame.Left, 162, Frame.Right, 138, line);
        c.DrawRoundRect(frame, line);
        using var inner = Gfx.Stroke(colour.WithAlpha(110), 0.8f);
        c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(Frame, -3, -3), 3), inner);
    }

    /// <summary>Shoulders and chest of the bust, running past the dividing line.</summary>
    private static SKPath Torso()
    {
        // The base at y 176 lies below the lowest point of the cut, 162, so the clip in Draw
        // removes it and no gap opens above the dividing line. The caller disposes the path.
        var p = new SKPath();
        p.MoveTo(44, 176);
        p.LineTo(48, 136);
        p.CubicTo(50, 118, 62, 110, 84, 104);
        p.LineTo(116, 104);
        p.CubicTo(138, 110, 150, 118, 152, 136);
        p.LineTo(156, 176);
        p.Close();
        return p;
    }

    /// <summary>
    /// The neck goes first and reaches y 108, four pixels under the torso's top edge at 104, so no
    /// gap shows between them. A null decorate leaves the body plain.
    /// </summary>
    private static void DrawTorso(SKCanvas c, Garb g, Action<SKCanvas, SKPath>? decorate = null)
    {
        using var neck = Gfx.Fill(K.SkinShade);
        c.DrawRect(SKRect.Create(92, 88, 16, 20), neck);
        using var torso = Torso();
        Gfx.Inked(c, torso, Gfx.Horizontal(44, 156, Gfx.Lighter(g.Main, 0.2f), Gfx.Darker(g.Main, 0.2f)), K.Ink, K.InkWidth);
        if (decorate is not null)
        {
            // The clip lets a pattern overshoot the body, as the jack's belt does from x 40 to
            // 160. Restore must follow, or the arms and head would be cut to the torso as well.
            c.Save();
            c.ClipPath(torso, antialias: true);
            decorate(c, torso);
            c.Restore();
        }
    }

    private static void King(SKCanvas c, Garb g)
    {
        // Sword held upright behind the left shoulder.
        using (var blade = Gfx.Polygon(new(58, 26), new(63, 36), new(63, 124), new(53, 124), new(53, 36)))
        {
            Gfx.Inked(c, blade, Gfx.Horizontal(53, 63, new SKColor(0xEE, 0xF2, 0xF6), new SKColor(0x9C, 0xA8, 0xB6)), K.Ink, K.InkWidth);
        }

        using (var guard = Gfx.RoundRect(SKRect.Create(44, 122, 28, 6), 3))
        {
            Gfx.Inked(c, guard, g.Second, K.Ink, K.InkWidth);
        }

        using (var hair = Gfx.Oval(100, 80, 23, 22))
        {
            Gfx.Inked(c, hair, K.HairGrey, K.Ink, K.InkWidth);
        }

        DrawTorso(c, g, (cv, _) =>
        {
            using var band = Gfx.Fill(g.Second);
            cv.DrawRect(SKRect.Create(92, 100, 16, 80), band);
            using var dot = Gfx.Fill(g.Accent);
            // Dots fall at y 126, 138, 150, 162 and 174. The one at 150 sits on the turning point,
            // so each half supplies half of it; the last two lie beyond the cut.
            for (var y = 126f; y < 180; y += 12)
            {
                cv.DrawCircle(100, y, 2.6f, dot);
            }
        });

        K.Limb(c, 12, Gfx.Darker(g.Main, 0.1f), new(76, 122), new(62, 136));
        using (var collar = new SKPath())
        {
            collar.MoveTo(60, 120);
            collar.CubicTo(70, 100, 130, 100, 140, 120);
            collar.QuadTo(140, 130, 128, 128);
            collar.QuadTo(100, 118, 72, 128);
            collar.QuadTo(60, 130, 60, 120);
            collar.Close();
            K.Ermine(c, collar);
        }

        K.Hand(c, 58, 136, 5.5f);
        K.Face(c, 100, 78, 17, smile: false);
        using (var beard = new SKPath())
        {
            beard.MoveTo(84, 80);
            beard.CubicTo(84, 98, 90, 112, 100, 116);
            beard.CubicTo(110, 112, 116, 98, 116, 80);
            beard.CubicTo(112, 90, 108, 91, 100, 90);
            beard.CubicTo(92, 91, 88, 90, 84, 80);
            beard.Close();
            Gfx.Inked(c, beard, K.HairGrey, K.Ink, K.InkWidth);
        }

        using (var moustache = new SKPath())
        {
            moustache.MoveTo(100, 86);
            moustache.QuadTo(92, 83, 87, 90);
            moustache.QuadTo(94, 89, 100, 90);
            moustache.QuadTo(106, 89, 113, 90);
            moustache.QuadTo(108, 83, 100, 86);
            moustache.Close();
            Gfx.Inked(c, moustache, K.HairGrey, K.Ink, K.InkWidth * 0.8f);
        }

        K.Crown(c, 100, 64, 40, 26);
    }

    private static void Queen(SKCanvas c, Garb g)
    {
        // Long hair falling behind the shoulders.
        using (var hair = new SKPath())
        {
            hair.MoveTo(100, 52);
            hair.CubicTo(72, 52, 72, 80, 74, 96);
            hair.CubicTo(76, 110, 70, 120, 66, 128);
            hair.LineTo(134, 128);
            hair.CubicTo(130, 120, 124, 110, 126, 96);
            hair.CubicTo(128, 80, 128, 52, 100, 52);
            hair.Close();
            Gfx.Inked(c, hair, g.Hair, K.Ink, K.InkWidth);
        }

        DrawTorso(c, g, (cv, _) =>
        {
            // Square neckline with a trimmed edge.
            using var skin = Gfx.Fill(K.Skin);
            using var neckline = Gfx.Polygon(new(82, 104), new(118, 104), new(114, 126), new(86, 126));
            cv.DrawPath(neckline, skin);
            using var trim = Gfx.Stroke(g.Second, 5);
            cv.DrawPath(neckline, trim);
            using var lace = Gfx.Fill(g.Accent);
            // Nine dots from x 56 to 144, evenly spread about x 100 at the height of the turning
            // point. A half turn maps the row onto itself, so the two halves join into one
            // continuous band.
            for (var x = 56f; x < 150; x += 11)
            {
                cv.DrawCircle(x, 150, 3, lace);
            }

            using var bodice = Gfx.Stroke(g.Second, 3);
            cv.DrawLine(44, 150, 156, 150, bodice);
        });

        using (var necklace = Gfx.Stroke(K.Gold, 1.6f))
        {
            // Starts at 20 degrees and sweeps 140 clockwise, so only the lower part of the oval is
            // drawn. Its lowest point is (100, 114), where the ruby hangs.
            c.DrawArc(SKRect.Create(88, 96, 24, 18), 20, 140, false, necklace);
        }

        Gfx.InkedCircle(c, 100, 114, 2.4f, K.Ruby, K.Ink, K.InkWidth * 0.7f);

        // A rose held up at the shoulder.
        using (var stem = Gfx.Stroke(new SKColor(0x2E, 0x7A, 0x2E), 2.2f))
        {
            c.DrawLine(66, 142, 60, 96, stem);
        }

        using (var leaf = Gfx.Oval(0, 0, 6, 3))
        {
            // The leaf is built round the origin, so it turns about its own centre and is then
            // moved to the stem. Calling RotateDegrees before Translate would swing it round the
            // canvas origin instead.
            c.Save();
            c.Translate(58, 116);
            c.RotateDegrees(-30);
            Gfx.Inked(c, leaf, new SKColor(0x3E, 0x9A, 0x3A), K.Ink, K.InkWidth * 0.8f);
            c.Restore();
        }

        Gfx.InkedCircle(c, 60, 92, 7.5f, K.Ruby, K.Ink, K.InkWidth);
        using (var petals = Gfx.Stroke(K.Ink.WithAlpha(150), 0.9f))
        {
            c.DrawArc(SKRect.Create(55, 87, 10, 10), 180, 240, false, petals);
            c.DrawArc(SKRect.Create(57.5f, 89.5f, 5, 5), 0, 260, false, petals);
        }

        K.Limb(c, 11, Gfx.Darker(g.Main, 0.1f), new(82, 118), new(70, 140));
        K.Hand(c, 66, 142, 5.5f);
        K.Face(c, 100, 80, 16);
        using (var fringe = new SKPath())
        {
            fringe.MoveTo(84, 76);
            fringe.CubicTo(84, 58, 116, 58, 116, 76);
            fringe.QuadTo(110, 66, 100, 68);
            fringe.QuadTo(90, 66, 84, 76);
            fringe.Close();
            Gfx.Inked(c, fringe, g.Hair, K.Ink, K.InkWidth);
        }

        K.Crown(c, 100, 62, 30, 17, points: 3);
    }

    private static void Jack(SKCanvas c, Garb g)
    {
        // Halberd carried on the left.
        using (var pole = Gfx.Stroke(K.Ink, 5.5f))
        {
            c.DrawLine(58, 150, 58, 34, pole);
        }

        using (var wood = Gfx.Stroke(new SKColor(0xA8, 0x70, 0x3A), 3.2f))
        {
            // Same line as the dark stroke but narrower, leaving (5.5 - 3.2) / 2 = 1.15 pixels of
            // outline on each side.
            c.DrawLine(58, 150, 58, 34, wood);
        }

        var steel = new SKColor(0xD6, 0xDE, 0xE8);
        using (var axe = new SKPath())
        {
            axe.MoveTo(58, 44);
            axe.CubicTo(72, 40, 76, 52, 74, 62);
            axe.CubicTo(70, 58, 64, 58, 58, 60);
            axe.Close();
            Gfx.Inked(c, axe, steel, K.Ink, K.InkWidth);
        }

        using (var spike = Gfx.Polygon(new(58, 22), new(62, 36), new(54, 36)))
        {
            Gfx.Inked(c, spike, steel, K.Ink, K.InkWidth);
        }

        using (var hair = Gfx.Oval(100, 80, 19, 19))
        {
            Gfx.Inked(c, hair, g.Hair, K.Ink, K.InkWidth);
        }

        DrawTorso(c, g, (cv, _) =>
        {
            using var stripe = Gfx.Fill(g.Second);
            for (var x = 52f; x < 156; x += 20)
            {
                cv.DrawRect(SKRect.Create(x, 104, 8, 80), stripe);
            }

            using var belt = Gfx.Fill(g.Accent);
            cv.DrawRect(SKRect.Create(40, 150, 120, 7), belt);
        });

        using (var collar = new SKPath())
        {
            collar.MoveTo(78, 104);
            collar.LineTo(122, 104);
            collar.LineTo(112, 118);
            collar.LineTo(100, 108);
            collar.LineTo(88, 118);
            collar.Close();
            Gfx.Inked(c, collar, K.Cream, K.Ink, K.InkWidth);
        }

        K.Limb(c, 11, Gfx.Darker(g.Main, 0.1f), new(78, 120), new(62, 132));
        K.Hand(c, 58, 132, 5.5f);
        K.Face(c, 100, 82, 16);
        using (var fringe = new SKPath())
        {
            fringe.MoveTo(84, 80);
            fringe.CubicTo(84, 64, 116, 64, 116, 80);
            fringe.QuadTo(108, 72, 100, 74);
            fringe.QuadTo(92, 72, 84, 80);
            fringe.Close();
            Gfx.Inked(c, fringe, g.Hair, K.Ink, K.InkWidth);
        }

        // Flat cap with a feather sweeping back.
        using (var feather = new SKPath())
        {
            feather.MoveTo(110, 62);
            feather.CubicTo(122, 40, 140, 36, 148, 44);
            feather.CubicTo(138, 46, 126, 54, 118, 66);
            feather.Close();
            Gfx.Inked(c, feather, g.Accent, K.Ink, K.InkWidth);
        }

        // Hides the feather's root, so the feather seems to grow from under the cap; the brim then
        // covers the cap's lower edge and the top of the fringe at y 68.
        using (var cap = new SKPath())
        {
            cap.MoveTo(78, 68);
            cap.CubicTo(78, 48, 122, 46, 124, 66);
            cap.Close();
            Gfx.Inked(c, cap, g.Second, K.Ink, K.InkWidth);
        }

        using (var brim = Gfx.RoundRect(SKRect.Create(76, 64, 50, 7), 3.5f))
        {
            Gfx.Inked(c, brim, Gfx.Darker(g.Second, 0.2f), K.Ink, K.InkWidth);
        }
    }
}
