/*
 * Draws the pieces a court figure is assembled from, straight onto the caller's canvas in card
 * pixels. The helpers keep no state between calls, and a later piece covers an earlier one, so the
 * caller's order decides what lies in front. OnSymbol draws nothing: it works out where a point of
 * a rotated, scaled symbol lands, and that point can be passed to Hand or used as a joint for
 * Limb. Ermine and GroundShadow change the canvas's clip or scale and restore it before returning.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards;

/// <summary>Body parts shared by the court figures of both decks, so they read as one family.</summary>
internal static class FigureKit
{
    public const float InkWidth = 1.3f;

    /// <summary>
    /// Holds the same value as CardStyle.Ink but separately, so changing one leaves the other as it
    /// was.
    /// </summary>
    public static readonly SKColor Ink = new(0x2A, 0x20, 0x1A);
    public static readonly SKColor Skin = new(0xF6, 0xD2, 0xAE);
    public static readonly SKColor SkinShade = new(0xE2, 0xAC, 0x84);
    /// <summary>
    /// The fourth value is alpha, 112 of 255, so the shading of the skin shows through.
    /// </summary>
    public static readonly SKColor Cheek = new(0xE8, 0x86, 0x76, 0x70);
    public static readonly SKColor HairBrown = new(0x6B, 0x3E, 0x1E);
    public static readonly SKColor HairDark = new(0x3A, 0x26, 0x18);
    public static readonly SKColor HairGrey = new(0xE6, 0xE1, 0xD8);
    public static readonly SKColor HairGold = new(0xD8, 0xA0, 0x3A);
    public static readonly SKColor Gold = new(0xF0, 0xBE, 0x2E);
    public static readonly SKColor GoldDeep = new(0xB8, 0x80, 0x14);
    public static readonly SKColor Cream = new(0xFB, 0xF5, 0xE6);
    public static readonly SKColor Ruby = new(0xC8, 0x1E, 0x2A);
    public static readonly SKColor Sapphire = new(0x2A, 0x64, 0xC0);

    /// <summary>An inked sleeve, leg or stick following a chain of joints.</summary>
    public static void Limb(SKCanvas c, float width, SKColor color, params SKPoint[] joints)
    {
        // At least one joint is required, as joints[0] is read unconditionally.
        using var path = new SKPath();
        path.MoveTo(joints[0]);
        for (var i = 1; i < joints.Length; i++)
        {
            path.LineTo(joints[i]);
        }

        // The outline is a wider stroke underneath: a width of 10 gives 12.6 of ink, 1.3 showing
        // on each side. Inking the whole chain before filling it keeps ink lines from crossing the
        // limb at its joints.
        using var ink = Gfx.Stroke(Ink, width + InkWidth * 2);
        using var fill = Gfx.Stroke(color, width);
        c.DrawPath(path, ink);
        c.DrawPath(path, fill);
    }

    public static void Hand(SKCanvas c, float x, float y, float r = 4.6f) =>
        Gfx.InkedCircle(c, x, y, r, Skin, Ink, InkWidth);

    /// <summary>Face without hair: skin, eyes, nose, mouth and a touch of colour on the cheeks.</summary>
    public static void Face(SKCanvas c, float cx, float cy, float r, bool smile = true)
    {
        using (var head = new SKPath())
        {
            // Slightly taller than wide, with the extra at the chin: r = 20 gives 36.8 by 41. The
            // features below are placed as fractions of r, so they scale with the head, while the
            // line widths stay fixed.
            head.AddOval(new SKRect(cx - r * 0.92f, cy - r, cx + r * 0.92f, cy + r * 1.05f));
            Gfx.Inked(c, head, Gfx.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.6f, Skin, SkinShade), Ink, InkWidth);
        }

        using (var cheek = Gfx.Fill(Cheek))
        {
            c.DrawCircle(cx - r * 0.5f, cy + r * 0.35f, r * 0.2f, cheek);
            c.DrawCircle(cx + r * 0.5f, cy + r * 0.35f, r * 0.2f, cheek);
        }

        using (var eye = Gfx.Fill(Ink))
        {
            c.DrawOval(new SKPoint(cx - r * 0.36f, cy), new SKSize(r * 0.09f, r * 0.13f), eye);
            c.DrawOval(new SKPoint(cx + r * 0.36f, cy), new SKSize(r * 0.09f, r * 0.13f), eye);
        }

        using var line = Gfx.Stroke(Ink, InkWidth * 0.85f);
        c.DrawLine(cx - r * 0.52f, cy - r * 0.26f, cx - r * 0.2f, cy - r * 0.3f, line);
        c.DrawLine(cx + r * 0.2f, cy - r * 0.3f, cx + r * 0.52f, cy - r * 0.26f, line);
        using (var nose = new SKPath())
        {
            nose.MoveTo(cx, cy + r * 0.02f);
            nose.LineTo(cx - r * 0.1f, cy + r * 0.34f);
            nose.LineTo(cx + r * 0.06f, cy + r * 0.36f);
            c.DrawPath(nose, line);
        }

        using var mouth = new SKPath();
        mouth.MoveTo(cx - r * 0.22f, cy + r * 0.58f);
        // The curve passes halfway between its ends and its control point. A smile therefore dips
        // 0.07 r below the corners of the mouth, and the other case only 0.01 r, almost a straight
        // line.
        mouth.QuadTo(cx, cy + r * (smile ? 0.72f : 0.6f), cx + r * 0.22f, cy + r * 0.58f);
        c.DrawPath(mouth, line);
    }

    /// <summary>A pointed crown standing on <paramref name="baseY"/>, with a jewel on the band.</summary>
    public static void Crown(SKCanvas c, float cx, float baseY, float width, float height, int points = 5)
    {
        var half = width / 2;
        using var crown = new SKPath();
        crown.MoveTo(cx - half, baseY);
        crown.LineTo(cx - half, baseY - height * 0.45f);
        // Each tooth takes width / points and falls back to 45% of the height. Even teeth are full
        // height and odd ones 78%, so five points give tall, short, tall, short, tall; an even
        // count ends on a short tooth and looks lopsided.
        for (var i = 0; i < points; i++)
        {
            var x0 = cx - half + i * width / points;
            var tipX = x0 + width / points / 2;
            var tipH = i % 2 == 0 ? height : height * 0.78f;
            crown.LineTo(tipX, baseY - tipH);
            crown.LineTo(x0 + width / points, baseY - height * 0.45f);
        }

        crown.LineTo(cx + half, baseY);
        crown.Close();
        Gfx.Inked(c, crown, Gfx.Horizontal(cx - half, cx + half, Gold, GoldDeep), Ink, InkWidth);

        // Drawn over the crown's lower part, 1 px wider on each side and reaching 2% of the height
        // below baseY, so it hides the bottom edge.
        using (var band = Gfx.RoundRect(SKRect.Create(cx - half - 1, baseY - height * 0.32f, width + 2, height * 0.34f), 1.5f))
        {
            Gfx.Inked(c, band, Gfx.Vertical(baseY - height * 0.3f, baseY, Gold, GoldDeep), Ink, InkWidth);
        }

        for (var i = 0; i < points; i++)
        {
            // Repeats the tip positions and heights of the outline loop. The two must change
            // together or the balls leave their points.
            var tipX = cx - half + (i + 0.5f) * width / points;
            var tipH = i % 2 == 0 ? height : height * 0.78f;
            Gfx.InkedCircle(c, tipX, baseY - tipH, 1.9f, Gold, Ink, InkWidth * 0.8f);
        }

        // 15% of the height above the base is the middle of the band, which spans from 32% above
        // to 2% below.
        Gfx.InkedCircle(c, cx, baseY - height * 0.15f, 2.6f, Ruby, Ink, InkWidth * 0.8f);
        Gfx.InkedCircle(c, cx - half * 0.6f, baseY - height * 0.15f, 1.8f, Sapphire, Ink, InkWidth * 0.7f);
        Gfx.InkedCircle(c, cx + half * 0.6f, baseY - height * 0.15f, 1.8f, Sapphire, Ink, InkWidth * 0.7f);
    }

    /// <summary>White fur trim with little black tails.</summary>
    public static void Ermine(SKCanvas c, SKPath shape)
    {
        Gfx.Inked(c, shape, Cream, Ink, InkWidth);
        var bounds = shape.Bounds;
        c.Save();
        // The tails are laid out over the bounding rectangle, so this clip is what keeps them
        // inside a curved or slanted shape. The path remains the caller's to dispose.
        c.ClipPath(shape, antialias: true);
        using var tail = Gfx.Fill(Ink);
        var row = 0;
        for (var y = bounds.Top + 4; y < bounds.Bottom; y += 6, row++)
        {
            // Odd rows shift by 4, half the 8 px spacing, to stagger the tails.
            for (var x = bounds.Left + (row % 2 == 0 ? 4 : 8); x < bounds.Right; x += 8)
            {
                using var t = new SKPath();
                t.MoveTo(x, y - 1.6f);
                t.LineTo(x + 1.1f, y + 1.6f);
                t.LineTo(x - 1.1f, y + 1.6f);
                t.Close();
                c.DrawPath(t, tail);
            }
        }

        c.Restore();
    }

    /// <summary>
    /// Maps a point given in a suit symbol's unit space to card pixels, so a hand can be put
    /// exactly on the grip of a sword or the stem of a cup whatever its size and angle.
    /// </summary>
    public static SKPoint OnSymbol(float cx, float cy, float size, float rotationDegrees, float localX, float localY)
    {
        // PreConcat makes the last matrix act first: scale, then rotate, then move. With centre
        // (100, 150), size 40 and 90 degrees, local (0, -1) becomes (0, -20), then (20, 0), then
        // (120, 150). Local coordinates of -1 to 1 span the symbol's full size.
        var m = SKMatrix.CreateTranslation(cx, cy)
            .PreConcat(SKMatrix.CreateRotationDegrees(rotationDegrees))
            .PreConcat(SKMatrix.CreateScale(size / 2, size / 2));
        return m.MapPoint(localX, localY);
    }

    public static void GroundShadow(SKCanvas c, float cx, float cy, float rx, float ry)
    {
        using var shadow = Gfx.Fill(Gfx.Radial(cx, cy, rx, Ink.WithAlpha(60), Ink.WithAlpha(0)));
        c.Save();
        // Squashes a circle about its own centre instead of drawing an oval, so the gradient
        // flattens with it and fades out right at the edge: rx = 30 and ry = 6 scale y by 0.2. rx
        // is a divisor and must be above zero.
        c.Scale(1, ry / rx, cx, cy);
        c.DrawCircle(cx, cy, rx, shadow);
        c.Restore();
    }
}
