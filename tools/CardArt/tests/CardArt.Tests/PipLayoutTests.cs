/*
 * Checks the pip layouts of both decks by geometry alone, without rendering anything. The Layout
 * methods return pips with a centre, size and rotation, and the tests measure these against the
 * frame, the corner indices and each other. Spanish coins and cups are treated as circles, while
 * the other suits are treated as tilted line segments. French pips are all treated as circles and
 * are also tested for half-turn symmetry. Distance, from a point to a rectangle, serves both
 * decks' corner checks.
 */
using CardArt.Cards;
using CardArt.Cards.French;
using CardArt.Cards.Spanish;
using SkiaSharp;

namespace CardArt.Tests;

public class PipLayoutTests
{
    /// <summary>
    /// Gap in pixels required between a round Spanish pip's circle and a corner number, on top of
    /// the pip's radius.
    /// </summary>
    private const float Clearance = 1;

    public static TheoryData<SpanishSuit, int> SpanishPipCards()
    {
        var data = new TheoryData<SpanishSuit, int>();
        foreach (var suit in Enum.GetValues<SpanishSuit>())
        {
            // Numbers 1 to 9 are the ones with pips; the bounds on either side, 0 and 10, are
            // tested separately as errors.
            for (var n = 1; n <= 9; n++)
            {
                data.Add(suit, n);
            }
        }

        return data;
    }

    private static readonly SKRect SpanishCornerTopLeft = SpanishFrame.IndexBox;

    /// <summary>
    /// The left and top edges are IndexBox's right and bottom turned by half a turn. The right and
    /// bottom edges run out to the frame inset.
    /// </summary>
    private static readonly SKRect SpanishCornerBottomRight = new(
        CardStyle.Width - SpanishFrame.IndexBox.Right, CardStyle.Height - SpanishFrame.IndexBox.Bottom,
        CardStyle.Width - SpanishFrame.Inset, CardStyle.Height - SpanishFrame.Inset);

