/*
 * Pins down how the CPU picks a card, both through the full decision in triarQuinaCartaTirar and
 * through the smaller questions it rests on: the lowest card, the lowest trump, the number of
 * trumps and the kind of a card. Hands are written as suit#number, with ~ before a position that
 * is not live, and the methods answer with a position in the hand, or -1 for none. Cards rank from
 * the plain numbers up through 10, 11, 12 and 3 to the ace.
 */
using Baralla.Rules;

namespace Baralla.Rules.Tests;

public class CPUPensaTests
{
    private const int Trump = 1;

    // Every case and sub-step of the CPU's rules, each with a hand in which that step decides. The trump
    // suit is 1 throughout; "led" is the user's opened card, or null when the CPU opens.
    public static TheoryData<string, string?, string, string> Choices => new()
    {
        // 1. The CPU opens.
        { "1.1 low is a blank", null, "2#1 3#5 1#4", "3#5" },
        { "1.1 a 12 is cheap enough, trumps or not", null, "2#12 1#2 3#1", "2#12" },
        { "1.1 equal ranks: the first position", null, "3#4 2#4 4#1", "3#4" },
        { "1.2 low is a 3: lead the lowest trump", null, "2#1 3#3 1#7 1#2", "1#2" },
        { "1.2 low is a 3 and no trump: the 3", null, "2#1 3#3 4#1", "3#3" },
        { "1.2 only trumps, all 1 and 3", null, "1#1 1#3", "1#3" },
        // 2. led is a trump worth points.
        { "2.1 the cheapest trump that is worth more", "1#12", "1#1 1#3 2#5", "1#3" },
        { "2.1 worth more, fewest points, not first", "1#10", "1#1 1#12 1#11", "1#11" },
        { "2.2 nothing worth more: low", "1#1", "1#3 2#4 3#2", "3#2" },
        { "2.2 trump blanks are worth less: low", "1#11", "1#7 3#5 1#2", "3#5" },
        // 3. led is a trump worth nothing.
        { "3.1 two trumps and a counting low: lowest trump", "1#5", "1#7 3#10 1#2", "1#2" },
        { "3.2 one trump only: low", "1#5", "1#7 3#10 2#1", "3#10" },
        { "3.2 two trumps but low is a blank", "1#5", "1#7 1#2 3#4", "3#4" },
        // 4. led is not a trump and worth points.
        { "4.1 the highest of the suit that beats led", "2#10", "2#12 2#3 3#5", "2#3" },
        { "4.1 a lower card of the suit does not count", "2#12", "2#11 2#1 3#5", "2#1" },
        { "4.2 an ace led and one trump: trump it", "2#1", "3#5 1#7 4#2", "1#7" },
        { "4.2 a three led, suit held only below it, one trump", "2#3", "2#12 1#6 4#2", "1#6" },
        { "4.2 a figure led and two trumps: lowest trump", "2#11", "1#4 3#5 1#2", "1#2" },
        { "4.3 a figure led and one trump: low", "2#11", "1#4 3#5 4#6", "3#5" },
        { "4.3 an ace led and no trump: low", "2#1", "2#12 3#6 4#2", "4#2" },
        // 5. led is not a trump and worth nothing.
        { "5.1 the highest counting card of led's suit", "2#4", "3#7 2#12 2#3", "2#3" },
        { "5.2 the highest blank of a third suit, not following", "2#4", "2#2 4#6 3#7", "3#7" },
        { "5.2 equal blanks of two third suits: the first", "2#4", "2#2 4#6 3#6", "4#6" },
        { "5.3 the highest blank of led's suit", "2#4", "2#2 2#7 1#5 3#1", "2#7" },
        { "5.4 low is an ace or a three and a trump is held", "2#4", "3#1 1#6 4#3", "1#6" },
        { "5.4 low is a figure and two trumps are held", "2#4", "3#12 1#6 1#2 4#1", "1#2" },
        { "5.5 low is a figure and one trump only", "2#4", "3#12 1#6 4#1", "3#12" },
        { "5.5 no trump at all", "2#4", "3#1 4#3", "4#3" },
    };

    /// <summary>
    /// The rows are tried against rules that apply in order, so each hand is built to fail the
    /// earlier steps of its group. When a rule changes, check the later rows of that group as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void triarQuinaCartaTirar(string step, string? led, string hand, string expected)
    {
        var positions = Hand.Of(hand);
        var opened = led == null ? null : Cards.Parse(led);

        // Take 2#4 led against 3#12 1#6 1#2 4#1. No card follows suit and no blank of a third suit
        // is held, so the low card is 3#12. It is a figure and two trumps are held, so the lower
        // trump, 1#2, is played. With only one trump, step 5.5 gives up the 12 instead.
        var chosen = CPUPensa.triarQuinaCartaTirar(positions, Trump, opened, maquinaTonta: false);

        // Fails with the step's name if the chosen position holds no card, before the next line
        // reads from it.
        Assert.True(positions[chosen] != null, step);
        Assert.Equal(expected, positions[chosen]!.ToString());
    }

