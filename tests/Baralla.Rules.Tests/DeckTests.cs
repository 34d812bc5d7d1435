using Baralla.Engine;
using Baralla.Game.Tests.Shell;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Game.Tests.Match;

public class DeckTests
{
    public DeckTests() => _ = new Runtime();

    [Fact]
    public void The_deck_holds_each_suit_in_order_before_the_shuffle()
    {
        var random = RecordingRandom.KeepingOrder();
        StringUtil.rnd = random;
        var deck = new List<Card>();

        Deck.inicialitzarBaralla(deck, 12);

        Assert.Equal(48, deck.Count);
        for (var i = 0; i < 48; i++)
            Assert.Equal(new Card(i / 12 + 1, i % 12 + 1), deck[i]);
        Assert.Equal(47, random.Bounds.Count);
    }

    [Fact]
    public void A_shuffled_deck_has_48_distinct_cards_worth_120_points()
    {
        StringUtil.rnd = new Random(3);
        var deck = new List<Card>();

        Deck.inicialitzarBaralla(deck, 12);

        Assert.Equal(48, deck.Distinct().Count());
        Assert.All(deck, c => Assert.InRange(c.numero, 1, 12));
        Assert.All(deck.GroupBy(c => c.pal), suit => Assert.Equal(12, suit.Count()));
        Assert.Equal(Enumerable.Range(1, 4), deck.Select(c => c.pal).Distinct().Order());
        Assert.Equal(120, Puntuacio.recomptePunts(deck));
    }

    [Fact]
    public void A_shorter_suit_gives_a_smaller_deck()
    {
        var deck = new List<Card>();

        Deck.inicialitzarBaralla(deck, 10);

        Assert.Equal(40, deck.Distinct().Count());
        Assert.DoesNotContain(deck, c => c.numero > 10);
    }
}