    /// <summary>
    /// Shortest distance from the point to the rectangle, and 0 anywhere inside it. On each axis at
    /// most one of the two differences is positive. For a box ending at (38, 78), the point (41,
    /// 82) gives dx = 3, dy = 4 and a distance of 5.
    /// </summary>
    private static float Distance(SKPoint p, SKRect r)
    {
        var dx = Math.Max(Math.Max(r.Left - p.X, 0), p.X - r.Right);
        var dy = Math.Max(Math.Max(r.Top - p.Y, 0), p.Y - r.Bottom);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    [Theory]
    [MemberData(nameof(SpanishPipCards))]
    public void Spanish_pip_cards_show_their_number_of_symbols_inside_the_frame_and_clear_of_the_corners(SpanishSuit suit, int number)
    {
        var pips = SpanishPips.Layout(suit, number);
        Assert.Equal(number, pips.Count);
        // A negative inflation shrinks the rectangle, keeping symbols 2 px inside the frame's
        // outer edge.
        var inside = SKRect.Inflate(SpanishFrame.Outer, -2, -2);

        if (suit is SpanishSuit.Coins or SpanishSuit.Cups)
        {
            // Round symbols: treat each as its bounding circle.
            foreach (var p in pips)
            {
                var r = p.Size / 2;
                var c = new SKPoint(p.X, p.Y);
                Assert.True(inside.Contains(SKRect.Create(p.X - r, p.Y - r, 2 * r, 2 * r)), $"{suit} {number}: pip at {c} leaves the frame");
                Assert.True(Distance(c, SpanishCornerTopLeft) >= r + Clearance, $"{suit} {number}: pip at {c} hits the top-left number");
                Assert.True(Distance(c, SpanishCornerBottomRight) >= r + Clearance, $"{suit} {number}: pip at {c} hits the bottom-right number");
            }

            for (var a = 0; a < pips.Count; a++)
            {
                for (var b = a + 1; b < pips.Count; b++)
                {
                    var d = SKPoint.Distance(new(pips[a].X, pips[a].Y), new(pips[b].X, pips[b].Y));
                    // Circles may touch but not overlap: the centres must be at least the sum of
                    // the two radii apart.
                    Assert.True(d >= (pips[a].Size + pips[b].Size) / 2, $"{suit} {number}: pips {a} and {b} overlap");
                }
            }
        }
        else
        {
            // Long symbols: both ends, along their tilt, must stay in the frame and off the numbers.
            foreach (var p in pips)
            {
                var rad = p.Rotation * MathF.PI / 180;
                // Vector from the centre to one end, with y growing downwards. Rotation 0 gives
                // (0, -Size / 2), straight up; 90 gives (Size / 2, 0), to the right. Negating it
                // gives the other end.
                var half = new SKPoint(MathF.Sin(rad) * p.Size / 2, -MathF.Cos(rad) * p.Size / 2);
                foreach (var end in new[] { new SKPoint(p.X + half.X, p.Y + half.Y), new SKPoint(p.X - half.X, p.Y - half.Y) })
                {
                    Assert.True(inside.Contains(end), $"{suit} {number}: an end at {end} leaves the frame");
                    Assert.True(Distance(end, SpanishCornerTopLeft) >= 4 && Distance(end, SpanishCornerBottomRight) >= 4,
                        $"{suit} {number}: an end at {end} runs into a corner number");
                }
            }

            // Upright rows must not stack end to end into what looks like one long stick.
            var upright = pips.Where(p => MathF.Abs(p.Rotation) < 10).ToList();
            foreach (var a in upright)
            {
                // Symbols less than 6 px apart in x count as one column. Within it, two of size 60
                // need centres at least 62 apart, which leaves a visible gap of 2 px.
                foreach (var b in upright.Where(b => b != a && MathF.Abs(b.X - a.X) < 6))
                {
                    Assert.True(MathF.Abs(a.Y - b.Y) >= (a.Size + b.Size) / 2 + 2, $"{suit} {number}: symbols at x={a.X} touch end to end");
                }
            }
        }
    }

    /// <summary>
    /// These are the values just outside the valid range of 1 to 9, and Layout must throw for them
    /// instead of returning an empty list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void Spanish_figures_are_not_pip_cards(int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpanishPips.Layout(SpanishSuit.Coins, number));

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    public void French_pips_match_the_rank_read_the_same_turned_round_and_stay_clear(int number, bool symmetric)
    {
        // The checks below assume a 200 by 300 card, so its centre is (100, 150) and a half turn
        // maps (x, y) to (200 - x, 300 - y).
        var pips = FrenchPips.Layout(number);
        Assert.Equal(number, pips.Count);

        // Every pip faces the nearer end of the card.
        Assert.All(pips, p => Assert.Equal(p.Y > 150.01f ? 180 : 0, p.Rotation));

        // After a half turn the card looks the same: each pip lands on another. The 7 is the
        // traditional exception, its odd pip sitting in the upper half only.
        var unmatched = pips.Where(p => !pips.Any(q => MathF.Abs(q.X - (200 - p.X)) < 0.01f && MathF.Abs(q.Y - (300 - p.Y)) < 0.01f)).ToList();
        // The search for a partner includes the pip itself, so one at the exact centre matches
        // itself. That is how odd ranks can still be symmetric.
        if (symmetric)
        {
            Assert.Empty(unmatched);
        }
        else
        {
            // Assert.Single returns the one element it finds, so more than one unmatched pip fails
            // here before its position is checked.
            var odd = Assert.Single(unmatched);
            Assert.Equal(100, odd.X);
            Assert.True(odd.Y < 150);
        }

        // Covers x from 4 to 38 and y from 8 to 78, the top-left index.
        var index = SKRect.Create(4, 8, 34, 70);
        foreach (var p in pips)
        {
            var r = p.Size / 2;
            // The bottom-right index needs no second box: turning the pip by half a turn and
            // measuring it against the same box gives the same distance. A pip at (170, 250) is
            // tested as (30, 50).
            Assert.True(Distance(new(p.X, p.Y), index) >= r && Distance(new(200 - p.X, 300 - p.Y), index) >= r, $"{number}: pip at ({p.X}, {p.Y}) hits a corner index");
        }

        for (var a = 0; a < pips.Count; a++)
        {
            for (var b = a + 1; b < pips.Count; b++)
            {
                Assert.True(SKPoint.Distance(new(pips[a].X, pips[a].Y), new(pips[b].X, pips[b].Y)) >= (pips[a].Size + pips[b].Size) / 2,
                    $"{number}: pips {a} and {b} overlap");
            }
        }
    }
}
