namespace Baralla.Rules.Tests;

public class ExchangeRuleTests
{
    [Theory]
    [InlineData("1#7", "1#1", true, true)]   // the 7 of trumps takes a turned ace
    [InlineData("1#7", "1#3", true, true)]   // ... a three
    [InlineData("1#7", "1#8", true, true)]   // ... anything above 7
    [InlineData("1#7", "1#12", true, true)]
    [InlineData("1#7", "1#6", true, false)]  // not a 6
    [InlineData("1#7", "1#2", true, false)]  // nor a 2, the lowest rank
    [InlineData("1#2", "1#7", true, true)]   // the 2 of trumps takes a turned 7
    [InlineData("1#2", "1#8", true, false)]  // and nothing else
    [InlineData("2#7", "1#1", true, false)]  // a 7 of another suit
    [InlineData("1#7", "1#1", false, false)] // never once the stock is empty
    [InlineData("1#2", "1#7", false, false)]
    [InlineData("1#5", "1#1", true, false)]  // any other trump
    public void exchanges(string hand, string turned, bool stockHasCards, bool expected)
    {
        Assert.Equal(expected, ExchangeRule.Exchanges(Cards.Parse(hand), Cards.Parse(turned), stockHasCards));
    }

    private static PlayerView View(int seat, string hand, string turned, string? led = null, int stock = 10) =>
        new(seat, Hand.Of(hand).Select(c => c!).ToList(), Cards.Parse(turned), stock, [], [],
            led == null ? null : Cards.Parse(led), [], mayExchange: true);

    [Fact]
    public void The_normal_cpu_at_its_own_seat_gives_the_seven_and_plays_one_of_its_other_cards()
    {
        var move = CPUPensa.Choose(View(2, "1#7 3#5 2#1", "1#1"));

        Assert.Equal(Cards.Parse("1#7"), move.Exchange);
        Assert.Equal(Cards.Parse("3#5"), move.card);
    }

    [Fact]
    public void At_the_player_seat_the_exchange_is_the_whole_move()
    {
        var move = CPUPensa.Choose(View(1, "3#5 1#7 2#1", "1#11"));

        Assert.Equal(new ExpertMove(Cards.Parse("1#7"), Cards.Parse("1#7")), move);
    }

    [Theory]
    [InlineData("1#5", null, 10)]  // a turned 5 is not worth the 7
    [InlineData("1#1", "2#4", 10)] // answering, nobody exchanges
    [InlineData("1#1", null, 0)]   // the stock is empty
    public void No_exchange_where_the_rule_forbids_it_and_the_rules_alone_choose(string turned, string? led, int stock)
    {
        var view = View(2, "1#7 3#5 2#1", turned, led, stock);

        var move = CPUPensa.Choose(view);

        Assert.Null(move.Exchange);
        var positions = view.hand.Select(c => (Card?)c).ToList();
        Assert.Equal(positions[CPUPensa.triarQuinaCartaTirar(positions, view.TrumpSuit, view.led, false)], move.card);
    }
}
