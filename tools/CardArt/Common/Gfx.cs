/*
 * Supplies the paints, outlines, blended colours and gradients that art is drawn with on a Skia
 * canvas. The class keeps no state, so its methods can be called in any order. Paint, path and
 * shader factories return new disposable objects that the caller must dispose, while the Inked
 * methods dispose the paints they make and leave the path to its owner.
 */
using SkiaSharp;

namespace CardArt.Common;

/// <summary>Paint and path shorthands; every paint is anti-aliased because all art is scaled in game.</summary>
internal static class Gfx
{
    public static SKPaint Fill(SKColor color) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
    };

    public static SKPaint Fill(SKShader shader) => new()
    {
        Shader = shader,
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
    };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fills a path and then strokes its outline, the basic "inked" look of all the card art.</summary>
    public static void Inked(SKCanvas canvas, SKPath path, SKColor fill, SKColor ink, float inkWidth)
    {
        using var f = Fill(fill);
        canvas.DrawPath(path, f);
        // A stroke is centred on the outline, so a width of 4 covers 2 units inside the shape and
        // adds 2 outside, and it must follow the fill to keep its inner half visible. Zero is
        // skipped because Skia draws a zero-width stroke as a hairline, not as nothing.
        if (inkWidth > 0)
        {
            using var s = Stroke(ink, inkWidth);
            canvas.DrawPath(path, s);
        }
    }

    public static void Inked(SKCanvas canvas, SKPath path, SKShader fill, SKColor ink, float inkWidth)
    {
        using var f = Fill(fill);
        canvas.DrawPath(path, f);
        if (inkWidth > 0)
        {
            using var s = Stroke(ink, inkWidth);
            canvas.DrawPath(path, s);
        }
    }

    public static void InkedCircle(SKCanvas canvas, float cx, float cy, float r, SKColor fill, SKColor ink, float inkWidth)
    {
        using var path = new SKPath();
        path.AddCircle(cx, cy, r);
        Inked(canvas, path, fill, ink, inkWidth);
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        var path = new SKPath();
        // Tips and notches alternate, so five points give ten vertices 36 degrees apart. The first
        // angle is -90 degrees, which is up because canvas y grows downwards, and later vertices
        // run clockwise.
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>
    /// Each channel, alpha included, moves the fraction t of the way from a to b: 100 towards 200
    /// at 0.25 gives 125. Keep t within 0 to 1, since beyond it a result can leave the byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Black takes c's alpha before mixing, so only the colour channels change and a translucent
    /// colour stays just as translucent.
    /// </summary>
    public static SKColor Darker(SKColor c, float amount) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), amount);

    public static SKColor Lighter(SKColor c, float amount) => Mix(c, SKColors.White.WithAlpha(c.Alpha), amount);

    /// <summary>
    /// Coordinates are in the canvas's current space, not offsets within the shape, so they should
    /// match the shape's own extent. Clamp carries the end colours on beyond them.
    /// </summary>
    public static SKShader Vertical(float top, float bottom, SKColor from, SKColor to) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [from, to], SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float left, float right, SKColor from, SKColor to) =>
        SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0), [from, to], SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor from, SKColor to) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [from, to], SKShaderTileMode.Clamp);
}
