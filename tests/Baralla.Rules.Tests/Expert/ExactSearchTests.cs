using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

public class ExactSearchTests
{
    // From the last stock cards (with exchanges still possible) down to the bare endgame, in both games.
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    public void Alpha_beta_with_its_table_gives_the_plain_minimax_value_of_every_move(int nCartes, int stockLeft) =>
        EveryMoveValued(nCartes, stockLeft, rulesOpponent: false, Worlds.Minimax);

    // Where the other side is taken to follow the normal rules, the search is that of side 0's lines alone.
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void Against_the_rules_it_gives_the_best_line_of_side_0_with_side_1_playing_them(int nCartes, int stockLeft) =>
        EveryMoveValued(nCartes, stockLeft, rulesOpponent: true, Worlds.AgainstTheRules);

    // A playout that reaches the empty stock ends by its own small search, which must agree with the full one,
    // leading or answering, against the best replies and against the rules.
    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void A_playout_finishes_the_last_tricks_with_their_exact_value(int nCartes, bool rulesOpponent)
    {
        var random = new Random(nCartes * 2 + (rulesOpponent ? 1 : 0));
        var stock = new byte[48];
        Func<World, byte[], int> reference = rulesOpponent ? Worlds.AgainstTheRules : Worlds.Minimax;
        for (var position = 0; position < 40; position++)
        {
            var w = Worlds.PlayDownTo(Worlds.Deal(random, nCartes, stock, leader: position % 2), 0, random, stock);
            // In the four-card game the first trick after the last draw is still played by rule of thumb.
            for (var play = 0; nCartes == 4 && play < 2; play++)
                w.Play(Playout.Choose(w), stock);
            Assert.Equal(reference(w, stock), Playout.Run(w, stock, rulesOpponent, exactEnd: true));
            w.Apply(Worlds.RandomMove(w, random), stock);
            Assert.Equal(reference(w, stock), w.Points0 + Playout.LastTricks(w, -1, 121, rulesOpponent));
        }
    }

    private static void EveryMoveValued(int nCartes, int stockLeft, bool rulesOpponent, Func<World, byte[], int> reference)
    {
        var random = new Random(nCartes * 10 + stockLeft);
        var stock = new byte[48];
        var search = new ExactSearch();
        for (var position = 0; position < 25; position++)
        {
            var w = Worlds.PlayDownTo(Worlds.Deal(random, nCartes, stock, leader: position % 2), stockLeft, random, stock);
            // One table for the whole world, as the expert uses it: values of earlier moves must not spoil later ones.
            search.NewWorld(stock, rulesOpponent);
            foreach (var move in Worlds.Moves(w))
            {
                var child = w;
                child.Apply(move, stock);
                var expected = reference(child, stock);
                Assert.Equal(expected, child.Points0 + search.Value(child, -1, 121));
            }
        }
    }
}
