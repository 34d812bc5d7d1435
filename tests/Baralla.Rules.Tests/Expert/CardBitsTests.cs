/*
 * Holds the bit form of the cards used by the search to the rules on Card and Puntuacio. Each test
 * walks the full deck and compares a CardBits answer with the one worked out from the cards
 * themselves. A change to ranks, points or trick rules on one side only makes these tests fail.
 */
using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

public class CardBitsTests
{
    [Fact]
    public void Every_card_keeps_its_points_rank_and_suit_through_its_bit()
    {
        foreach (var card in Cards.FullDeck())
        {
            var i = CardBits.Index(card);
            Assert.Equal(card, CardBits.card(i));
            Assert.Equal(card.getValor(), CardBits.points(i));
            Assert.Equal(Puntuacio.comparacioCartes(card), CardBits.Rank(i));
            // Suits count from 0 in the bit form and from 1 on the card.
            Assert.Equal(card.pal - 1, CardBits.suit(i));
        }
        Assert.Equal(120, CardBits.PointsOf(CardBits.All));
    }

    [Fact]
    public void The_search_names_the_same_trick_winner_as_the_tables_for_every_pair_and_trump()
    {
        var deck = Cards.FullDeck();
        foreach (var first in deck)
            foreach (var second in deck.Where(c => !c.Equals(first)))
                for (var trump = 1; trump <= 4; trump++)
                {
                    // The loops cover 48 × 47 × 4 = 9024 cases; the trump also shifts by one
                    // between the two calls.
                    var table = Puntuacio.quiGuanya(first, second, trump, 1) == 2;
                    Assert.True(table == CardBits.SecondWins(CardBits.Index(first), CardBits.Index(second), trump - 1), $"{first} then {second}, trumps {trump}");
                }
    }

    [Fact]
    public void above_holds_exactly_the_cards_of_the_suit_that_outrank_the_card()
    {
        foreach (var card in Cards.FullDeck())
        {
            var expected = Cards.FullDeck().Where(c => c.pal == card.pal && Puntuacio.comparacioCartes(c) > Puntuacio.comparacioCartes(card));
            Assert.Equal(CardBits.Mask(expected), CardBits.Above(CardBits.Index(card)));
        }
    }
}
