/*
 * Tests the frame line of the Spanish cards in two ways. The first theory renders a whole card and
 * scans one pixel line along each side, counting the breaks that tell the suits apart. The second
 * skips rendering and checks the computed break positions for symmetry and separation.
 */
using CardArt.Cards;
using CardArt.Cards.Spanish;

namespace CardArt.Tests;

public class SpanishFrameTests
{
    /// <summary>Counts the unbroken stretches of the line's absence along one row or column of pixels.</summary>
    private static int Gaps(Func<int, bool> inked, int from, int to)
    {
        // A stretch is counted where it begins, so one already open at the first pixel, or still
        // open at the last, counts too. Ink, blank, blank, ink, blank gives 2.
        var gaps = 0;
        var inGap = false;
        for (var i = from; i <= to; i++)
        {
            var blank = !inked(i);
            if (blank && !inGap)
            {
                gaps++;
            }

            inGap = blank;
        }

        return gaps;
    }

    [Theory]
    [InlineData(SpanishSuit.Coins, 0)]
    [InlineData(SpanishSuit.Cups, 1)]
    [InlineData(SpanishSuit.Swords, 2)]
    [InlineData(SpanishSuit.Clubs, 3)]
    public void Frame_line_is_broken_once_per_suit_step_on_every_side(SpanishSuit suit, int breaks)
    {
        using var card = Pixels.Render(CardStyle.Width, CardStyle.Height, c => SpanishCard.Draw(c, suit, 4));
        const int Line = (int)SpanishFrame.Inset;
        // Pixel indexes start at zero, hence the extra 1: this column is as far from the right
        // edge as Line is from the left.
        const int Far = CardStyle.Width - Line - 1;
        const int FarY = CardStyle.Height - Line - 1;
        var notchW = (int)SpanishFrame.NotchWidth;
        var notchH = (int)SpanishFrame.NotchHeight;
        bool Ink(int x, int y) => Pixels.Brightness(card, x, y) < 600;

        // Each range skips the notch, at the start for top and left and at the end for bottom and
        // right, plus 3 pixels at both ends. A blank notch inside the range would be counted as a
        // break.
        var sides = new Dictionary<string, int>
        {
            ["top"] = Gaps(x => Ink(x, Line), Line + notchW + 3, Far - 3),
            ["bottom"] = Gaps(x => Ink(x, FarY), Line + 3, Far - notchW - 3),
            ["left"] = Gaps(y => Ink(Line, y), Line + notchH + 3, FarY - 3),
            ["right"] = Gaps(y => Ink(Far, y), Line + 3, FarY - notchH - 3),
        };

        Assert.All(sides, side => Assert.True(side.Value == breaks, $"{suit} {side.Key}: {side.Value} breaks, want {breaks}"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Breaks_are_centred_on_the_middle_of_the_side(int breaks)
    {
        var gaps = SpanishFrame.Gaps(breaks);
        Assert.Equal(breaks, gaps.Count);
        // Positions are measured from the middle of the side, so the outer ends must cancel out.
        // With one break, both indexes name the same gap.
        Assert.Equal(0, gaps[0].From + gaps[^1].To, 3);
        Assert.All(gaps.Zip(gaps.Skip(1)), pair => Assert.True(pair.First.To < pair.Second.From, "gaps must not merge"));
    }
}
