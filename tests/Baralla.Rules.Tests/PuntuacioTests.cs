using Baralla.Rules;

namespace Baralla.Rules.Tests;

public class PuntuacioTests
{
    [Theory]
    [InlineData(1, 15)]
    [InlineData(3, 14)]
    [InlineData(12, 12)]
    [InlineData(11, 11)]
    [InlineData(10, 10)]
    [InlineData(7, 7)]
    [InlineData(4, 4)]
    [InlineData(2, 2)]
    public void comparacioCartes_puts_the_1_and_the_3_on_top(int numero, int rank)
    {
        Assert.Equal(rank, Puntuacio.comparacioCartes(new Card(2, numero)));
    }

    [Fact]
    public void A_suit_ranks_1_3_12_down_to_4_then_2_and_every_counting_card_above_every_blank()
    {
        var suit = Enumerable.Range(1, 12).Select(n => new Card(1, n)).ToList();

        var byRank = suit.OrderByDescending(Puntuacio.comparacioCartes).Select(c => c.numero);

        Assert.Equal([1, 3, 12, 11, 10, 9, 8, 7, 6, 5, 4, 2], byRank);
        var lowestCounting = suit.Where(c => c.getValor() > 0).Min(Puntuacio.comparacioCartes);
        var highestBlank = suit.Where(c => c.getValor() == 0).Max(Puntuacio.comparacioCartes);
        Assert.True(lowestCounting > highestBlank);
    }

    // card1 opens the trick for the leader; card2 answers.
    [Theory]
    [InlineData("2#2", "2#4", 1, 1, 2)] // following suit with a higher rank wins
    [InlineData("2#4", "2#2", 1, 1, 1)]
    [InlineData("2#3", "2#12", 1, 1, 1)] // the 3 outranks the 12 ...
    [InlineData("2#12", "2#3", 1, 1, 2)] // ... also when it answers
    [InlineData("2#7", "2#10", 3, 1, 2)] // a counting card beats a blank of its suit
    [InlineData("2#1", "1#2", 1, 1, 2)] // the lowest trump beats a non-trump 1
    [InlineData("1#2", "2#1", 1, 1, 1)] // and a non-trump 1 does not beat it
    [InlineData("1#2", "1#4", 1, 1, 2)] // inside trumps the rank decides
    [InlineData("1#3", "1#1", 1, 1, 2)]
    [InlineData("1#1", "1#3", 1, 1, 1)]
    [InlineData("2#2", "3#1", 1, 1, 1)] // a third suit never wins, whatever it is worth
    [InlineData("2#2", "3#1", 4, 1, 1)]
    [InlineData("2#2", "2#4", 1, 2, 1)] // the same rules with player 2 leading
    [InlineData("2#2", "3#1", 1, 2, 2)]
    [InlineData("2#1", "1#2", 1, 2, 1)]
    [InlineData("1#2", "2#1", 1, 2, 2)]
    public void quiGuanya(string card1, string card2, int trump, int leader, int winner)
    {
        Assert.Equal(winner, Puntuacio.quiGuanya(Cards.Parse(card1), Cards.Parse(card2), trump, leader));
    }

    // Both devices of an online match resolve each trick on their own, each calling itself player 1: the
    // winning card must not depend on who is called what. Checked over every trick of the deck.
    [Fact]
    public void The_same_card_wins_whoever_leads_and_only_by_the_rules_of_the_game()
    {
        var deck = Cards.FullDeck();
        for (var trump = 1; trump <= 4; trump++)
        {
            foreach (var opened in deck)
            {
                foreach (var answer in deck)
                {
                    if (ReferenceEquals(opened, answer))
                        continue;
                    var whenUserLeads = Puntuacio.quiGuanya(opened, answer, trump, 1);
                    var whenOtherLeads = Puntuacio.quiGuanya(opened, answer, trump, 2);
                    Assert.Contains(whenUserLeads, new[] { 1, 2 });
                    Assert.Equal(3 - whenUserLeads, whenOtherLeads);

                    var answerWins = whenUserLeads == 2;
                    if (opened.pal == answer.pal)
                        Assert.Equal(Puntuacio.comparacioCartes(answer) > Puntuacio.comparacioCartes(opened), answerWins);
                    else
                        Assert.Equal(answer.pal == trump, answerWins);
                }
            }
        }
    }

    [Fact]
    public void recomptePunts_adds_the_points_of_a_pile()
    {
        Assert.Equal(-1, Puntuacio.recomptePunts(null));
        Assert.Equal(0, Puntuacio.recomptePunts([]));
        Assert.Equal(120, Puntuacio.recomptePunts(Cards.FullDeck()));
        Assert.Equal(11 + 10 + 4 + 0, Puntuacio.recomptePunts([new(1, 1), new(2, 3), new(3, 12), new(4, 7)]));
    }
}
