/*
 * Draws a complete court figure on the card, with Draw choosing the painter by number after
 * GarbFor has turned the suit into a set of colours. The painters work in fixed card pixels and
 * rely on paint order: limbs go down before the clothes that hide their tops, and the hand goes
 * over the symbol it holds. Carry gives the symbol's size and tilt, the painter picks the hand
 * position, and Held works back from the hand to the symbol's centre. Nothing is kept between
 * calls, and canvas clips and rotations are undone with Restore before the next part is drawn.
 */
using CardArt.Common;
using SkiaSharp;
using K = CardArt.Cards.FigureKit;

namespace CardArt.Cards.Spanish;

/// <summary>
/// The three court cards: 10 the page standing, 11 the rider on his horse, 12 the crowned king.
/// Each holds his suit's symbol; clothes take the suit's colours so the court reads at a glance.
/// </summary>
internal static partial class SpanishFigures
{
    /// <summary>
    /// The five colours share one type, so swapping two in a positional call still compiles and
    /// shows up just in the picture. Main is the tunic and sleeves, Second the hose, hats and
    /// saddle cloth, Trim the sashes, hems and straps.
    /// </summary>
    private sealed record Garb(SKColor Main, SKColor Second, SKColor Trim, SKColor Horse, SKColor Mane);

    /// <summary>
    /// A new suit needs an arm here and also in GripOf and Carry, since these switches throw for a
    /// value they do not list.
    /// </summary>
    private static Garb GarbFor(SpanishSuit suit) => suit switch
    {
        SpanishSuit.Coins => new(new(0xE0, 0xA8, 0x22), new(0x2C, 0x62, 0xAE), new(0xC8, 0x2A, 0x22), new(0xF2, 0xEC, 0xE0), new(0x9A, 0x92, 0x86)),
        SpanishSuit.Cups => new(new(0xC8, 0x2A, 0x24), new(0xE8, 0xB4, 0x2C), new(0x2C, 0x62, 0xAE), new(0x9C, 0x62, 0x34), new(0x2E, 0x20, 0x16)),
        SpanishSuit.Swords => new(new(0x2C, 0x62, 0xAE), new(0xC8, 0x2A, 0x24), new(0xE8, 0xB4, 0x2C), new(0xC4, 0xC8, 0xCE), new(0x54, 0x58, 0x60)),
        SpanishSuit.Clubs => new(new(0x3E, 0x8E, 0x3A), new(0xE8, 0xB4, 0x2C), new(0xA0, 0x5A, 0x2A), new(0x70, 0x40, 0x22), new(0x2A, 0x1A, 0x10)),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>
    /// Accepts 10 to 12; the pip numbers 1 to 9 are laid out by SpanishPips. An unknown suit fails
    /// in GarbFor and an unknown number in the switch, in both cases before anything is painted.
    /// </summary>
    public static void Draw(SKCanvas canvas, SpanishSuit suit, int number)
    {
        var garb = GarbFor(suit);
        switch (number)
        {
            case 10:
                Page(canvas, suit, garb);
                break;
            case 11:
                Rider(canvas, suit, garb);
                break;
            case 12:
                King(canvas, suit, garb);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(number), number, "Figures are 10, 11 and 12.");
        }
    }

