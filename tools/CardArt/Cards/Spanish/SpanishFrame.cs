using CardArt.Common;
using SkiaSharp;

namespace CardArt.Cards.Spanish;

/// <summary>
/// The inner frame line of a Spanish face. It steps round the top-left and bottom-right corner
/// numbers, and each side is broken in its middle once per suit step (none for coins, three for
/// clubs) so the suit can be told from the edge of a fanned hand.
/// </summary>
internal static class SpanishFrame
{
    public const float Inset = 10;
    public const float NotchWidth = 38;
    public const float NotchHeight = 46;
    public const float GapLength = 7;
    public const float DashLength = 7;
    public const float LineWidth = 1.7f;

    public static SKRect Outer => new(Inset, Inset, CardStyle.Width - Inset, CardStyle.Height - Inset);

    /// <summary>The top-left corner box that holds the number (the bottom-right one is its mirror).</summary>
    public static SKRect IndexBox => SKRect.Create(Inset, Inset, NotchWidth, NotchHeight);

    public static void Draw(SKCanvas canvas, SpanishSuit suit)
    {
        var f = Outer;
        var breaks = SpanishPalette.FrameBreaks(suit);
        using var pen = Gfx.Stroke(SpanishPalette.Accent(suit), LineWidth, SKStrokeCap.Square);
        var midX = CardStyle.Width / 2f;
        var midY = CardStyle.Height / 2f;

        // The four long sides, each broken around the middle of the card edge.
        BrokenLine(canvas, pen, new(f.Left + NotchWidth, f.Top), new(f.Right, f.Top), midX, breaks);
        BrokenLine(canvas, pen, new(f.Right - NotchWidth, f.Bottom), new(f.Left, f.Bottom), midX, breaks);
        BrokenLine(canvas, pen, new(f.Left, f.Bottom), new(f.Left, f.Top + NotchHeight), midY, breaks);
        BrokenLine(canvas, pen, new(f.Right, f.Top), new(f.Right, f.Bottom - NotchHeight), midY, breaks);

        // The steps round the corner numbers.
        using var notches = new SKPath();
        notches.MoveTo(f.Left, f.Top + NotchHeight);
        notches.LineTo(f.Left + NotchWidth, f.Top + NotchHeight);
        notches.LineTo(f.Left + NotchWidth, f.Top);
        notches.MoveTo(f.Right, f.Bottom - NotchHeight);
        notches.LineTo(f.Right - NotchWidth, f.Bottom - NotchHeight);
        notches.LineTo(f.Right - NotchWidth, f.Bottom);
        canvas.DrawPath(notches, pen);
    }

    /// <summary>Offsets along a side (from the card-edge midpoint) where the line is interrupted.</summary>
    public static IReadOnlyList<(float From, float To)> Gaps(int breaks)
    {
        var span = breaks * GapLength + Math.Max(0, breaks - 1) * DashLength;
        var gaps = new List<(float, float)>();
        var at = -span / 2;
        for (var i = 0; i < breaks; i++)
        {
            gaps.Add((at, at + GapLength));
            at += GapLength + DashLength;
        }

        return gaps;
    }

    private static void BrokenLine(SKCanvas canvas, SKPaint pen, SKPoint from, SKPoint to, float middle, int breaks)
    {
        var horizontal = MathF.Abs(from.Y - to.Y) < 0.01f;
        var a = horizontal ? from.X : from.Y;
        var b = horizontal ? to.X : to.Y;
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        var fixedCoord = horizontal ? from.Y : from.X;

        // Square caps reach half a line past each end: that closes the frame's corners, and
        // pulling the ends back by the same amount keeps every gap its intended length.
        var pad = LineWidth / 2;
        var cursor = lo;
        foreach (var (gapFrom, gapTo) in Gaps(breaks))
        {
            Segment(canvas, pen, horizontal, fixedCoord, cursor, middle + gapFrom - pad);
            cursor = middle + gapTo + pad;
        }

        Segment(canvas, pen, horizontal, fixedCoord, cursor, hi);
    }

    private static void Segment(SKCanvas canvas, SKPaint pen, bool horizontal, float fixedCoord, float from, float to)
    {
        if (to < from)
        {
            return;
        }

        if (horizontal)
        {
            canvas.DrawLine(from, fixedCoord, to, fixedCoord, pen);
        }
        else
        {
            canvas.DrawLine(fixedCoord, from, fixedCoord, to, pen);
        }
    }
}
