/*
 * Draws white interface glyphs and lists them in All as names paired with drawing methods. Each
 * method places literal coordinates in a 96-unit square and combines new paints from Pen for
 * strokes, Ink for fills and Eraser for holes, disposing them through using. Order matters within
 * a glyph: Eraser clears whatever already lies beneath it, and shapes drawn afterwards can fill
 * the space again. A glyph therefore needs a canvas of its own, or its holes would cut into other
 * artwork.
 */
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Ui;

/// <summary>
/// 96 × 96 white glyphs on transparent, so the game can tint them. Thick round-capped strokes
/// keep them legible when scaled down to toolbar size.
/// </summary>
internal static class Icons
{
    public const int Size = 96;
    private const float W = 9;
    private static readonly SKColor White = SKColors.White;

    /// <summary>
    /// The drawing methods are private, so a new glyph needs an entry here to be reachable. Speaker
    /// has none because it is only the part shared by SoundOn and SoundOff.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("icon_menu", Menu),
        ("icon_back", Back),
        ("icon_share", Share),
        ("icon_star", Star),
        ("icon_mail", Mail),
        ("icon_apps", Apps),
        ("icon_info", Info),
        ("icon_globe", Globe),
        ("icon_trophy", Trophy),
        ("icon_medal", Medal),
        ("icon_eye", Eye),
        ("icon_sound_on", SoundOn),
        ("icon_sound_off", SoundOff),
        ("icon_speech", Speech),
        ("icon_user", User),
        ("icon_close", Close),
        ("icon_check", Check),
        ("icon_play", Play),
        ("icon_cpu", Cpu),
        ("icon_online", Online),
        ("icon_settings", Settings),
        ("icon_signin", SignIn),
    ];

    private static SKPaint Pen(float width = W) => Gfx.Stroke(White, width);

    private static SKPaint Ink() => Gfx.Fill(White);

    /// <summary>Punches a hole in what is already drawn, for cut-out details.</summary>
    private static SKPaint Eraser() => new() { IsAntialias = true, BlendMode = SKBlendMode.Clear };

    private static void Menu(SKCanvas c)
    {
        using var p = Pen(10);
        foreach (var y in new[] { 26f, 48, 70 })
        {
            c.DrawLine(20, y, 76, y, p);
        }
    }

    private static void Back(SKCanvas c)
    {
        using var p = Pen(10);
        c.DrawLine(24, 48, 76, 48, p);
        // One open path lets the two strokes meet at the tip (22, 48) as a join. The shaft starts
        // at 24, just inside that tip, so it does not stick out past the point.
        using var head = new SKPath();
        head.MoveTo(48, 22);
        head.LineTo(22, 48);
        head.LineTo(48, 74);
        c.DrawPath(head, p);
    }

    private static void Share(SKCanvas c)
    {
        using var p = Pen(7);
        c.DrawLine(66, 24, 30, 48, p);
        c.DrawLine(30, 48, 66, 72, p);
        using var f = Ink();
        // The discs go over the line ends and hide them; each end lies within 3 pixels of a disc's
        // centre.
        c.DrawCircle(68, 23, 12, f);
        c.DrawCircle(28, 48, 12, f);
        c.DrawCircle(68, 73, 12, f);
    }

    private static void Star(SKCanvas c)
    {
        using var star = Gfx.Star(48, 51, 40, 17, 5);
        using var f = Ink();
        using var round = Gfx.Stroke(White, 4);
        c.DrawPath(star, f);
        // A 4-wide stroke centred on the outline adds 2 pixels outside the fill.
        c.DrawPath(star, round);
    }

    private static void Mail(SKCanvas c)
    {
        using var p = Pen(7);
        c.DrawRoundRect(SKRect.Create(14, 24, 68, 48), 7, 7, p);
        using var flap = new SKPath();
        flap.MoveTo(18, 30);
        flap.LineTo(48, 54);
        flap.LineTo(78, 30);
        c.DrawPath(flap, p);
    }

    private static void Apps(SKCanvas c)
    {
        using var f = Ink();
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Squares of 17 at a pitch of 23 leave gaps of 6, and the block runs from 17 to
                // 80, nearly centred in 96.
                c.DrawRoundRect(SKRect.Create(17 + col * 23, 17 + row * 23, 17, 17), 4, 4, f);
            }
        }
    }

    private static void Info(SKCanvas c)
    {
        using var p = Pen(7);
        c.DrawCircle(48, 48, 36, p);
        using var f = Ink();
        c.DrawCircle(48, 30, 6, f);
        using var bar = Pen(10);
        c.DrawLine(48, 45, 48, 68, bar);
    }

    private static void Globe(SKCanvas c)
    {
        using var p = Pen(6);
        c.DrawCircle(48, 48, 36, p);
        // As tall as the circle (12 to 84), so the meridian touches it at top and bottom.
        c.DrawOval(SKRect.Create(32, 12, 32, 72), p);
        c.DrawLine(12, 48, 84, 48, p);
        using var thin = Pen(5);
        // At 17 from the centre the circle is about 31.7 wide to each side, so a line reaching 30
        // each way stops just short of its centre line. Moving these lines means working out their
        // length again.
        c.DrawLine(18, 31, 78, 31, thin);
        c.DrawLine(18, 65, 78, 65, thin);
    }

    private static void Trophy(SKCanvas c)
    {
        using var f = Ink();
        using var cup = new SKPath();
        cup.MoveTo(26, 16);
        cup.LineTo(70, 16);
        cup.LineTo(70, 36);
        cup.CubicTo(70, 52, 60, 60, 48, 60);
        cup.CubicTo(36, 60, 26, 52, 26, 36);
        cup.Close();
        c.DrawPath(cup, f);
        using var p = Pen(6);
        // Skia measures angles clockwise from the right, so 90 plus 180 traces the left half of
        // the oval and 270 plus 180 the right half. Both handles thus open towards the cup.
        c.DrawArc(SKRect.Create(10, 20, 22, 22), 90, 180, false, p);
        c.DrawArc(SKRect.Create(64, 20, 22, 22), 270, 180, false, p);
        // The stem runs from 58 to 72, overlapping the cup's bottom at 60 and the base's top at
        // 70, so no seam shows.
        c.DrawRect(SKRect.Create(43, 58, 10, 14), f);
        c.DrawRoundRect(SKRect.Create(28, 70, 40, 10), 3, 3, f);
    }

    private static void Medal(SKCanvas c)
    {
        using var f = Ink();
        using var left = Gfx.Polygon(new(22, 10), new(38, 10), new(54, 44), new(40, 50));
        using var right = Gfx.Polygon(new(74, 10), new(58, 10), new(42, 44), new(56, 50));
        c.DrawPath(left, f);
        c.DrawPath(right, f);
        // Covers the lower ends of the crossed ribbons, which stop at y = 50 while the disc begins
        // at 37.
        c.DrawCircle(48, 62, 25, f);
        using var star = Gfx.Star(48, 63, 14, 6, 5);
        using var eraser = Eraser();
        // Has to come last, as a disc drawn later would fill the star-shaped hole.
        c.DrawPath(star, eraser);
    }

    private static void Eye(SKCanvas c)
    {
        using var eye = new SKPath();
        eye.MoveTo(8, 48);
        // A quadratic curve gets only halfway to its control point here: with the control at y = 4
        // the lid peaks at 26, and with 92 the lower one bottoms out at 70.
        eye.QuadTo(48, 4, 88, 48);
        eye.QuadTo(48, 92, 8, 48);
        eye.Close();
        using var p = Pen(7);
        c.DrawPath(eye, p);
        using var f = Ink();
        c.DrawCircle(48, 48, 14, f);
    }

    /// <summary>
    /// Stays left of x = 50, outline included, which leaves the right side free for the caller's
    /// waves or cross.
    /// </summary>
    private static void Speaker(SKCanvas c)
    {
        using var body = Gfx.Polygon(new(12, 36), new(28, 36), new(48, 18), new(48, 78), new(28, 60), new(12, 60));
        using var f = Ink();
        using var round = Gfx.Stroke(White, 4);
        c.DrawPath(body, f);
        c.DrawPath(body, round);
    }

    private static void SoundOn(SKCanvas c)
    {
        Speaker(c);
        using var p = Pen(7);
        // Start -50 with sweep 100 ends at +50, so the wave is even about the speaker's axis at y
        // = 48. The outer arc does the same with 52.
        c.DrawArc(SKRect.Create(40, 32, 32, 32), -50, 100, false, p);
        c.DrawArc(SKRect.Create(34, 18, 52, 60), -52, 104, false, p);
    }

    private static void SoundOff(SKCanvas c)
    {
        Speaker(c);
        using var p = Pen(8);
        // The cross is centred on (72, 48) and begins at x = 60, clear of the speaker.
        c.DrawLine(60, 36, 84, 60, p);
        c.DrawLine(84, 36, 60, 60, p);
    }

    private static void Speech(SKCanvas c)
    {
        using var f = Ink();
        using var bubble = new SKPath();
        bubble.AddRoundRect(SKRect.Create(10, 14, 76, 54), 16, 16);
        using var tail = Gfx.Polygon(new(24, 60), new(44, 64), new(18, 84));
        // The tail starts inside the bubble, and the union turns both into a single shape to fill.
        using var merged = bubble.Op(tail, SKPathOp.Union);
        c.DrawPath(merged, f);
        using var eraser = Eraser();
        foreach (var x in new[] { 30f, 48, 66 })
        {
            // The dots are holes at y = 41, the middle of the bubble's body without its tail.
            c.DrawCircle(x, 41, 6, eraser);
        }
    }

    private static void User(SKCanvas c)
    {
        using var f = Ink();
        c.DrawCircle(48, 30, 17, f);
        using var body = new SKPath();
        // The shoulders peak at y = 52 and the head ends at 47, so a gap of 5 separates them.
        body.MoveTo(14, 84);
        body.CubicTo(14, 60, 30, 52, 48, 52);
        body.CubicTo(66, 52, 82, 60, 82, 84);
        body.Close();
        c.DrawPath(body, f);
    }

    private static void Close(SKCanvas c)
    {
        using var p = Pen(11);
        c.DrawLine(24, 24, 72, 72, p);
        c.DrawLine(72, 24, 24, 72, p);
    }

    private static void Check(SKCanvas c)
    {
        using var p = Pen(11);
        using var tick = new SKPath();
        tick.MoveTo(18, 50);
        tick.LineTo(39, 70);
        tick.LineTo(78, 27);
        c.DrawPath(tick, p);
    }

    private static void Play(SKCanvas c)
    {
        using var tri = Gfx.Polygon(new(30, 18), new(78, 48), new(30, 78));
        using var f = Ink();
        using var round = Gfx.Stroke(White, 8);
        c.DrawPath(tri, f);
        // Half of the 8-wide stroke falls outside the triangle, making it 4 pixels larger on each
        // side.
        c.DrawPath(tri, round);
    }

    private static void Cpu(SKCanvas c)
    {
        using var p = Pen(6);
        c.DrawRoundRect(SKRect.Create(24, 24, 48, 48), 7, 7, p);
        using var f = Ink();
        c.DrawRoundRect(SKRect.Create(36, 36, 24, 24), 3, 3, f);
        using var pin = Pen(5);
        // Each value places one pin on all four sides, giving twelve pins spaced 12 apart.
        foreach (var t in new[] { 36f, 48, 60 })
        {
            c.DrawLine(t, 10, t, 20, pin);
            c.DrawLine(t, 76, t, 86, pin);
            c.DrawLine(10, t, 20, t, pin);
            c.DrawLine(76, t, 86, t, pin);
        }
    }

    private static void Online(SKCanvas c)
    {
        using var f = Ink();

        // The friend behind, then a gap cut round the one in front so both read at small sizes.
        c.DrawCircle(64, 30, 13, f);
        using (var back = new SKPath())
        {
            back.MoveTo(40, 76);
            back.CubicTo(42, 56, 52, 50, 64, 50);
            back.CubicTo(78, 50, 88, 58, 88, 76);
            back.Close();
            c.DrawPath(back, f);
        }

        using var eraser = Eraser();
        // Radius 20 against the front head's 15 leaves a clear ring of 5. Both erasures must come
        // before the front figure is drawn, or they would remove it too.
        c.DrawCircle(36, 40, 20, eraser);
        using (var gap = new SKPath())
        {
            // Follows the front body's outline a few pixels further out; at the shoulders it peaks
            // at 56 against 60. Changing one shape means changing the other.
            gap.MoveTo(2, 90);
            gap.CubicTo(2, 62, 18, 56, 36, 56);
            gap.CubicTo(54, 56, 70, 62, 70, 90);
            gap.Close();
            c.DrawPath(gap, eraser);
        }

        c.DrawCircle(36, 40, 15, f);
        using var front = new SKPath();
        front.MoveTo(8, 86);
        front.CubicTo(8, 66, 20, 60, 36, 60);
        front.CubicTo(52, 60, 64, 66, 64, 86);
        front.Close();
        c.DrawPath(front, f);
    }

    private static void Settings(SKCanvas c)
    {
        using var gear = new SKPath();
        const int Teeth = 8;
        for (var i = 0; i < Teeth * 4; i++)
        {
            // Each tooth: rise, top, fall, root, spread over a quarter of its angular slot.
            var a = (i / 4f) * MathF.Tau / Teeth - MathF.PI / 2 - MathF.Tau / Teeth / 4;
            // A tooth takes 45 degrees, so each step is 11.25. Steps 0 to 3 fall at -101.25, -90,
            // -78.75 and -67.5 degrees with radii 30, 40, 40 and 30; step 1 is therefore the point
            // straight above the centre, at (48, 8).
            var r = (i % 4) is 1 or 2 ? 40f : 30f;
            var p = new SKPoint(48 + r * MathF.Cos(a), 48 + r * MathF.Sin(a));
            if (i == 0)
            {
                gear.MoveTo(p);
            }
            else
            {
                gear.LineTo(p);
            }
        }

        gear.Close();
        using var f = Ink();
        using var round = Gfx.Stroke(White, 3);
        c.DrawPath(gear, f);
        c.DrawPath(gear, round);
        using var eraser = Eraser();
        // Cut after both the fill and the outline, so the hub shows whatever lies behind the icon.
        c.DrawCircle(48, 48, 13, eraser);
    }

    private static void SignIn(SKCanvas c)
    {
        using var p = Pen(8);
        using var door = new SKPath();
        // The frame is left open on its left side, where the arrow passes between the ends at x =
        // 52 to its tip at 58.
        door.MoveTo(52, 14);
        door.LineTo(78, 14);
        door.LineTo(78, 82);
        door.LineTo(52, 82);
        c.DrawPath(door, p);
        c.DrawLine(14, 48, 58, 48, p);
        using var head = new SKPath();
        head.MoveTo(40, 30);
        head.LineTo(58, 48);
        head.LineTo(40, 66);
        c.DrawPath(head, p);
    }
}
