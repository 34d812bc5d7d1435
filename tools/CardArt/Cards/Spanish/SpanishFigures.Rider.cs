/*
 * Paints the court figure for number 11 as a stack of flat, inked shapes, back to front, so what
 * is drawn later hides the joins of what came before. The horse comes first, then the saddle
 * cloth, the rider and at last the raised arm with the suit symbol. Coordinates are literal card
 * pixels, so a moved shape must keep its overlap with its neighbours. Leg serves the horse, while
 * the choice of symbol size, its placing in the hand and the collar come from the helpers Page
 * also uses.
 */
using CardArt.Common;
using SkiaSharp;
using K = CardArt.Cards.FigureKit;

namespace CardArt.Cards.Spanish;

internal static partial class SpanishFigures
{
    /// <summary>A rider on a horse walking to the right, one foreleg raised, his symbol held high.</summary>
    private static void Rider(SKCanvas c, SpanishSuit suit, Garb g)
    {
        // The shadow sits at y 266 because that is where the planted near hind shoe ends: the hoof
        // point is at y 260 and Leg adds a shoe reaching about 6 px past it.
        K.GroundShadow(c, 98, 266, 66, 7);
        var coat = g.Horse;
        var coatShade = Gfx.Darker(coat, 0.25f);
        var far = Gfx.Darker(coat, 0.18f);

        // Tail first, then the far legs, so the body overlaps their tops.
        using (var tail = new SKPath())
        {
            tail.MoveTo(54, 186);
            tail.CubicTo(38, 192, 34, 214, 40, 240);
            tail.CubicTo(44, 226, 50, 212, 60, 200);
            tail.Close();
            Gfx.Inked(c, tail, g.Mane, K.Ink, K.InkWidth);
        }

        // Both hips (y 206 and 208) lie inside the barrel drawn later, which hides the limb tops.
        // The darker far colour sets these legs behind the near pair.
        Leg(c, far, new(70, 206), new(64, 232), new(66, 258));
        Leg(c, far, new(124, 208), new(128, 234), new(126, 258));

        // Neck and head, then the barrel of the body over the neck's root.
        using (var neck = new SKPath())
        {
            neck.MoveTo(112, 188);
            neck.CubicTo(124, 164, 138, 140, 148, 124);
            neck.LineTo(166, 132);
            neck.CubicTo(160, 156, 152, 182, 142, 206);
            neck.Close();
            Gfx.Inked(c, neck, Gfx.Horizontal(112, 166, coat, coatShade), K.Ink, K.InkWidth);
        }

        using (var head = new SKPath())
        {
            head.MoveTo(146, 124);
            head.CubicTo(152, 112, 164, 114, 170, 124);
            head.LineTo(182, 148);
            head.CubicTo(185, 156, 176, 162, 170, 158);
            head.CubicTo(164, 152, 158, 146, 150, 140);
            head.Close();
            Gfx.Inked(c, head, Gfx.Horizontal(146, 184, coat, coatShade), K.Ink, K.InkWidth);
        }

        using (var ear = Gfx.Polygon(new(152, 118), new(156, 104), new(161, 117)))
        {
            Gfx.Inked(c, ear, coat, K.Ink, K.InkWidth);
        }

        Gfx.InkedCircle(c, 161, 128, 2.2f, K.Ink, K.Ink, 0);
        using (var nostril = Gfx.Fill(K.Ink))
        {
            c.DrawCircle(177, 151, 1.6f, nostril);
        }

        // Mane down the crest of the neck.
        using (var mane = new SKPath())
        {
            // Runs down the crest to the withers, then back up in short zigzag lines that make
            // ragged lock ends. The low end at y 180 lies under the top edge of the barrel, so the
            // mane must be drawn before it.
            mane.MoveTo(150, 114);
            mane.CubicTo(140, 124, 128, 146, 114, 180);
            mane.LineTo(122, 178);
            mane.LineTo(124, 168);
            mane.LineTo(132, 164);
            mane.LineTo(133, 152);
            mane.LineTo(141, 146);
            mane.LineTo(142, 134);
            mane.LineTo(150, 128);
            mane.Close();
            Gfx.Inked(c, mane, g.Mane, K.Ink, K.InkWidth);
        }

        using (var barrel = new SKPath())
        {
            // Rounded rump on the left, deeper chest on the right.
            barrel.MoveTo(52, 194);
            barrel.CubicTo(50, 172, 78, 172, 98, 178);
            barrel.CubicTo(122, 172, 146, 178, 146, 198);
            barrel.CubicTo(146, 216, 122, 220, 100, 216);
            barrel.CubicTo(80, 220, 54, 218, 52, 194);
            barrel.Close();
            Gfx.Inked(c, barrel, Gfx.Vertical(175, 217, coat, coatShade), K.Ink, K.InkWidth);
        }

        // Near legs: a hind leg planted and a foreleg lifted mid-stride.
        Leg(c, coat, new(76, 208), new(72, 234), new(76, 260));
        // The knee is pushed forward to x 150 and the hoof stops at y 240, 20 px above the planted
        // near hind hoof, which makes this leg read as lifted. Leg tilts the shoe to suit, about
        // 12.5 degrees here.
        Leg(c, coat, new(132, 206), new(150, 222), new(146, 240));

        // Bridle and reins.
        using (var strap = Gfx.Stroke(g.Trim, 2.4f))
        {
            c.DrawLine(150, 128, 176, 142, strap);
            c.DrawLine(166, 124, 170, 152, strap);
            using var reins = new SKPath();
            // The reins end at (114, 160), where the rider's lower hand is painted later and
            // covers the loose end. Move the two together.
            reins.MoveTo(172, 150);
            reins.QuadTo(140, 166, 114, 160);
            c.DrawPath(reins, strap);
        }

        // Saddle cloth with a gold fringe.
        using (var cloth = new SKPath())
        {
            cloth.MoveTo(70, 178);
            cloth.LineTo(118, 178);
            cloth.LineTo(114, 214);
            // Walks right to left along the hem, one scallop per 6.5 px: x is 114, 107.5, 101,
            // 94.5, 88 and 81.5, so six scallops ending at x 75. Close then draws the slanted left
            // edge back up to (70, 178).
            for (var x = 114f; x > 76; x -= 6.5f)
            {
                cloth.QuadTo(x - 3.2f, 220, x - 6.5f, 214);
            }

            cloth.Close();
            Gfx.Inked(c, cloth, Gfx.Vertical(178, 220, g.Second, Gfx.Darker(g.Second, 0.2f)), K.Ink, K.InkWidth);
            using var trim = Gfx.Stroke(g.Trim, 3);
            c.DrawLine(72, 183, 116, 183, trim);
        }

        // Rider: leg along the flank, body, head with a brimmed hat.
        K.Limb(c, 11, g.Main, new(92, 176), new(110, 190), new(108, 216));
        // Centred on the leg's last point, (108, 216), so it covers the end of the limb.
        using (var boot = Gfx.RoundRect(SKRect.Create(101, 208, 14, 16), 4))
        {
            Gfx.Inked(c, boot, K.HairDark, K.Ink, K.InkWidth);
        }

        K.Limb(c, 9, g.Main, new(92, 136), new(104, 152), new(114, 160));
        K.Hand(c, 115, 160, 4.2f);

        using (var body = new SKPath())
        {
            body.MoveTo(84, 132);
            body.LineTo(106, 132);
            body.LineTo(108, 180);
            body.QuadTo(96, 184, 80, 180);
            body.Close();
            Gfx.Inked(c, body, Gfx.Horizontal(80, 108, Gfx.Lighter(g.Main, 0.25f), Gfx.Darker(g.Main, 0.2f)), K.Ink, K.InkWidth);
            using var sash = Gfx.Stroke(g.Trim, 5);
            // The sash line starts and ends just outside the body, and the clip trims it to the
            // silhouette. Restore has to follow before the neck and head, or they would be cut off
            // by the same clip.
            c.Save();
            c.ClipPath(body, antialias: true);
            c.DrawLine(82, 136, 108, 170, sash);
            c.Restore();
        }

        using (var neck = Gfx.Fill(K.SkinShade))
        {
            c.DrawRect(SKRect.Create(91, 120, 9, 14), neck);
        }

        using (var hair = Gfx.Oval(95, 112, 14, 14))
        {
            Gfx.Inked(c, hair, K.HairDark, K.Ink, K.InkWidth);
        }

        K.Face(c, 96, 114, 11.5f);
        Ruff(c, 95, 132, 13);
        using (var brim = Gfx.Oval(95, 102, 21, 5))
        {
            Gfx.Inked(c, brim, g.Second, K.Ink, K.InkWidth);
        }

        using (var crown = new SKPath())
        {
            // The flat base lies on the brim's centre line, y 102, so the crown hides the back
            // half of the brim and seems to rise out of it.
            crown.MoveTo(84, 102);
            crown.CubicTo(84, 86, 106, 86, 106, 102);
            crown.Close();
            Gfx.Inked(c, crown, Gfx.Darker(g.Second, 0.15f), K.Ink, K.InkWidth);
        }

        using (var band = Gfx.Stroke(g.Trim, 3))
        {
            c.DrawLine(85, 99, 105, 99, band);
        }

        // Raised arm with the symbol.
        var (size, rotation) = IsLong(suit) ? (suit == SpanishSuit.Swords ? 112f : 98f, 20f) : Carry(suit, 0);
        // Long symbols are held lower, at y 110, and coins and cups at y 92. Carry is reached just
        // for those two, which ignore its longSize, so the 0 passed above has no effect; swords
        // and clubs take their own size and a tilt of 20 degrees.
        var hand = IsLong(suit) ? new SKPoint(128, 110) : new SKPoint(126, 92);
        K.Limb(c, 9.5f, g.Main, new(102, 138), new(120, 124), hand);
        Held(c, suit, hand, size, rotation);
    }

