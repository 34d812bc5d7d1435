/*
 * Plays seeded matches to the end and checks how well an opponent filter infers the other side's
 * hidden cards and way of playing. The expert is wrapped in Judging, whose callback runs at each
 * of its decisions and passes the view to the filter before the expert moves. The filter thus
 * follows one history in order, so each match needs a new filter. The tests gather figures inside
 * the callback and assert on them once the matches are over. The other small players supply
 * opponents that stray from the normal rules in a known way.
 */
using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

public class OpponentReadingTests
{
    /// <summary>
    /// At each expert decision, adds the share of the truly hidden cards that the drawn hands hold
    /// and the share that chance alone would give, then compares the two sums over twenty matches.
    /// </summary>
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
            // The callback below closes over this variable, so it is declared first and set before
            // Play asks for a decision.
            RulesMatch? match = null;
            var filter = new OpponentFilter(seed, 300);
            var expert = new Judging(new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 20) { ReadsOpponent = false }), view =>
            {
                var deal = new Deal(view);
                filter.Follow(view);
                // A filter that has counted decisions must stay usable; if it did not, its guesses
                // would have been ruled out by the real history.
                Assert.False(filter.Decisions > 0 && !filter.Usable, $"seed {seed}: the filter lost the history at stock {view.StockCount}");
                var reading = OpponentPosterior.of(filter, deal);
                // 3 - expertSeat is the other seat. Cards already known to be in that hand are
                // masked out, since finding them proves nothing about the reading.
                var truth = CardBits.Mask(match!.HandOf(3 - expertSeat)) & ~deal.SeenPart.Hand1;
                // With no hidden card the average below would be zero divided by zero, and the NaN
                // would spoil the whole sum.
                if (reading == null || truth == 0)
                    return;
                var hands = reading.DrawHands(400, new Random(1));
                // A guess holding two of three hidden cards scores 2/3; the mean over the drawn
                // hands is the reading's score for this view.
                posterior += hands.Average(h => (double)CardBits.CountOf(h & truth)) / CardBits.CountOf(truth);
                // Chance alone puts an unseen card in the hand at this rate: with 3 hidden cards
                // among 44 unseen, about 0.07.
                prior += (double)deal.HiddenInHand / deal.UnseenCount;
                views++;
            });
            match = expertSeat == 1
                ? new RulesMatch(deck, ncartes, 1 + seed % 2, expert, new NormalRulesPlayer())
                : new RulesMatch(deck, ncartes, 1 + seed % 2, new NormalRulesPlayer(), expert);
            match.Play();
        }
        // Asks for more than 300 judged views, so that the comparison cannot pass on a handful of
        // decisions.
        Assert.True(views > 20 * 15);
        // Late in the match few cards are unseen and the prior is high already; over the whole match the
        // reading must still add a good fifth.
        Assert.True(posterior > 1.2 * prior, $"posterior {posterior / views:F3}, prior {prior / views:F3}");
    }

    // By the last draw the rules take most of the posterior against the normal CPU, and next to none against
    // a player of random cards, whom the expert must then not expect to follow them.
    [Theory]
    [InlineData("normal")]
    [InlineData("random")]
    public void The_rules_take_the_posterior_only_from_an_opponent_that_follows_them(string opponent)
    {
        var right = 0;
        for (var seed = 1; seed <= 10; seed++)
        {
            var random = new Random(seed);
            var deck = Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
            var filter = new OpponentFilter(seed, 200);
            double[]? shares = null;
            var expert = new Judging(new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 20) { ReadsOpponent = false }), view =>
            {
                filter.Follow(view);
                // The stock falls by two a trick from 41, so it does stop at 1 on the way, where
                // the expert still has a decision to make.
                if (view.StockCount == 1)
                    shares = filter.ModelShares();
            });
            IRulesPlayer other = opponent == "normal" ? new NormalRulesPlayer() : new RandomCards(new Random(seed));
            new RulesMatch(deck, 3, 1 + seed % 2, other, expert).Play();
            Assert.NotNull(shares);
            // The shares stand in the order of OpponentFilter.Models, so the index finds the model
            // each one belongs to.
            var rules = shares.Where((_, h) => OpponentFilter.Models[h].byRules).Sum();
            // A share between 0.25 and 0.7 counts as right for neither opponent.
            if (opponent == "normal" ? rules > 0.7 : rules < 0.25)
                right++;
        }
        Assert.True(right >= (opponent == "normal" ? 9 : 10), $"{right} of 10");
    }

    // At the player's seat the turned card taken in an exchange may be led at once; the reading must take
    // that play as one of a known card, not rule out every guess of the hand.
    [Fact]
    public void The_reading_follows_a_player_who_leads_the_card_taken_in_an_exchange()
    {
        var ledTaken = 0;
        for (var seed = 1; seed <= 40; seed++)
        {
            var random = new Random(seed);
            var deck = Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
            var filter = new OpponentFilter(seed, 200);
            var player = new LeadsWhatItTakes();
            var expert = new Judging(new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 20)), view =>
            {
                filter.Follow(view);
                Assert.False(filter.Decisions > 0 && !filter.Usable, $"seed {seed}: the filter lost the history at stock {view.StockCount}");
            });
            new RulesMatch(deck, 3, 1 + seed % 2, player, expert).Play();
            ledTaken += player.LedTaken;
        }
        // Without a few such plays in the forty matches the asserts above would pass with nothing
        // tested.
        Assert.True(ledTaken >= 3, $"the taken card was led {ledTaken} times");
    }

    /// <summary>
    /// Follows the normal rules, except that after an exchange its next decision plays the card it
    /// took, if that is still in hand.
    /// </summary>
    private sealed class LeadsWhatItTakes : IRulesPlayer
    {
        private readonly NormalRulesPlayer _rules = new();
        private Card? _taken;

        public int LedTaken { get; private set; }

        public ExpertMove Decide(PlayerView view)
        {
            if (_taken is { } taken && view.hand.Contains(taken))
            {
                _taken = null;
                LedTaken++;
                return new ExpertMove(taken, null);
            }
            var move = _rules.Decide(view);
            // The view dates from before the exchange, so its turned card is the one about to be
            // taken.
            _taken = move.Exchange != null ? view.Turned : null;
            return move;
        }
    }

    private sealed class RandomCards(Random random) : IRulesPlayer
    {
        public ExpertMove Decide(PlayerView view) => new(view.hand[random.Next(view.hand.Count)], null);
    }

    /// <summary>
    /// Shows each view to the callback first, then lets the inner player decide unchanged.
    /// </summary>
    private sealed class Judging(IRulesPlayer inner, Action<PlayerView> judge) : IRulesPlayer
    {
        public ExpertMove Decide(PlayerView view)
        {
            judge(view);
            return inner.Decide(view);
        }
    }
}
