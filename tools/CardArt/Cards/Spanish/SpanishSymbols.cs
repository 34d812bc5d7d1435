/*
 * Paints one suit symbol at a given centre, height and tilt. Draw sets up the canvas so that the
 * symbol's own space runs from -1 to 1, then hands over to the painter for the suit, which works
 * in those units and knows nothing of pixels. The outline width is passed along already divided by
 * the scale, so it comes out in pixels once the canvas enlarges it. Painters layer their shapes
 * from back to front, and with ornate set they add detail or change proportions for the large
 * aces. Gradients used for several shapes are disposed after the last one.
 */
using CardArt.Common;
using SkiaSharp;
using P = CardArt.Cards.Spanish.SpanishPalette;

namespace CardArt.Cards.Spanish;

/// <summary>
/// The four Spanish suit symbols. Each is drawn in a unit space two units tall (y from -1 to 1,
/// round symbols within radius 1) and scaled to the requested size, so one drawing serves pips,
/// aces and the objects the figures hold.
/// </summary>
internal static class SpanishSymbols
{
    /// <summary>Outline width in card pixels; it stays constant whatever the symbol's size.</summary>
    private const float InkPixels = 1.3f;

    /// <param name="size">Symbol height in pixels (the diameter for coins, the length for swords and clubs).</param>
    /// <param name="rotation">Degrees clockwise; swords and clubs point up at zero.</param>
    public static void Draw(SKCanvas canvas, SpanishSuit suit, float cx, float cy, float size, float rotation = 0, bool ornate = false)
    {
        // The unit space is two units tall, so one unit is half the size. At size 124 the scale is
        // 62, and an ornate ink of 1.3 / 62 * 1.15 is drawn about 1.5 px wide.
        var scale = size / 2f;
        var ink = InkPixels / scale * (ornate ? 1.15f : 1f);
        canvas.Save();
        // The order matters: the scale is set last, so it acts along the symbol's own axes and the
        // tilt comes after it. Scaling before rotating would skew a widened sword that is held at
        // an angle.
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(rotation);
        // Small swords and clubs would be matchsticks at true proportions; fatten them as they shrink.
        var stout = ornate ? 1 : suit switch
        {
            SpanishSuit.Swords => Math.Clamp(1 + (150 - size) / 120, 1, 1.6f),
            SpanishSuit.Clubs => Math.Clamp(1 + (150 - size) / 160, 1, 1.4f),
            _ => 1,
        };
        // Widens x alone, so the height stays as asked. A sword of size 96 gets 1 + 54 / 120 =
        // 1.45, one of 66 would get 1.7 and is held at 1.6, and from 150 up the factor is 1.
        canvas.Scale(scale * stout, scale);
        switch (suit)
        {
            case SpanishSuit.Coins:
                Coin(canvas, ink, ornate);
                break;
            case SpanishSuit.Cups:
                Cup(canvas, ink, ornate);
                break;
            case SpanishSuit.Swords:
                Sword(canvas, ink, ornate);
                break;
            case SpanishSuit.Clubs:
                Club(canvas, ink, ornate);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(suit));
        }

