/*
 * Plays twenty seeded matches per case between an expert seat and the normal rules player, and
 * measures how well the opponent filter guesses the hidden hand. Judging wraps the expert, so each
 * decision first passes its view to a callback that feeds the filter and adds one posterior and
 * one prior sample. The test compares the two sums after the last match.
 */
using Baralla.Rules;

namespace Baralla.Game.Tests.Rules.Expert;

public class OpponentReadingTests
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    public void Against_the_normal_rules_the_reading_puts_the_true_cards_above_their_prior(int ncartes, int expertSeat)
    {
        double posterior = 0, prior = 0;
        var views = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            var random = new Random(seed);
            var deck = Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
            // Declared before the callback that reads it, because the constructor needs the expert
            // holding that callback; it is assigned before play() runs.
            RulesMatch? match = null;
            var filter = new OpponentFilter(seed, 300);
            var expert = new Judging(new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 20) { readsOpponent = false }), view =>
            {
                var deal = new Deal(view);
                filter.follow(view);
                Assert.False(filter.decisions > 0 && !filter.usable, $"seed {seed}: the filter lost the history at stock {view.stockCount}");
                var reading = OpponentPosterior.of(filter, deal);
                // 3 - expertSeat swaps seats 1 and 2; the cards in seenPart.hand1 are masked out,
                // so they cannot earn the reading credit.
                var truth = CardBits.mask(match!.handOf(3 - expertSeat)) & ~deal.seenPart.hand1;
                if (reading == null || truth == 0)
                    return;
                var hands = reading.drawHands(400, new Random(1));
                // Average share of the true cards found in 400 drawn hands: with two true cards
                // and one hit per draw it is 0.5. The prior for 3 hidden cards among 30 unseen is
                // 0.1.
                posterior += hands.Average(h => (double)CardBits.count(h & truth)) / CardBits.count(truth);
                prior += (double)deal.hiddenInHand / deal.unseenCount;
                views++;
            });
            match = expertSeat == 1
                ? new RulesMatch(deck, ncartes, 1 + seed % 2, expert, new NormalRulesPlayer())
                : new RulesMatch(deck, ncartes, 1 + seed % 2, new NormalRulesPlayer(), expert);
            match.play();
        }
        Assert.True(views > 20 * 15);
        // Both sums have the same number of samples, so comparing them equals comparing their
        // means.
        Assert.True(posterior > 1.5 * prior, $"posterior {posterior / views:F3}, prior {prior / views:F3}");
    }

    private sealed class Judging(IRulesPlayer inner, Action<PlayerView> judge) : IRulesPlayer
    {
        public ExpertMove decide(PlayerView view)
        {
            judge(view);
            return inner.decide(view);
        }
    }
}
