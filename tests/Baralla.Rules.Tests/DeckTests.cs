/*
 * Checks how the deck is built and shuffled. Deck.inicialitzarBaralla fills a list suit by suit
 * and shuffles it, while Deck.Shuffle is also tested alone on plain lists. RecordingRandom notes
 * the bound of each draw and can fix the outcome, which makes the swaps predictable. Seeded Random
 * objects serve where the content or the spread of a real shuffle matters.
 */
namespace Baralla.Rules.Tests;

public class DeckTests
{
    [Fact]
    public void The_deck_holds_each_suit_in_order_before_the_shuffle()
    {
        var random = RecordingRandom.KeepingOrder();
        var deck = new List<Card>();

        Deck.inicialitzarBaralla(deck, 12, random);

        Assert.Equal(48, deck.Count);
        // Index 25 gives 25 / 12 + 1 = 3 and 25 % 12 + 1 = 2, the 2 of suit 3.
        for (var i = 0; i < 48; i++)
            Assert.Equal(new Card(i / 12 + 1, i % 12 + 1), deck[i]);
        Assert.Equal(47, random.Bounds.Count);
    }

    [Fact]
    public void A_shuffled_deck_has_48_distinct_cards_worth_120_points()
    {
        var deck = new List<Card>();

        Deck.inicialitzarBaralla(deck, 12, new Random(3));

        Assert.Equal(48, deck.Distinct().Count());
        Assert.All(deck, c => Assert.InRange(c.numero, 1, 12));
        Assert.All(deck.GroupBy(c => c.pal), suit => Assert.Equal(12, suit.Count()));
        Assert.Equal(Enumerable.Range(1, 4), deck.Select(c => c.pal).Distinct().Order());
        // Each suit is worth 11 + 10 + 2 + 3 + 4 = 30, and four suits make 120.
        Assert.Equal(120, Puntuacio.recomptePunts(deck));
    }

    [Fact]
    public void A_shorter_suit_gives_a_smaller_deck()
    {
        var deck = new List<Card>();

        Deck.inicialitzarBaralla(deck, 10, new Random(1));

        Assert.Equal(40, deck.Distinct().Count());
        Assert.DoesNotContain(deck, c => c.numero > 10);
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 2 })]
    [InlineData(5, new[] { 5, 4, 3, 2 })]
    public void Shuffle_draws_once_per_position_but_the_first(int n, int[] bounds)
    {
        // This generator leaves each item in place, so the test sees the sequence of bounds
        // without any change of order.
        var random = RecordingRandom.KeepingOrder();
        var list = Enumerable.Range(0, n).ToList();

        Deck.Shuffle(list, random);

        Assert.Equal(bounds, random.Bounds);
        Assert.Equal(Enumerable.Range(0, n), list);
    }

    [Fact]
    public void Shuffle_fills_the_last_position_first()
    {
        var draws = new Queue<int>([1, 0, 1]);
        var list = new List<string> { "a", "b", "c", "d" };

        Deck.Shuffle(list, new RecordingRandom(_ => draws.Dequeue()));

        // swap(1, 3): a d c b; swap(0, 2): c d a b; swap(1, 1): unchanged.
        Assert.Equal(["c", "d", "a", "b"], list);
    }

    // Every card must be able to land in every position: over many seeded shuffles the counts of card i at
    // position j stay within a chi-square bound of the uniform spread, and none is zero.
    [Fact]
    public void Shuffled_decks_spread_every_card_over_every_position()
    {
        const int Shuffles = 9600;
        const int Size = 48;
        // The fixed seed makes the statistic the same on every run, so the test cannot fail now
        // and then by chance.
        var random = new Random(20240611);
        var counts = new int[Size, Size];
        var deck = new List<int>(Size);
        for (var s = 0; s < Shuffles; s++)
        {
            deck.Clear();
            // Every shuffle starts from the sorted order, so the value at a position is also the
            // place that card came from.
            deck.AddRange(Enumerable.Range(0, Size));
            Deck.Shuffle(deck, random);
            for (var position = 0; position < Size; position++)
                counts[deck[position], position]++;
        }

        // Each of the 48 × 48 cells expects 9600 / 48 = 200 hits.
        var expected = Shuffles / (double)Size;
        var chiSquare = 0.0;
        foreach (var observed in counts)
        {
            // A shuffle that could never leave a card where it was would show up here as zeros on
            // the diagonal.
            Assert.True(observed > 0);
            chiSquare += (observed - expected) * (observed - expected) / expected;
        }
        // 47 × 47 degrees of freedom: mean 2209, standard deviation about 66; five of them above is far out.
        Assert.InRange(chiSquare, 0, 2209 + 5 * 66.5);
    }
}