        canvas.Restore();
    }

    /// <summary>
    /// Builds the coin from the outside in. Sizes from the disc inwards are multiplied by face, so
    /// the ace's coin shrinks as a whole to 0.74 and leaves the outer band free for the sunburst.
    /// </summary>
    private static void Coin(SKCanvas c, float ink, bool ornate)
    {
        var face = ornate ? 0.74f : 1f;
        if (ornate)
        {
            // A scalloped sunburst ring frames the big coin of the ace.
            using var rays = new SKPath();
            const int Count = 24;
            for (var i = 0; i < Count; i++)
            {
                // Start, middle and end angles of one scallop: 0, 7.5 and 15 degrees for the
                // first. The end of one is the start of the next, so MoveTo is needed just once
                // and the ring joins up.
                var a0 = i * MathF.Tau / Count;
                var a1 = (i + 0.5f) * MathF.Tau / Count;
                var a2 = (i + 1) * MathF.Tau / Count;
                var p0 = new SKPoint(0.8f * MathF.Cos(a0), 0.8f * MathF.Sin(a0));
                var tip = new SKPoint(0.99f * MathF.Cos(a1), 0.99f * MathF.Sin(a1));
                var p2 = new SKPoint(0.8f * MathF.Cos(a2), 0.8f * MathF.Sin(a2));
                if (i == 0)
                {
                    rays.MoveTo(p0);
                }

                // The tip is a control point, so the curve does not reach 0.99; it peaks at about
                // 0.89.
                rays.QuadTo(tip, p2);
            }

            rays.Close();
            Gfx.Inked(c, rays, Gfx.Radial(0, 0, 1f, P.Gold, P.GoldDeep), P.GoldInk, ink);
            for (var i = 0; i < 24; i++)
            {
                // The half step puts a dot under the peak of each scallop, so the 24 here must
                // agree with Count above.
                var a = (i + 0.5f) * MathF.Tau / 24;
                using var dot = Gfx.Fill(P.GoldLight);
                c.DrawCircle(0.86f * MathF.Cos(a), 0.86f * MathF.Sin(a), 0.028f, dot);
            }
        }

        using var disc = new SKPath();
        disc.AddCircle(0, 0, face);
        // The gradient's centre lies up and to the left, which puts the highlight there. Its
        // radius of 1.5 faces carries the shading almost to the far edge, about 1.53 faces away.
        Gfx.Inked(c, disc, Gfx.Radial(-0.35f * face, -0.4f * face, 1.5f * face, P.GoldLight, P.GoldDeep), P.GoldInk, ink);

        // Raised rim: a dark groove with a light edge inside it.
        using (var groove = Gfx.Stroke(P.GoldDeep, 0.07f * face))
        {
            c.DrawCircle(0, 0, 0.82f * face, groove);
        }

        using (var rimInk = Gfx.Stroke(P.GoldInk, ink * 0.8f))
        {
            // Sits at the inner edge of the groove, which spans 0.785 to 0.855 of the face, and so
            // sharpens the step down to the field.
            c.DrawCircle(0, 0, 0.78f * face, rimInk);
        }

        // Beaded border between rim and field.
        var beads = ornate ? 20 : 12;
        using (var bead = Gfx.Fill(P.GoldLight))
        {
            for (var i = 0; i < beads; i++)
            {
                // Spreads the beads evenly round a circle at 0.69. They reach out to 0.735, which
                // keeps them clear of the rim line at 0.78.
                var a = i * MathF.Tau / beads;
                c.DrawCircle(0.69f * face * MathF.Cos(a), 0.69f * face * MathF.Sin(a), 0.045f * face, bead);
            }
        }

        // Eight-petal rosette stamped in the middle of the coin.
        using (var petals = new SKPath())
        {
            for (var i = 0; i < 8; i++)
            {
                // One upright petal reaching from 0.03 to 0.57 of the face, turned about the
                // coin's centre in steps of 45 degrees. The eight go into one path and are inked
                // in one go; the boss drawn next covers the crowded inner ends.
                using var petal = Gfx.Oval(0, -0.3f * face, 0.12f * face, 0.27f * face);
                petal.Transform(SKMatrix.CreateRotationDegrees(i * 45));
                petals.AddPath(petal);
            }

            Gfx.Inked(c, petals, P.Gold, P.GoldInk, ink * 0.8f);
        }

        Gfx.InkedCircle(c, 0, 0, 0.16f * face, P.GoldDeep, P.GoldInk, ink * 0.8f);
        using (var glint = Gfx.Fill(P.GoldLight))
        {
            c.DrawCircle(-0.05f * face, -0.05f * face, 0.06f * face, glint);
        }

        if (ornate)
        {
            // The outer points at 0.6 of the face fall between the petal tips at 0.57 and the
            // inner edge of the beads at 0.645. It is a line without a fill, so the rosette still
            // shows through.
            using var star = Gfx.Star(0, 0, 0.6f * face, 0.46f * face, 16);
            using var starLine = Gfx.Stroke(P.GoldDeep.WithAlpha(160), ink * 0.8f);
            c.DrawPath(star, starLine);
        }
    }

    private static void Cup(SKCanvas c, float ink, bool ornate)
    {
        // The ace gets a lidded cup: squeeze the body into the lower part of the box for the lid.
        if (ornate)
        {
            // Maps y to 0.8y + 0.2: the foot stays at 1, the rim moves from -0.8 to -0.44, and the
            // finial's top at -1.54 lands near -1.03. That is why the lid below may use values
            // beyond -1. The matching Restore is at the very end of the method.
            c.Save();
            c.Translate(0, 0.2f);
            c.Scale(0.8f);
        }

        using var bowl = new SKPath();
        bowl.MoveTo(-0.74f, -0.8f);
        bowl.LineTo(0.74f, -0.8f);
        bowl.CubicTo(0.74f, -0.3f, 0.45f, -0.06f, 0.14f, -0.02f);
        bowl.LineTo(-0.14f, -0.02f);
        bowl.CubicTo(-0.45f, -0.06f, -0.74f, -0.3f, -0.74f, -0.8f);
        bowl.Close();
        Gfx.Inked(c, bowl, Gfx.Horizontal(-0.74f, 0.74f, P.CupRedLight, P.CupRedDeep), P.CupInk, ink);

        // Gold band round the bowl.
        c.Save();
        // The band is a plain rectangle wider than the bowl, and the clip gives it the bowl's
        // curved sides. The streak of light is kept inside in the same way.
        c.ClipPath(bowl, antialias: true);
        using (var band = Gfx.Fill(Gfx.Horizontal(-0.74f, 0.74f, P.GoldLight, P.GoldDeep)))
        {
            c.DrawRect(SKRect.Create(-1, -0.62f, 2, 0.14f), band);
        }

        using (var bandInk = Gfx.Stroke(P.CupInk, ink * 0.7f))
        {
            c.DrawLine(-1, -0.62f, 1, -0.62f, bandInk);
            c.DrawLine(-1, -0.48f, 1, -0.48f, bandInk);
        }

        using (var shine = Gfx.Fill(SKColors.White.WithAlpha(70)))
        {
            using var streak = Gfx.Oval(-0.42f, -0.3f, 0.08f, 0.2f);
            c.DrawPath(streak, shine);
        }

        c.Restore();

        if (ornate)
        {
            foreach (var x in new[] { -0.42f, 0f, 0.42f })
            {
                // The y of -0.55 is the middle of the gold band, which runs from -0.62 to -0.48.
                Gfx.InkedCircle(c, x, -0.55f, 0.06f, new SKColor(0x3C, 0x8C, 0xD8), P.CupInk, ink * 0.6f);
            }
        }

        // Mouth of the cup seen slightly from above.
        using (var mouth = Gfx.Oval(0, -0.8f, 0.74f, 0.12f))
        {
            // The ellipse has the bowl's half width of 0.74 and is centred on its flat top edge,
            // so it turns that edge into an opening. The dark end of the gradient is at the back.
            Gfx.Inked(c, mouth, Gfx.Vertical(-0.92f, -0.68f, P.CupRedDeep, P.CupRed), P.CupInk, ink);
        }

        // Shared by the stem, knots and foot, so the light falls across them as on one piece of
        // metal. It must stay alive until the foot is inked.
        var gold = Gfx.Horizontal(-0.5f, 0.5f, P.GoldLight, P.GoldDeep);
        using (var stem = Gfx.Polygon(new(-0.07f, -0.04f), new(0.07f, -0.04f), new(0.09f, 0.62f), new(-0.09f, 0.62f)))
        {
            Gfx.Inked(c, stem, gold, P.GoldInk, ink);
        }

        foreach (var (y, rx) in new[] { (0.08f, 0.2f), (0.42f, 0.15f) })
        {
            using var knot = Gfx.Oval(0, y, rx, 0.085f);
            Gfx.Inked(c, knot, gold, P.GoldInk, ink);
        }

        using (var foot = new SKPath())
        {
            // Starts at y 0.6, just above the stem's end at 0.62, so the two overlap without a
            // gap.
            foot.MoveTo(-0.1f, 0.6f);
            foot.LineTo(0.1f, 0.6f);
            foot.CubicTo(0.2f, 0.78f, 0.5f, 0.8f, 0.56f, 0.9f);
            foot.QuadTo(0.58f, 1f, 0.4f, 1f);
            foot.LineTo(-0.4f, 1f);
            foot.QuadTo(-0.58f, 1f, -0.56f, 0.9f);
            foot.CubicTo(-0.5f, 0.8f, -0.2f, 0.78f, -0.1f, 0.6f);
            foot.Close();
            Gfx.Inked(c, foot, gold, P.GoldInk, ink);
        }

        gold.Dispose();

        if (ornate)
        {
            using var lid = new SKPath();
            // The dome's control points are at -1.34 but its top is at about -1.22, so the knob
            // centred at -1.27 overlaps it and the finial stands on the knob.
            lid.MoveTo(-0.7f, -0.84f);
            lid.CubicTo(-0.66f, -1.34f, 0.66f, -1.34f, 0.7f, -0.84f);
            lid.QuadTo(0, -0.74f, -0.7f, -0.84f);
            lid.Close();
            Gfx.Inked(c, lid, Gfx.Horizontal(-0.7f, 0.7f, P.CupRedLight, P.CupRedDeep), P.CupInk, ink);
            using var lidBand = Gfx.Stroke(P.Gold, 0.06f);
            // Angles run clockwise from the right, so 200 to 340 degrees is the arc over the top.
            c.DrawArc(SKRect.Create(-0.56f, -1.28f, 1.12f, 0.7f), 200, 140, false, lidBand);
            Gfx.InkedCircle(c, 0, -1.27f, 0.1f, P.Gold, P.GoldInk, ink);
            using var finial = Gfx.Star(0, -1.42f, 0.12f, 0.05f, 4);
            Gfx.Inked(c, finial, P.Gold, P.GoldInk, ink);
            c.Restore();
        }
    }

    /// <summary>
    /// Stacks the parts from tip to pommel along the y axis, with guardY as the joint: the blade
    /// ends there and the guard, grip and wrapping are placed from it. The pommel is fixed at 0.9
    /// and stays inside the unit box.
    /// </summary>
    private static void Sword(SKCanvas c, float ink, bool ornate)
    {
        var half = ornate ? 0.1f : 0.075f;
        var guardY = ornate ? 0.42f : 0.45f;
        using (var blade = new SKPath())
        {
            blade.MoveTo(0, -1f);
            // The point's length follows the blade's width: a half width of 0.075 gives shoulders
            // at -0.805, and the ace's 0.1 gives -0.74. From there the sides narrow to 80 percent
            // at the guard.
            blade.LineTo(half, -1f + half * 2.6f);
            blade.LineTo(half * 0.8f, guardY);
            blade.LineTo(-half * 0.8f, guardY);
            blade.LineTo(-half, -1f + half * 2.6f);
            blade.Close();
            Gfx.Inked(c, blade, Gfx.Horizontal(-half, half, P.SteelLight, P.Steel), P.SwordInk, ink);
        }

        using (var fuller = Gfx.Stroke(P.SwordBlue.WithAlpha(150), half * 0.35f))
        {
            c.DrawLine(0, -1f + half * 4f, 0, guardY - 0.04f, fuller);
        }

        var hilt = Gfx.Horizontal(-0.3f, 0.3f, Gfx.Lighter(P.SwordBlue, 0.35f), Gfx.Darker(P.SwordBlue, 0.25f));
        if (ornate)
        {
            // Curled quillons and a ring guard for the ace.
            using var guard = new SKPath();
            guard.MoveTo(-0.06f, guardY);
            guard.CubicTo(-0.2f, guardY - 0.02f, -0.34f, guardY + 0.02f, -0.36f, guardY - 0.09f);
            guard.CubicTo(-0.37f, guardY - 0.16f, -0.27f, guardY - 0.17f, -0.27f, guardY - 0.1f);
            using var guardStroke = Gfx.Stroke(P.SwordInk, 0.1f);
            using var guardPaint = Gfx.Stroke(P.SwordBlue, 0.065f);
            // Transform changes a path in place, so the left quillon is copied before it is
            // flipped to make the right one.
            var mirrored = new SKPath(guard);
            mirrored.Transform(SKMatrix.CreateScale(-1, 1));
            foreach (var g in new[] { guard, mirrored })
            {
                // The wide dark stroke goes first and the narrower blue one over it, leaving an
                // ink edge of 0.0175 on either side of an open curve.
                c.DrawPath(g, guardStroke);
                c.DrawPath(g, guardPaint);
            }

            mirrored.Dispose();
            using var bar = Gfx.RoundRect(SKRect.Create(-0.24f, guardY - 0.03f, 0.48f, 0.09f), 0.04f);
            Gfx.Inked(c, bar, hilt, P.SwordInk, ink);
            using var ringPaint = Gfx.Stroke(P.SwordInk, 0.05f);
            c.DrawOval(SKRect.Create(-0.13f, guardY - 0.02f, 0.26f, 0.22f), ringPaint);
            Gfx.InkedCircle(c, 0, guardY + 0.015f, 0.05f, P.Gold, P.SwordInk, ink * 0.7f);
        }
        else
        {
            using var bar = Gfx.RoundRect(SKRect.Create(-0.22f, guardY, 0.44f, 0.075f), 0.0375f);
            Gfx.Inked(c, bar, hilt, P.SwordInk, ink);
            // The balls cap the ends of the bar at 0.22, and 0.037 is half its thickness, which
            // centres them on it.
            Gfx.InkedCircle(c, -0.23f, guardY + 0.037f, 0.05f, P.SwordBlue, P.SwordInk, ink);
            Gfx.InkedCircle(c, 0.23f, guardY + 0.037f, 0.05f, P.SwordBlue, P.SwordInk, ink);
        }

        var gripTop = guardY + 0.075f;
        // The height is worked out from gripTop so that the lower end stays at 0.84 for both
        // guards. The pommel is drawn later and covers that end.
        using (var grip = Gfx.RoundRect(SKRect.Create(-0.05f, gripTop, 0.1f, 0.84f - gripTop), 0.03f))
        {
            Gfx.Inked(c, grip, Gfx.Horizontal(-0.05f, 0.05f, P.WoodLight, P.WoodDeep), P.SwordInk, ink);
        }

        using (var wrap = Gfx.Stroke(P.WoodInk.WithAlpha(170), ink * 0.8f))
        {
            // Slanted turns of cord 0.07 apart; both versions get four, at 0.585 to 0.795 on the
            // plain sword. Stopping below 0.82 keeps the lower end of a stroke, y + 0.02, on the
            // grip.
            for (var y = gripTop + 0.06f; y < 0.82f; y += 0.07f)
            {
                c.DrawLine(-0.05f, y + 0.02f, 0.05f, y - 0.02f, wrap);
            }
        }

        var pommel = ornate ? 0.095f : 0.075f;
        using (var knob = new SKPath())
        {
            knob.AddCircle(0, 0.9f, pommel);
            Gfx.Inked(c, knob, Gfx.Radial(-0.03f, 0.87f, pommel * 1.6f, Gfx.Lighter(P.SwordBlue, 0.45f), P.SwordBlue), P.SwordInk, ink);
        }

        if (ornate)
        {
            Gfx.InkedCircle(c, 0, 0.9f, 0.035f, P.Gold, P.SwordInk, ink * 0.6f);
        }

        hilt.Dispose();
    }

    /// <summary>
    /// Widths are multiplied by w, so the ace's cudgel is a quarter thicker at the same height. The
    /// trunk's path is built first but inked after the stubs, and then serves as the clip for its
    /// grain.
    /// </summary>
    private static void Club(SKCanvas c, float ink, bool ornate)
    {
        var w = ornate ? 1.25f : 1f;
        using var body = new SKPath();
        body.MoveTo(0.03f * w, -1f);
        body.CubicTo(0.16f * w, -0.99f, 0.23f * w, -0.86f, 0.22f * w, -0.7f);
        body.CubicTo(0.2f * w, -0.3f, 0.12f * w, 0.3f, 0.085f * w, 0.9f);
        body.QuadTo(0.08f * w, 1f, 0f, 1f);
        body.QuadTo(-0.08f * w, 1f, -0.085f * w, 0.9f);
        body.CubicTo(-0.1f * w, 0.3f, -0.17f * w, -0.3f, -0.19f * w, -0.7f);
        body.CubicTo(-0.2f * w, -0.88f, -0.1f * w, -1f, 0.03f * w, -1f);
        body.Close();

        // Stubs of lopped branches, drawn first so the trunk overlaps their roots.
        var stubs = new List<(float X, float Y, float Angle, float Len)>
        {
            (0.17f, -0.46f, 55, 0.11f),
            (-0.15f, -0.12f, -60, 0.1f),
            (0.12f, 0.28f, 60, 0.08f),
        };
        if (ornate)
        {
            // These two stubs lean left, as their negative angles show. Their roots, like the
            // others, are given for w = 1 and scaled in the loop.
            stubs.Add((-0.18f, -0.62f, -50, 0.1f));
            stubs.Add((-0.11f, 0.5f, -65, 0.07f));
        }

        var wood = Gfx.Horizontal(-0.22f * w, 0.22f * w, P.WoodLight, P.WoodDeep);
        foreach (var (x, y, angle, len) in stubs)
        {
            c.Save();
            // Puts the origin at the stub's root, so that after the turn the stub simply grows
            // towards negative y. The extra 0.06 on its other side reaches into the trunk, which
            // covers it.
            c.Translate(x * w, y);
            c.RotateDegrees(angle);
            using var stub = Gfx.RoundRect(SKRect.Create(-0.045f * w, -len, 0.09f * w, len + 0.06f), 0.04f * w);
            Gfx.Inked(c, stub, wood, P.WoodInk, ink);
            using var cut = Gfx.Oval(0, -len, 0.045f * w, 0.025f * w);
            Gfx.Inked(c, cut, P.WoodLight, P.WoodInk, ink * 0.7f);
            c.Restore();
        }

        Gfx.Inked(c, body, wood, P.WoodInk, ink);
        c.Save();
        // Keeps the grain, rings and shine on the wood. It is lifted before the leaves, which
        // stand outside the trunk.
        c.ClipPath(body, antialias: true);
        using (var grain = Gfx.Stroke(P.WoodDeep.WithAlpha(150), ink * 0.9f))
        {
            using var g1 = new SKPath();
            g1.MoveTo(-0.06f * w, -0.85f);
            g1.CubicTo(0.02f * w, -0.5f, -0.07f * w, -0.1f, -0.02f * w, 0.5f);
            c.DrawPath(g1, grain);
            using var g2 = new SKPath();
            g2.MoveTo(0.1f * w, -0.75f);
            g2.CubicTo(0.04f * w, -0.4f, 0.1f * w, 0f, 0.04f * w, 0.3f);
            c.DrawPath(g2, grain);
        }

        // The top of the cudgel is a cut end showing its rings.
        using (var rings = Gfx.Stroke(P.WoodDeep.WithAlpha(190), ink * 0.8f))
        {
            c.DrawOval(new SKRect(-0.1f * w, -0.98f, 0.14f * w, -0.86f), rings);
        }

        using (var shine = Gfx.Fill(SKColors.White.WithAlpha(45)))
        {
            using var streak = Gfx.Oval(-0.1f * w, -0.4f, 0.04f * w, 0.35f);
            c.DrawPath(streak, shine);
        }

        c.Restore();
        wood.Dispose();

        // Green sprigs sprouting from the stubs.
        Leaf(c, 0.3f * w, -0.6f, 30, ornate ? 0.19f : 0.15f, ink);
        // Leaves are placed by their own numbers, not from the stubs: this pair belongs near the
        // tip of the upper right stub, about (0.26, -0.52) on the plain club. Moving a stub means
        // moving its leaves.
        Leaf(c, 0.32f * w, -0.5f, 95, ornate ? 0.15f : 0.12f, ink);
        if (ornate)
        {
            Leaf(c, -0.3f * w, -0.75f, -35, 0.17f, ink);
            Leaf(c, -0.25f * w, -0.22f, -80, 0.14f, ink);
            Leaf(c, 0.24f * w, 0.34f, 70, 0.12f, ink);
            using var band = Gfx.RoundRect(SKRect.Create(-0.12f, 0.62f, 0.24f, 0.07f), 0.03f);
            Gfx.Inked(c, band, P.Gold, P.GoldInk, ink * 0.8f);
        }
    }

    /// <summary>
    /// Draws a leaf about len long around (x, y), pointing up at angle 0 and turning clockwise, so
    /// 95 points right and slightly down. The vein runs from 0.45 to -0.4 of len and so stops short
    /// of both ends.
    /// </summary>
    private static void Leaf(SKCanvas c, float x, float y, float angle, float len, float ink)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var leaf = new SKPath();
        leaf.MoveTo(0, len * 0.5f);
        leaf.CubicTo(len * 0.45f, len * 0.2f, len * 0.35f, -len * 0.3f, 0, -len * 0.55f);
        leaf.CubicTo(-len * 0.35f, -len * 0.3f, -len * 0.45f, len * 0.2f, 0, len * 0.5f);
        leaf.Close();
        Gfx.Inked(c, leaf, P.Leaf, P.LeafInk, ink * 0.8f);
        using var vein = Gfx.Stroke(P.LeafInk.WithAlpha(180), ink * 0.6f);
        c.DrawLine(0, len * 0.45f, 0, -len * 0.4f, vein);
        c.Restore();
    }
}
