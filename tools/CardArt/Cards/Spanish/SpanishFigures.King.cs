/*
 * Paints the standing king of a Spanish suit as one full-length figure, built back to front about
 * x 100: cape, robe, resting arm, collar, head and finally the arm that carries the suit symbol.
 * Later shapes hide the loose ends of those beneath them, so statements can't be reordered freely.
 * IsLong splits the suits in two ways: it decides whether Sceptre fills the resting hand, and
 * which pose the carrying arm takes.
 */
using CardArt.Common;
using SkiaSharp;
using K = CardArt.Cards.FigureKit;

namespace CardArt.Cards.Spanish;

internal static partial class SpanishFigures
{
    /// <summary>A bearded king in a long robe and ermine-lined cape, crowned, holding his symbol.</summary>
    private static void King(SKCanvas c, SpanishSuit suit, Garb g)
    {
        K.GroundShadow(c, 100, 266, 54, 7);

        // Cape behind everything, its ermine lining showing down the front edges.
        using (var cape = new SKPath())
        {
            cape.MoveTo(76, 108);
            cape.LineTo(124, 108);
            cape.CubicTo(140, 150, 150, 210, 154, 262);
            cape.QuadTo(100, 272, 46, 262);
            cape.CubicTo(50, 210, 60, 150, 76, 108);
            cape.Close();
            Gfx.Inked(c, cape, Gfx.Horizontal(46, 154, Gfx.Darker(g.Second, 0.05f), Gfx.Darker(g.Second, 0.35f)), K.Ink, K.InkWidth);
        }

        // At the hem the robe spans x 64 to 136 against the cape's 46 to 154, leaving 18 pixels of
        // cape on each side.
        using (var robe = new SKPath())
        {
            robe.MoveTo(82, 110);
            robe.LineTo(118, 110);
            robe.CubicTo(126, 160, 132, 220, 136, 260);
            robe.QuadTo(100, 266, 64, 260);
            robe.CubicTo(68, 220, 74, 160, 82, 110);
            robe.Close();
            Gfx.Inked(c, robe, Gfx.Horizontal(64, 136, Gfx.Lighter(g.Main, 0.25f), Gfx.Darker(g.Main, 0.2f)), K.Ink, K.InkWidth);
            // The panel and hem run past the robe's edges and are cut to it here. Without the
            // matching Restore, the parts of the arms and head outside the robe would vanish too.
            c.Save();
            c.ClipPath(robe, antialias: true);
            using var panel = Gfx.Fill(g.Trim);
            c.DrawRect(SKRect.Create(94, 110, 12, 160), panel);
            using var dots = Gfx.Fill(K.Gold);
            // Ten dots, from y 128 to 254. The belt, y 160 to 167, falls in the gap between those
            // at 156 and 170.
            for (var y = 128f; y < 258; y += 14)
            {
                c.DrawCircle(100, y, 2.4f, dots);
            }

            using var hem = Gfx.Stroke(K.Gold, 5);
            using var hemLine = new SKPath();
            hemLine.MoveTo(60, 256);
            hemLine.QuadTo(100, 263, 140, 256);
            c.DrawPath(hemLine, hem);
            c.Restore();
        }

        using (var belt = Gfx.RoundRect(SKRect.Create(76, 160, 48, 7), 2))
        {
            Gfx.Inked(c, belt, K.Gold, K.Ink, K.InkWidth);
        }

        using (var shoe = Gfx.Oval(88, 264, 10, 4.5f))
        {
            Gfx.Inked(c, shoe, K.HairDark, K.Ink, K.InkWidth);
        }

        using (var shoe = Gfx.Oval(112, 264, 10, 4.5f))
        {
            Gfx.Inked(c, shoe, K.HairDark, K.Ink, K.InkWidth);
        }

        // Resting arm with a sceptre, except where the symbol itself is carried upright.
        K.Limb(c, 12, g.Main, new(84, 120), new(72, 148), new(76, 172));
        if (!IsLong(suit))
        {
            // Goes between arm and hand so that the hand closes over the rod.
            Sceptre(c, new SKPoint(77, 173));
        }

        K.Hand(c, 77, 173);

        // Ermine collar over the shoulders.
        using (var collar = new SKPath())
        {
            collar.MoveTo(74, 118);
            collar.CubicTo(76, 104, 124, 104, 126, 118);
            collar.QuadTo(126, 126, 118, 126);
            collar.QuadTo(100, 120, 82, 126);
            collar.QuadTo(74, 126, 74, 118);
            collar.Close();
            K.Ermine(c, collar);
        }

        // Head: grey hair, face, full beard, crown.
        using (var hair = Gfx.Oval(100, 86, 17, 17))
        {
            Gfx.Inked(c, hair, K.HairGrey, K.Ink, K.InkWidth);
        }

        K.Face(c, 100, 86, 13.5f, smile: false);
        // The tip at y 118 lies over the collar, so the beard must be painted after it.
        using (var beard = new SKPath())
        {
            beard.MoveTo(87, 88);
            beard.CubicTo(88, 100, 92, 114, 100, 118);
            beard.CubicTo(108, 114, 112, 100, 113, 88);
            beard.CubicTo(110, 96, 106, 97, 100, 96);
            beard.CubicTo(94, 97, 90, 96, 87, 88);
            beard.Close();
            Gfx.Inked(c, beard, K.HairGrey, K.Ink, K.InkWidth);
        }

        using (var moustache = new SKPath())
        {
            moustache.MoveTo(100, 93);
            moustache.QuadTo(94, 91, 90, 96);
            moustache.QuadTo(95, 95, 100, 96);
            moustache.QuadTo(105, 95, 110, 96);
            moustache.QuadTo(106, 91, 100, 93);
            moustache.Close();
            Gfx.Inked(c, moustache, K.HairGrey, K.Ink, K.InkWidth * 0.8f);
        }

        K.Crown(c, 100, 75, 32, 20);

        var (size, rotation) = Carry(suit, 160);
        // A long symbol is gripped low, with the hand below the elbow (172 against 148); others
        // are held up, with the hand above it (134 against 152). The arm and Held share the same
        // hand point, so they meet.
        var hand = IsLong(suit) ? new SKPoint(140, 172) : new SKPoint(138, 134);
        var elbow = IsLong(suit) ? new SKPoint(130, 148) : new SKPoint(134, 152);
        K.Limb(c, 12, g.Main, new(116, 120), elbow, hand);
        Held(c, suit, hand, size, rotation);
    }

    private static void Sceptre(SKCanvas c, SKPoint hand)
    {
        using var rod = Gfx.Stroke(K.Ink, 5.5f);
        using var gold = Gfx.Stroke(K.Gold, 3.2f);
        // For the hand at (77, 173) the rod runs from (79, 183) up to (65, 89), leaning outwards
        // and passing within a pixel of the hand.
        var top = new SKPoint(hand.X - 12, hand.Y - 84);
        var bottom = new SKPoint(hand.X + 2, hand.Y + 10);
        c.DrawLine(bottom, top, rod);
        c.DrawLine(bottom, top, gold);
        Gfx.InkedCircle(c, top.X, top.Y, 5, K.Gold, K.Ink, K.InkWidth);
        using var cross = Gfx.Star(top.X, top.Y - 8, 5, 1.8f, 4);
        Gfx.Inked(c, cross, K.Gold, K.Ink, K.InkWidth * 0.8f);
    }
}
