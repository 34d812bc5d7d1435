using CardArt.Cards;
using SkiaSharp;
using static CardArt.Tests.ColourVision;

namespace CardArt.Tests;

public class FourColourTests(RenderedDecks decks) : IClassFixture<RenderedDecks>
{
    private static readonly string[] Suits = ["hearts", "diamonds", "clubs", "spades"];

    /// <summary>The ink at the heart of each suit's big ace pip, as the atlas has it.</summary>
    private SKColor AceInk(int row)
    {
        var r = Decks.FrenchGrid.ItemRect(0, row);
        return decks.FrenchFourColour.GetPixel(r.Left + 100, r.Top + 150);
    }

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void Every_suit_keeps_a_colour_of_its_own_whatever_the_colour_vision(Vision vision)
    {
        // 28 in Lab is a difference seen at a glance; the two-colour set has pairs at 0.
        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++)
            {
                var distance = Distance(AceInk(a), AceInk(b), vision);
                Assert.True(distance >= 28, $"{Suits[a]} and {Suits[b]} are only {distance:0.0} apart with {vision}");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Corners_show_the_suit_twice_under_the_rank_only_in_the_four_colour_set(int row)
    {
        Assert.Equal(2, MarksUnderTheRank(decks.FrenchFourColour, row));
        Assert.Equal(1, MarksUnderTheRank(decks.French, row));
    }

    [Fact]
    public void The_two_sets_differ_only_in_ink_and_corner()
    {
        // The paper away from every mark is the same in both sets.
        var r = Decks.FrenchGrid.ItemRect(4, 2);
        foreach (var (x, y) in new[] { (100, 20), (20, 150), (180, 150), (100, 285) })
        {
            Assert.Equal(decks.French.GetPixel(r.Left + x, r.Top + y), decks.FrenchFourColour.GetPixel(r.Left + x, r.Top + y));
        }
    }

    // Separate runs of inked rows in the corner column below the rank of the 5 of the suit.
    private static int MarksUnderTheRank(SKBitmap atlas, int row)
    {
        var r = Decks.FrenchGrid.ItemRect(4, row);
        var marks = 0;
        var inMark = false;
        for (var y = 50; y < 100; y++)
        {
            var inked = false;
            for (var x = 8; x < 34 && !inked; x++)
            {
                inked = Pixels.Brightness(atlas, r.Left + x, r.Top + y) < 600;
            }

            if (inked && !inMark)
            {
                marks++;
            }

            inMark = inked;
        }

        return marks;
    }
}
