/*
 * Checks how Deal turns a player's view into full worlds, each a possible other hand plus an order
 * of the stock. LateView builds a consistent view with few unseen cards, small enough to list
 * every world. The tests then count the listed worlds, check one sampled world card by card, and
 * spoil the view in several ways to see it refused.
 */
using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

public class DealTests
{
    // The view of the CPU answering at the last draws: 3 cards each, the stock at 3, one card of the
    // other hand known (the player took the turned 1 of trumps with the 7).
    private static PlayerView LateView(int stock = 3)
    {
        var deck = Cards.FullDeck();
        var hand = new[] { "2#4", "3#1", "4#12" }.Select(Cards.Parse).ToList();
        var led = Cards.Parse("1#5");
        var known = Cards.Parse("1#1");
        var turned = Cards.Parse("1#7");
        var rest = deck.Where(c => !hand.Contains(c) && !c.Equals(led) && !c.Equals(known) && !c.Equals(turned)).ToList();
        // Unseen: 1 more card of the player's (2 left after the lead, one known) and the stock.
        var unseen = 1 + stock;
        // The first unseen cards of the rest are put nowhere, which is what makes them unseen; the
        // others are split between the two piles.
        var won = rest.Skip(unseen).ToList();
        return new PlayerView(2, hand, turned, stock, won.Take(won.Count / 2).ToList(), won.Skip(won.Count / 2).ToList(), led, [known], mayExchange: false);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 24)]
    [InlineData(5, 720)]
    public void Every_world_the_unseen_cards_make_comes_once(int stock, long count)
    {
        // With 3 stock cards 4 are unseen: 4 choices for the other hand times 3! stock orders
        // gives 24 worlds.
        var deal = new Deal(LateView(stock));
        var buffer = new byte[48];

        // Every world is written into the same buffer, so its stock is turned into text before the
        // next one overwrites it.
        var worlds = deal.Every(buffer).Select(w => (w.Hand1, string.Join(",", buffer.Take(stock)))).ToList();

        Assert.Equal(count, deal.WorldCount(long.MaxValue - 1));
        Assert.Equal(count, worlds.Count);
        Assert.Equal(count, worlds.Distinct().Count());
        var known = CardBits.Mask(Cards.Parse("1#1"));
        Assert.All(worlds, w => Assert.Equal(known, w.Hand1 & known));
        Assert.All(worlds, w => Assert.Equal(2, CardBits.CountOf(w.Hand1)));
        // A count above the given limit comes back as long.MaxValue.
        Assert.Equal(long.MaxValue, deal.WorldCount(count - 1));
    }

    [Fact]
    public void A_sampled_world_holds_each_unseen_card_once_and_draws_one_number_per_card_but_one()
    {
        var view = LateView(stock: 5);
        var deal = new Deal(view);
        var random = new RecordingRandom(n => n / 2);
        var stock = new byte[48];

        var world = deal.Sample(random, stock);

        Assert.Equal(deal.UnseenCount - 1, random.Bounds.Count);
        var stockMask = stock.Take(5).Aggregate(0UL, (m, c) => m | CardBits.bit(c));
        Assert.Equal(5, CardBits.CountOf(stockMask));
        // The known card is left out here, so it has to come back through Hand1 for the union to
        // be complete.
        var seen = CardBits.Mask(view.hand) | CardBits.Mask(view.WonByMe) | CardBits.Mask(view.WonByOpponent) | CardBits.Mask(view.led!) | CardBits.Mask(view.Turned);
        Assert.Equal(CardBits.All, seen | world.Hand1 | stockMask);
        Assert.Equal(0UL, seen & (world.Hand1 | stockMask));
        Assert.Equal(0UL, world.Hand1 & stockMask);
    }

    /// <summary>
    /// Each entry changes one argument of a sound view; replacing a card also leaves the old one
    /// without a place.
    /// </summary>
    public static TheoryData<string, Func<PlayerView, PlayerView>> BrokenViews => new()
    {
        { "a card in the hand and a pile", v => With(v, hand: [.. v.hand.Take(2), v.WonByMe[0]]) },
        { "the led card also known", v => With(v, known: [v.led!]) },
        { "one card too many on the stock", v => With(v, stock: v.StockCount + 1) },
        { "a card missing from every place", v => With(v, wonByMe: v.WonByMe.Skip(1).ToList()) },
    };

    [Theory]
    [MemberData(nameof(BrokenViews))]
    public void A_view_that_is_not_one_deck_is_refused(string fault, Func<PlayerView, PlayerView> spoil)
    {
        // Assert.Throws wants this exact exception type, so a derived one would not pass.
        var error = Assert.Throws<ArgumentException>(() => new Deal(spoil(LateView())));
        Assert.False(string.IsNullOrEmpty(error.Message), fault);
    }

    /// <summary>
    /// An argument left null keeps the value of the given view.
    /// </summary>
    private static PlayerView With(PlayerView v, List<Card>? hand = null, List<Card>? known = null, int? stock = null, List<Card>? wonByMe = null) =>
        new(v.Seat, hand ?? [.. v.hand], v.Turned, stock ?? v.StockCount, wonByMe ?? [.. v.WonByMe], [.. v.WonByOpponent], v.led, known ?? [.. v.KnownInOpponentHand], v.MayExchange);
}
