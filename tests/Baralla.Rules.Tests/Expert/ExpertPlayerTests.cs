/*
 * Tests the expert player's decisions: when it exchanges, how it plays once nothing is hidden, and
 * how a decision may be spread over steps. View and TwinSuits build single positions that account
 * for all 48 cards, while RulesMatch plays whole games from a seeded deck. Choose decides at once;
 * Begin returns a decision that is driven by Step until it returns true, and only then is Result
 * read. Judging wraps a player so that a test can examine each move during a match.
 */
using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

public class ExpertPlayerTests
{
    private static List<Card> Shuffled(int seed)
    {
        var random = new Random(seed);
        return Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
    }

    // A view built around a hand: the given cards are placed, everything else is won by the two sides
    // except what the unseen part (the other hand and the stock) needs.
    private static PlayerView View(int seat, string hand, string turned, int stock, string? led = null, bool mayExchange = true, string known = "")
    {
        var mine = hand.Split(' ').Select(Cards.Parse).ToList();
        var turnedCard = Cards.Parse(turned);
        var ledCard = led == null ? null : Cards.Parse(led);
        var knownCards = known.Length == 0 ? [] : known.Split(' ').Select(Cards.Parse).ToList();
        var opponent = mine.Count - (ledCard == null ? 0 : 1);
        // A set is used because the turned card may also be among the known ones, as when the
        // other side drew it, and must count once.
        var placed = new HashSet<Card>(mine.Concat(knownCards)) { turnedCard };
        if (ledCard != null)
            placed.Add(ledCard);
        var rest = Cards.FullDeck().Where(c => !placed.Contains(c)).ToList();
        // With three cards in hand, no lead, nothing known and a stock of 21, 3 + 21 = 24 cards
        // stay unseen. Of the 44 cards not placed, 20 are then won, and 3 + 1 + 24 + 20 makes 48.
        var unseen = opponent - knownCards.Count + stock;
        var won = rest.Skip(unseen).ToList();
        return new PlayerView(seat, mine, turnedCard, stock, won.Where((_, i) => i % 2 == 0).ToList(), won.Where((_, i) => i % 2 == 1).ToList(),
            ledCard, knownCards, mayExchange);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Leading_with_the_7_of_trumps_it_takes_a_turned_ace(int seat)
    {
        // The second argument is the number of worlds sampled for a decision.
        var expert = new ExpertPlayer(new Random(1), 200);

        var move = expert.Choose(View(seat, "1#7 2#4 3#5", "1#1", stock: 21));

        Assert.Equal(Cards.Parse("1#7"), move.Exchange);
        // At the CPU's seat the ace arrives after the trick's card is chosen, so another card is played.
        if (seat == 2)
            Assert.DoesNotContain(move.card, new[] { Cards.Parse("1#7"), Cards.Parse("1#1") });
    }

    public static TheoryData<string, PlayerView> NoExchange => new()
    {
        { "turned card of rank 7 or less", View(2, "1#7 2#4 3#5", "1#5", stock: 21) },
        { "no exchange left this trick", View(1, "1#7 2#4 3#5", "1#1", stock: 21, mayExchange: false) },
        { "answering", View(2, "1#7 2#4 3#5", "1#1", stock: 21, led: "4#4") },
        { "stock empty, the turned ace drawn by the other side", View(2, "1#7 2#4 3#5", "1#1", stock: 0, known: "1#1") },
    };

    [Theory]
    [MemberData(nameof(NoExchange))]
    public void It_never_exchanges_where_the_rule_forbids_it(string when, PlayerView view)
    {
        var move = new ExpertPlayer(new Random(2), 100).Choose(view);

        Assert.True(move.Exchange == null, when);
        Assert.Contains(move.card, view.hand);
    }

    [Fact]
    public void At_the_players_seat_it_never_leads_a_7_of_trumps_the_table_would_exchange()
    {
        // The choice depends on sampled worlds, so a single seed could avoid the 7 by luck.
        for (var seed = 0; seed < 20; seed++)
        {
            // 1#7 is the only card worth nothing in this hand: without the rule it would be led.
            var move = new ExpertPlayer(new Random(seed), 50).Choose(View(1, "1#7 2#1 3#1", "1#3", stock: 5));
            // Playing the 7 is accepted when the move declares the exchange; only a silent lead of
            // it is ruled out.
            Assert.False(move.Exchange == null && move.card.Equals(Cards.Parse("1#7")), $"seed {seed}");
        }
    }

    // Without a model of the other side (what it does against an opponent it cannot read).
    [Fact]
    public void Once_every_card_is_known_its_move_keeps_the_most_points_against_any_defence()
    {
        var checkedPositions = 0;
        for (var seed = 1; seed <= 12; seed++)
        {
            // Declared before the judge because the lambda needs the match, which in turn needs
            // the judge. It is set by the time Play first calls the lambda.
            RulesMatch? match = null;
            var expert = new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 50) { ModelsOpponent = false });
            var judge = new Judging(expert, (view, move) =>
            {
                if (view.StockCount > 0)
                    return;
                // The view gives the expert's side of the world; the other hand is filled in from
                // the match itself, so that minimax starts from the real position.
                var world = new Deal(view).SeenPart;
                world.Hand1 = CardBits.Mask(match!.HandOf(1));
                var stock = new byte[48];
                var best = Worlds.Moves(world).Max(m => After(world, m, stock));
                // Values are compared and not cards, since several moves may keep the same number
                // of points.
                Assert.Equal(best, After(world, CardBits.Index(move.card), stock));
                checkedPositions++;
            });
            // Odd seeds play four cards with seat 2 leading, even seeds three cards with seat 1
            // leading. The expert sits at seat 2 in both.
            match = new RulesMatch(Shuffled(seed), seed % 2 == 0 ? 3 : 4, 1 + seed % 2, new NormalRulesPlayer(), judge);
            match.Play();
        }
        // The judge skips positions with stock left, so without this count the test could pass
        // having checked nothing.
        Assert.True(checkedPositions > 12 * 3);
    }

    /// <summary>
    /// Gives the final points of side 0 after the move with best play by both. The caller tries
    /// several moves from one world, so this relies on the world being passed by value.
    /// </summary>
    private static int After(World w, int move, byte[] stock)
    {
        w.Apply(move, stock);
        return Worlds.Minimax(w, stock);
    }

    [Fact]
    public void One_seed_gives_the_same_match_and_a_decision_spread_over_steps_ends_as_one_made_at_once()
    {
        // Both "is var" patterns always match; they only serve to name the match and play it
        // inside one expression, before its moves are read.
        List<(string, int, Card)> Moves(int seed) =>
            new RulesMatch(Shuffled(5), 3, 2, new NormalRulesPlayer(), new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 60))) is var m
                ? (m.Play() is var _ ? m.Moves : m.Moves) : [];

        Assert.Equal(Moves(7), Moves(7));
        // The deck is the same for both seeds, so the difference comes from the expert's own
        // random draws.
        Assert.NotEqual(Moves(7), Moves(8));

        var view = View(2, "2#4 3#12 4#1", "1#10", stock: 25);
        var atOnce = new ExpertPlayer(new Random(3), 300).Choose(view);
        var stepped = new ExpertPlayer(new Random(3), 300).Begin(view);
        var steps = 0;
        while (!stepped.Step(7))
            steps++;
        // Only unfinished steps are counted: 42 steps cover 294 worlds, and the 43rd does the last
        // 6 and returns true.
        Assert.Equal(300 / 7, steps);
        Assert.Equal(atOnce, stepped.Result);
    }

    // Suits 2 and 3 stand exactly alike (the same numbers gone, the same unseen), so their 4s are worth the same.
    private static PlayerView TwinSuits()
    {
        var won = new List<Card>();
        for (var numero = 9; numero <= 12; numero++)
            won.AddRange([new Card(2, numero), new Card(3, numero)]);
        // These eight cards bring the piles to 16, so that 16 won, 3 in hand, 1 turned, 25 in the
        // stock and 3 in the other hand make 48.
        for (var numero = 3; numero <= 10; numero++)
            won.Add(new Card(4, numero));
        var hand = new List<Card> { new(2, 4), new(3, 4), new(4, 12) };
        return new PlayerView(2, hand, new Card(1, 10), 25, won.Where((_, i) => i % 2 == 0).ToList(), won.Where((_, i) => i % 2 == 1).ToList(),
            null, [], true);
    }

    public static TheoryData<string, PlayerView, bool> Decisions => new()
    {
        { "the same card in two suits that stand alike", TwinSuits(), true },
        { "a led 3 its ace takes", View(2, "2#1 3#4 4#5", "1#10", stock: 25, led: "2#3"), false },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void A_decision_too_close_to_call_takes_more_worlds_and_a_clear_one_does_not(string when, PlayerView view, bool close)
    {
        var atOnce = new ExpertPlayer(new Random(3), 200) { MaxSamples = 800 }.Choose(view);
        var stepped = new ExpertPlayer(new Random(3), 200) { MaxSamples = 800 }.Begin(view);
        while (!stepped.Step(7))
        {
        }

        // A close decision goes on to the MaxSamples limit of 800, while a clear one stops at the
        // basic 200.
        Assert.True(stepped.Worlds == (close ? 800 : 200), $"{when}: {stepped.Worlds} worlds");
        Assert.Equal(atOnce, stepped.Result);
    }

    [Fact]
    public void Starting_a_decision_abandons_the_one_before()
    {
        var expert = new ExpertPlayer(new Random(4), 100);
        var first = expert.Begin(View(2, "2#4 3#12 4#1", "1#10", stock: 25));
        // The same expert begins again, and from here on the first decision can be neither
        // continued nor read.
        expert.Begin(View(2, "2#4 3#12 4#1", "1#10", stock: 23));

        Assert.Throws<InvalidOperationException>(() => first.Step(10));
        Assert.Throws<InvalidOperationException>(() => first.Result);
    }

    private sealed class Judging(IRulesPlayer inner, Action<PlayerView, ExpertMove> judge) : IRulesPlayer
    {
        public ExpertMove Decide(PlayerView view)
        {
            var move = inner.Decide(view);
            // The judge runs before the move goes back to the match, so the hands it reads there
            // are still those of the decision.
            judge(view, move);
            return move;
        }
    }
}