    /// <summary>Where a hand holds each symbol, in the symbol's unit space.</summary>
    private static SKPoint GripOf(SpanishSuit suit) => suit switch
    {
        SpanishSuit.Coins => new(-0.15f, 0.92f),
        SpanishSuit.Cups => new(0, 0.3f),
        SpanishSuit.Swords => new(0, 0.66f),
        SpanishSuit.Clubs => new(0, 0.42f),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>Draws the symbol so that its grip lands on <paramref name="hand"/>, then the hand over it.</summary>
    private static void Held(SKCanvas c, SpanishSuit suit, SKPoint hand, float size, float rotation)
    {
        var grip = GripOf(suit);
        // Finds how far the grip lies from the symbol's centre, then subtracts that from the hand.
        // For the page's coin, size 46 makes one unit 23 px, so the grip (-0.15, 0.92) is (-3.45,
        // 21.16) from the centre, and a hand at (140, 126) puts the centre at (143.45, 104.84).
        // Swords and clubs grip at x 0, so the extra width SpanishSymbols.Draw gives small ones
        // does not shift the grip.
        var offset = K.OnSymbol(0, 0, size, rotation, grip.X, grip.Y);
        SpanishSymbols.Draw(c, suit, hand.X - offset.X, hand.Y - offset.Y, size, rotation);
        K.Hand(c, hand.X, hand.Y);
    }

    /// <summary>Symbol size and tilt for a figure: long symbols are carried upright, others held up.</summary>
    private static (float Size, float Rotation) Carry(SpanishSuit suit, float longSize) => suit switch
    {
        SpanishSuit.Coins => (46, 0),
        SpanishSuit.Cups => (50, 0),
        SpanishSuit.Swords => (longSize, 8),
        SpanishSuit.Clubs => (longSize * 0.9f, 6),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>
    /// Must name the same suits for which Carry uses longSize, as the painters pick hand and elbow
    /// positions by this test.
    /// </summary>
    private static bool IsLong(SpanishSuit suit) => suit is SpanishSuit.Swords or SpanishSuit.Clubs;

    private static void Page(SKCanvas c, SpanishSuit suit, Garb g)
    {
        K.GroundShadow(c, 100, 264, 48, 7);

        // Hose and shoes.
        K.Limb(c, 12, g.Second, new(92, 178), new(89, 254));
        K.Limb(c, 12, g.Second, new(108, 178), new(111, 254));
        using (var shoe = Gfx.Oval(85, 258, 11, 5))
        {
            Gfx.Inked(c, shoe, K.HairDark, K.Ink, K.InkWidth);
        }

        using (var shoe = Gfx.Oval(115, 258, 11, 5))
        {
            Gfx.Inked(c, shoe, K.HairDark, K.Ink, K.InkWidth);
        }

        // Tunic flaring to the knee, with a trimmed hem, a placket and a belt.
        using var tunic = new SKPath();
        // The outline is symmetrical about x 100. The belt outline, the collar and the shoulders
        // below are placed by hand to fit it.
        tunic.MoveTo(83, 110);
        tunic.LineTo(117, 110);
        tunic.CubicTo(124, 140, 130, 170, 136, 196);
        tunic.QuadTo(100, 208, 64, 196);
        tunic.CubicTo(70, 170, 76, 140, 83, 110);
        tunic.Close();
        Gfx.Inked(c, tunic, Gfx.Horizontal(64, 136, Gfx.Lighter(g.Main, 0.25f), Gfx.Darker(g.Main, 0.2f)), K.Ink, K.InkWidth);
        // The hem, placket and belt are drawn oversized and trimmed by this clip; the belt, for
        // one, runs from x 60 to 140. They go hem first, belt last, so the belt crosses the
        // placket and the placket crosses the hem.
        c.Save();
        c.ClipPath(tunic, antialias: true);
        using (var hem = Gfx.Stroke(g.Trim, 7))
        {
            using var hemLine = new SKPath();
            hemLine.MoveTo(60, 192);
            hemLine.QuadTo(100, 204, 140, 192);
            c.DrawPath(hemLine, hem);
        }

        using (var placket = Gfx.Fill(g.Second))
        {
            c.DrawRect(SKRect.Create(95, 110, 10, 100), placket);
        }

        using (var belt = Gfx.Fill(K.HairBrown))
        {
            c.DrawRect(SKRect.Create(60, 150, 80, 8), belt);
        }

        c.Restore();
        using (var outline = Gfx.Stroke(K.Ink, K.InkWidth))
        {
            // Drawn after the clip is lifted, so its width is set by hand: at y 150 the tunic
            // spans about x 74 to 126. Change these numbers if the tunic's sides move.
            c.DrawRect(SKRect.Create(74, 150, 52, 8), outline);
        }

        using (var buckle = Gfx.RoundRect(SKRect.Create(95, 148.5f, 10, 11), 2))
        {
            Gfx.Inked(c, buckle, K.Gold, K.Ink, K.InkWidth);
        }

        // Hanging arm (the figure's right) with a puffed shoulder.
        K.Limb(c, 11, g.Main, new(84, 120), new(74, 146), new(75, 168));
        K.Hand(c, 75, 171);
        Gfx.InkedCircle(c, 83, 118, 8.5f, g.Second, K.Ink, K.InkWidth);

        // Head: hair behind, face, fringe and a plumed cap.
        using (var neck = Gfx.Fill(K.SkinShade))
        {
            c.DrawRect(SKRect.Create(95, 98, 10, 14), neck);
        }

        using (var hair = Gfx.Oval(100, 89, 17, 17))
        {
            Gfx.Inked(c, hair, K.HairBrown, K.Ink, K.InkWidth);
        }

        K.Face(c, 100, 91, 13.5f);
        using (var fringe = new SKPath())
        {
            // A dome from temple to temple, closed by two scallops that meet at (100, 83). It goes
            // over the face to form the hairline, and the cap then covers its top.
            fringe.MoveTo(86, 88);
            fringe.CubicTo(86, 72, 114, 72, 114, 88);
            fringe.QuadTo(107, 80, 100, 83);
            fringe.QuadTo(93, 80, 86, 88);
            fringe.Close();
            Gfx.Inked(c, fringe, K.HairBrown, K.Ink, K.InkWidth);
        }

        Cap(c, 99, 75, g);
        Ruff(c, 100, 111, 17);

        // Holding arm and the suit symbol.
        var (size, rotation) = Carry(suit, 176);
        // The sword is held lower because its grip is further down the symbol. At size 176 the
        // grip is about 58 px below the centre, so a hand at y 166 puts the centre near y 108 and
        // the tip near y 21.
        var hand = IsLong(suit) ? new SKPoint(138, suit == SpanishSuit.Swords ? 166 : 158) : new SKPoint(140, 126);
        var elbow = IsLong(suit) ? new SKPoint(132, 146) : new SKPoint(134, 142);
        K.Limb(c, 11, g.Main, new(116, 120), elbow, hand);
        Gfx.InkedCircle(c, 117, 118, 8.5f, g.Second, K.Ink, K.InkWidth);
        Held(c, suit, hand, size, rotation);
    }

    /// <summary>A soft cap worn at an angle with a plume.</summary>
    private static void Cap(SKCanvas c, float cx, float cy, Garb g)
    {
        // Drawn first so the crown hides its root, and before the rotation, so its points are in
        // plain card directions.
        using (var plume = new SKPath())
        {
            plume.MoveTo(cx + 6, cy - 2);
            plume.CubicTo(cx + 16, cy - 22, cx + 30, cy - 26, cx + 36, cy - 22);
            plume.CubicTo(cx + 28, cy - 18, cx + 20, cy - 10, cx + 12, cy + 1);
            plume.Close();
            Gfx.Inked(c, plume, K.Cream, K.Ink, K.InkWidth);
        }

        c.Save();
        // A negative angle turns anticlockwise, which lifts the right side, where the plume is.
        // The crown and brim turn together about (cx, cy).
        c.RotateDegrees(-10, cx, cy);
        using (var crown = Gfx.Oval(cx, cy - 4, 14, 8))
        {
            Gfx.Inked(c, crown, Gfx.Darker(g.Second, 0.15f), K.Ink, K.InkWidth);
        }

        using (var brim = Gfx.Oval(cx, cy + 1, 20, 5))
        {
            Gfx.Inked(c, brim, g.Second, K.Ink, K.InkWidth);
        }

        c.Restore();
    }

    /// <summary>A pleated white collar.</summary>
    private static void Ruff(SKCanvas c, float cx, float cy, float half)
    {
        // Six scallops run left to right along the lower edge, then one shallow curve returns over
        // the top. With half 17 a fold is about 5.7 px wide, and its control point 7 px down gives
        // a dip of 3.5 px. The last fold ends at cx + half, where the return curve begins.
        using var ruff = new SKPath();
        ruff.MoveTo(cx - half, cy);
        const int Folds = 6;
        for (var i = 0; i < Folds; i++)
        {
            var x0 = cx - half + i * 2 * half / Folds;
            var x1 = x0 + 2 * half / Folds;
            ruff.QuadTo((x0 + x1) / 2, cy + 7, x1, cy);
        }

        ruff.QuadTo(cx, cy - 6, cx - half, cy);
        ruff.Close();
        Gfx.Inked(c, ruff, K.Cream, K.Ink, K.InkWidth);
    }
}
