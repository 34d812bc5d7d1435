/*
 * Builds each suit outline once, when the class is first used, and paints it at a given place,
 * size and turn. Draw fetches the shared path through Shape and fits it to the card with canvas
 * transforms, so the path itself stays unchanged. In the builders y points down, from -1 at the
 * top to 1 at the bottom, and the outer contours mirror about x 0.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards.French;

/// <summary>The four French suit shapes as paths in a unit space two units tall, centred on the origin.</summary>
internal static class FrenchSymbols
{
    private static readonly Dictionary<FrenchSuit, SKPath> Shapes = new()
    {
        [FrenchSuit.Hearts] = Heart(),
        [FrenchSuit.Diamonds] = Diamond(),
        [FrenchSuit.Clubs] = Club(),
        [FrenchSuit.Spades] = Spade(),
    };

    /// <summary>
    /// Hands out the shared instance: disposing or editing it would spoil that suit for later
    /// draws. A suit without an entry throws KeyNotFoundException.
    /// </summary>
    public static SKPath Shape(FrenchSuit suit) => Shapes[suit];

    /// <param name="size">Height in pixels.</param>
    public static void Draw(SKCanvas canvas, FrenchSuit suit, SKColor colour, float cx, float cy, float size, float rotation = 0)
    {
        // The shapes span two units, so half the height is the scale: 42 gives 21, and the tip (0,
        // -1) of a symbol at (100, 58) lands on (100, 37). The gradient turns with the shape, so
        // at 180 degrees the lighter end is at the bottom.
        var scale = size / 2;
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(rotation);
        canvas.Scale(scale);

        // A slight top-lit gradient gives the flat shapes some body without looking glossy.
        using var fill = Gfx.Fill(Gfx.Vertical(-1, 1, Gfx.Lighter(colour, 0.12f), Gfx.Darker(colour, 0.12f)));
        canvas.DrawPath(Shape(suit), fill);
        canvas.Restore();
    }

    private static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 1);
        p.CubicTo(-0.6f, 0.45f, -1, 0.1f, -1, -0.36f);
        p.CubicTo(-1, -0.76f, -0.72f, -0.96f, -0.48f, -0.96f);
        p.CubicTo(-0.22f, -0.96f, -0.05f, -0.8f, 0, -0.56f);
        p.CubicTo(0.05f, -0.8f, 0.22f, -0.96f, 0.48f, -0.96f);
        p.CubicTo(0.72f, -0.96f, 1, -0.76f, 1, -0.36f);
        p.CubicTo(1, 0.1f, 0.6f, 0.45f, 0, 1);
        p.Close();
        return p;
    }

    private static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -1);
        p.QuadTo(0.36f, -0.42f, 0.8f, 0);
        p.QuadTo(0.36f, 0.42f, 0, 1);
        p.QuadTo(-0.36f, 0.42f, -0.8f, 0);
        p.QuadTo(-0.36f, -0.42f, 0, -1);
        p.Close();
        return p;
    }

    private static SKPath Spade()
    {
        var p = new SKPath();
        p.MoveTo(0, -1);
        p.CubicTo(0.3f, -0.58f, 1, -0.28f, 1, 0.18f);
        p.CubicTo(1, 0.54f, 0.74f, 0.7f, 0.5f, 0.7f);
        p.CubicTo(0.3f, 0.7f, 0.14f, 0.6f, 0.07f, 0.46f);
        p.QuadTo(0.1f, 0.82f, 0.36f, 1);
        p.LineTo(-0.36f, 1);
        p.QuadTo(-0.1f, 0.82f, -0.07f, 0.46f);
        p.CubicTo(-0.14f, 0.6f, -0.3f, 0.7f, -0.5f, 0.7f);
        p.CubicTo(-0.74f, 0.7f, -1, 0.54f, -1, 0.18f);
        p.CubicTo(-1, -0.28f, -0.3f, -0.58f, 0, -1);
        p.Close();
        return p;
    }

    private static SKPath Club()
    {
        using var leaves = new SKPath();
        leaves.AddCircle(0, -0.5f, 0.46f);
        leaves.AddCircle(-0.52f, 0.14f, 0.46f);
        leaves.AddCircle(0.52f, 0.14f, 0.46f);
        using var heart = Gfx.Polygon(new(0, -0.4f), new(-0.4f, 0.2f), new(0.4f, 0.2f), new(0, 0.5f));
        using var stem = new SKPath();
        stem.MoveTo(-0.08f, 0.2f);
        stem.LineTo(0.08f, 0.2f);
        stem.QuadTo(0.1f, 0.8f, 0.36f, 1);
        stem.LineTo(-0.36f, 1);
        stem.QuadTo(-0.1f, 0.8f, -0.08f, 0.2f);
        stem.Close();

        // Overlapping circles would leave seams under anti-aliasing; merge them into one outline.
        var union = new SKPath();
        // Simplify resolves the overlaps among the circles, then each Op joins another piece. The
        // lower circles stop 0.06 short of x 0 on either side, and the stem, reaching 0.08 each
        // way at its top, bridges them.
        using var a = leaves.Simplify();
        using var b = a.Op(heart, SKPathOp.Union);
        using var c = b.Op(stem, SKPathOp.Union);
        // AddPath copies the outline, so the result outlives c, which is disposed on return.
        union.AddPath(c);
        return union;
    }
}