    // Positions that are not live count for nothing: not as the card to play, not as a trump held.
    [Theory]
    [InlineData("played card", null, "~3#5 2#1 1#4", "1#4")]
    [InlineData("a trump not live does not make two", "1#5", "1#7 3#10 ~1#2", "3#10")]
    [InlineData("hidden fourth position of the three-card game", "2#4", "3#12 1#6 4#1 ~2#3", "3#12")]
    [InlineData("only dead cards of led's suit", "2#10", "~2#3 ~2#1 3#5", "3#5")]
    public void Only_live_positions_are_played_or_counted(string why, string? led, string hand, string expected)
    {
        var positions = Hand.Of(hand);
        var opened = led == null ? null : Cards.Parse(led);

        // In the second row, 1#2 is not live, so only one trump counts and the low 3#10 is played.
        // Were it live, step 3.1 would choose 1#2, as in the table above.
        var chosen = CPUPensa.triarQuinaCartaTirar(positions, Trump, opened, maquinaTonta: false);

        Assert.True(positions[chosen] != null, why);
        Assert.Equal(expected, positions[chosen]!.ToString());
    }

    [Fact]
    public void The_same_hand_gives_the_same_choice_and_the_choice_is_always_the_rule_based_one()
    {
        // The hand of step 5.4, where the low card is a three and the single trump is spent to
        // keep it.
        var positions = Hand.Of("3#1 1#6 4#3");
        var led = Cards.Parse("2#4");

        var first = CPUPensa.triarQuinaCartaTirar(positions, Trump, led, maquinaTonta: false);

        Assert.Equal(first, CPUPensa.triarQuinaCartaTirar(positions, Trump, led, maquinaTonta: false));
        // The maquinaTonta flag makes no difference to the card chosen for this hand.
        Assert.Equal(first, CPUPensa.triarQuinaCartaTirar(positions, Trump, led, maquinaTonta: true));
    }

    [Fact]
    public void A_hand_without_a_live_position_cannot_play()
    {
        var positions = Hand.Of("~2#1 ~3#5");

        // The helper reports an unplayable hand as -1, while the full decision throws, so callers
        // of triarQuinaCartaTirar must make sure that a live card is left.
        Assert.Equal(-1, CPUPensa.cartaMesBaixa(positions, Trump));
        var e = Assert.Throws<InvalidOperationException>(() => CPUPensa.triarQuinaCartaTirar(positions, Trump, null, false));
        Assert.Contains("no card to play", e.Message);
    }

    [Theory]
    [InlineData("2#5 3#2 1#4", 1)] // the lowest non-trump, though the trump ranks lower
    [InlineData("1#1 1#12 1#4", 2)] // all trumps: the lowest of them
    [InlineData("1#2 3#12 2#12", 1)] // equal ranks: the first
    [InlineData("", -1)]
    public void cartaMesBaixa(string hand, int expected)
    {
        // Trumps are considered only when nothing else is held. In 1#2 3#12 2#12 the trump has the
        // lowest rank, yet the answer is position 1, the first of the two equal twelves.
        Assert.Equal(expected, CPUPensa.cartaMesBaixa(Hand.Of(hand), Trump));
    }

    [Theory]
    [InlineData("2#5 1#12 1#4 ~1#2", 2, 2)]
    [InlineData("2#5 3#2", 0, -1)]
    [InlineData("2#5 1#2", 0, -1)] // told there are no trumps, it looks no further
    public void cartaMesBaixaTrunfos(string hand, int nTrunfoMa, int expected)
    {
        // The number of trumps comes from the caller and is not recounted, so it has to match the
        // same hand. In the first row 1#2 ranks lowest but is not live, which leaves 1#4 at
        // position 2.
        Assert.Equal(expected, CPUPensa.cartaMesBaixaTrunfos(Hand.Of(hand), nTrunfoMa, Trump));
    }

    [Fact]
    public void contarTrunfos_counts_live_trumps_only()
    {
        // Only 1#1 and 1#5 count: 2#1 is of another suit and the last two are not live.
        Assert.Equal(2, CPUPensa.contarTrunfos(Hand.Of("1#1 2#1 1#5 ~1#3 ~1#4"), Trump));
        Assert.Equal(0, CPUPensa.contarTrunfos(Hand.Of("2#1 3#1"), Trump));
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(3, true, false)]
    [InlineData(10, false, true)]
    [InlineData(11, false, true)]
    [InlineData(12, false, true)]
    [InlineData(2, false, false)]
    [InlineData(9, false, false)]
    public void esAsOTres_and_esFigura(int numero, bool aceOrThree, bool figure)
    {
        var card = new Card(2, numero);

        // No number satisfies both tests, and those that satisfy neither, such as 2 and 9, are the
        // blanks of the rules above.
        Assert.Equal(aceOrThree, CPUPensa.esAsOTres(card));
        Assert.Equal(figure, CPUPensa.esFigura(card));
    }
}