    /// <summary>
    /// Draws a two-part limb and a shoe turned to follow the shin. The knee and hoof must be
    /// different points, because the shin's length is used as a divisor.
    /// </summary>
    private static void Leg(SKCanvas c, SKColor coat, SKPoint hip, SKPoint knee, SKPoint hoof)
    {
        K.Limb(c, 10, coat, hip, knee, hoof);
        var dir = new SKPoint(hoof.X - knee.X, hoof.Y - knee.Y);
        var len = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        // Angle of the shin measured from straight down, so a vertical shin gives 0. For knee (72,
        // 234) and hoof (76, 260) the direction is (4, 26), about 81.3 degrees, which leaves -8.7.
        var angle = MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI - 90;
        c.Save();
        // Moves the origin 3 px past the hoof along the shin. The shoe is 6 px high and centred
        // there, so its top edge meets the end of the limb. Translating before rotating makes it
        // turn about its own centre.
        c.Translate(hoof.X + dir.X / len * 3, hoof.Y + dir.Y / len * 3);
        c.RotateDegrees(angle);
        using var shoe = Gfx.RoundRect(SKRect.Create(-6, -3, 12, 6), 2);
        Gfx.Inked(c, shoe, K.HairDark, K.Ink, K.InkWidth);
        c.Restore();
    }
}
