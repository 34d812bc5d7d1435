/*
 * Checks how a card is written, hashed, compared, sorted and scored. Most cases give cards as
 * "pal#numero" text, which Cards.Parse turns into Card objects; the rest call the constructor
 * directly. The text form and its parser are therefore relied on by the comparison tests, and a
 * change to the separator would break those too. The tests share no state and can run in any
 * order.
 */
using Baralla.Rules;

namespace Baralla.Rules.Tests;

public class CardTests
{
    [Theory]
    [InlineData(3, 7, "3#7", 307)]
    [InlineData(1, 12, "1#12", 112)]
    [InlineData(4, 1, "4#1", 401)]
    public void ToString_and_hash_put_the_suit_first(int pal, int numero, string text, int hash)
    {
        // The hash is the suit times 100 plus the number, so 3 and 7 give 3 * 100 + 7 = 307.
        var card = new Card(pal, numero);

        Assert.Equal(text, card.ToString());
        Assert.Equal(hash, card.GetHashCode());
    }

    [Fact]
    public void The_card_without_arguments_is_the_empty_card()
    {
        var empty = new Card();

        Assert.Equal((0, 0), (empty.pal, empty.numero));
        Assert.Equal("0#0", empty.ToString());
        Assert.Equal(0, empty.getValor());
    }

    [Theory]
    [InlineData("3#7", "3#7", true)]
    [InlineData("3#7", "7#3", false)]
    [InlineData("3#7", "3#8", false)]
    [InlineData("3#7", "2#7", false)]
    [InlineData("0#0", "0#0", true)]
    // Texts that a careless concatenation would confuse: 1#23 and 12#3.
    [InlineData("1#23", "12#3", false)]
    public void Equals_compares_suit_and_number(string a, string b, bool expected)
    {
        var x = Cards.Parse(a);
        var y = Cards.Parse(b);

        Assert.Equal(expected, x.Equals(y));
        Assert.Equal(expected, x.Equals((object)y));
        Assert.Equal(expected, y.Equals(x));
        // Only equal cards are held to equal hashes; hash sets and Distinct depend on that.
        if (expected)
            Assert.Equal(x.GetHashCode(), y.GetHashCode());
    }

    [Fact]
    public void Equals_is_false_for_nothing_and_for_what_is_not_a_card()
    {
        var card = new Card(3, 7);

        Assert.False(card.Equals((Card?)null));
        Assert.False(card.Equals((object?)null));
        Assert.False(card.Equals("3#7"));
        // 307 is the hash of this very card, so equality must not rest on the hash alone.
        Assert.False(card.Equals((object)307));
    }

    [Theory]
    [InlineData("4#1", "1#2", -1)] // the number decides first
    [InlineData("1#5", "2#5", -1)] // the suit only among equal numbers
    [InlineData("2#5", "1#5", 1)]
    [InlineData("1#12", "4#11", 1)]
    [InlineData("3#7", "3#7", 0)]
    public void CompareTo_orders_by_number_then_suit(string a, string b, int expected)
    {
        // Only the sign is compared, which leaves CompareTo free to return a difference of any
        // size.
        Assert.Equal(expected, Math.Sign(Cards.Parse(a).CompareTo(Cards.Parse(b))));
    }

    [Fact]
    public void Every_card_sorts_after_an_absent_one()
    {
        Assert.Equal(1, new Card(1, 1).CompareTo(null));
        Assert.Equal(1, new Card().CompareTo(null));
    }

    [Fact]
    public void Sorting_won_cards_lists_numbers_first_then_suits()
    {
        var won = new List<Card> { new(2, 3), new(1, 12), new(4, 1), new(1, 3), new(3, 1) };

        // Sort without arguments goes through the card's own CompareTo.
        won.Sort();

        Assert.Equal(["3#1", "4#1", "1#3", "2#3", "1#12"], won.Select(c => c.ToString()));
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 0)]
    [InlineData(3, 10)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(12, 4)]
    [InlineData(0, 0)]
    [InlineData(13, 0)]
    [InlineData(-1, 0)]
    public void getValor_depends_on_the_number_alone(int numero, int points)
    {
        // Suit 0 is included because the empty card has it.
        for (var pal = 0; pal <= 4; pal++)
            Assert.Equal(points, new Card(pal, numero).getValor());
    }
}
