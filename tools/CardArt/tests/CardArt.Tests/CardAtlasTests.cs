/*
 * Checks the rendered card atlases pixel by pixel: grid geometry, empty gutters, rounded corners
 * with solid faces, and no repeated card. RenderedDecks renders three bitmaps, and xUnit shares
 * that one fixture among the tests of the class, which therefore must only read from it. Each
 * theory takes a deck name with its column and row counts from Atlases, and Pick turns the name
 * into a bitmap and its grid. Cards are numbered row by row, so card i is at column i % columns,
 * row i / columns.
 */
using CardArt.Atlas;
using CardArt.Cards;
using SkiaSharp;

namespace CardArt.Tests;

/// <summary>Both face atlases, rendered once for all geometry checks.</summary>
public sealed class RenderedDecks : IDisposable
{
    public SKBitmap Spanish { get; } = Decks.RenderSpanish();

    public SKBitmap French { get; } = Decks.RenderFrench();

    public SKBitmap FrenchFourColour { get; } = Decks.RenderFrenchFourColour();

    public void Dispose()
    {
        Spanish.Dispose();
        French.Dispose();
        FrenchFourColour.Dispose();
    }
}

public class CardAtlasTests(RenderedDecks decks) : IClassFixture<RenderedDecks>
{
    public static TheoryData<string, int, int> Atlases => new()
    {
        { "spanish", 12, 4 },
        { "french", 13, 4 },
        { "french_four", 13, 4 },
    };

    /// <summary>
    /// The two French bitmaps share one grid. Any name not listed falls through to the four-colour
    /// deck, so a new deck in Atlases needs its own arm here.
    /// </summary>
    private (SKBitmap Bitmap, GridAtlas Grid) Pick(string deck) => deck switch
    {
        "spanish" => (decks.Spanish, Decks.SpanishGrid),
        "french" => (decks.French, Decks.FrenchGrid),
        _ => (decks.FrenchFourColour, Decks.FrenchGrid),
    };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_is_a_grid_of_204_by_304_cells_with_the_card_at_2_2(string deck, int columns, int rows)
    {
        var (bitmap, grid) = Pick(deck);
        Assert.Equal((columns * 204, rows * 304), (bitmap.Width, bitmap.Height));
        // Column 2, row 1 starts at (410, 306): two cells of 204 across and one of 304 down, plus
        // the 2 px gutter on each axis.
        Assert.Equal(SKRectI.Create(2 * 204 + 2, 304 + 2, 200, 300), grid.ItemRect(2, 1));
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Gutters_between_cards_are_fully_transparent(string deck, int columns, int rows)
    {
        var (bitmap, grid) = Pick(deck);
        var cards = Enumerable.Range(0, columns * rows).Select(i => grid.ItemRect(i % columns, i / columns)).ToList();
        // Marking the card areas first makes the later scan a single lookup per pixel, and it
        // covers the outer margins as well as the gaps between cards.
        var inCard = new bool[bitmap.Width, bitmap.Height];
        foreach (var r in cards)
        {
            for (var y = r.Top; y < r.Bottom; y++)
            {
                for (var x = r.Left; x < r.Right; x++)
                {
                    inCard[x, y] = true;
                }
            }
        }

        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                // Assert.Fail runs only on a bad pixel, so the message is not built for the
                // roughly three million pixels of an atlas.
                if (!inCard[x, y] && Pixels.Alpha(bitmap, x, y) != 0)
                {
                    Assert.Fail($"{deck}: gutter pixel ({x}, {y}) is not transparent");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Every_card_has_transparent_rounded_corners_and_an_opaque_face(string deck, int columns, int rows)
    {
        var (bitmap, grid) = Pick(deck);
        for (var i = 0; i < columns * rows; i++)
        {
            var r = grid.ItemRect(i % columns, i / columns);

            // With a 14 px radius the corner pixel and its diagonal neighbours lie outside the curve.
            foreach (var (dx, dy) in new[] { (0, 0), (199, 0), (0, 299), (199, 299), (2, 2), (197, 297) })
            {
                // Pixel (2, 2) reaches to (3, 3) at its nearest, 11 px on each axis from the
                // curve's centre at (14, 14). That is about 15.6 px away, beyond the radius of 14,
                // so not even antialiasing should touch it.
                Assert.Equal(0, Pixels.Alpha(bitmap, r.Left + dx, r.Top + dy));
            }

            foreach (var (dx, dy) in new[] { (100, 150), (100, 1), (0, 150), (199, 150), (100, 298), (14, 14), (185, 285) })
            {
                Assert.True(Pixels.Alpha(bitmap, r.Left + dx, r.Top + dy) > 200, $"{deck} card {i}: ({dx}, {dy}) should be card");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void No_two_cards_are_identical(string deck, int columns, int rows)
    {
        var (bitmap, grid) = Pick(deck);
        var hashes = new HashSet<string>();
        for (var i = 0; i < columns * rows; i++)
        {
            var r = grid.ItemRect(i % columns, i / columns);
            using var card = new SKBitmap();
            Assert.True(bitmap.ExtractSubset(card, r));
            // The subset shares the atlas's pixels and row stride, so its memory runs on into
            // neighbouring cards. Copy packs this card's pixels alone, which the hash needs to
            // compare cards fairly.
            using var copy = card.Copy();
            var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(copy.GetPixelSpan()));
            Assert.True(hashes.Add(digest), $"{deck} card {i} duplicates an earlier one");
        }
    }
}
