using Baralla.Autoplay;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

// The table holds no rules of its own: whenever it waits for the player, its pieces show exactly the match
// state it drives, and at the end the state's result is the one recorded.
public class TableShowsStateTests
{
    [Theory]
    [InlineData(1, 3, AnimationSpeed.Normal)]
    [InlineData(2, 4, AnimationSpeed.Fast)]
    [InlineData(3, 3, AnimationSpeed.Instant)]
    [InlineData(4, 4, AnimationSpeed.Normal)]
    public void Whenever_the_player_may_play_the_pieces_show_the_match_state(int seed, int ncartes, AnimationSpeed speed)
    {
        var t = TableFixture.Open(seed, ncartes, speed: speed);
        var bot = t.Table.AddComponent<AutoplayBot>();
        bot.Random = new Random(seed);
        bot.DropExchangeChance = 1;
        var checks = 0;
        var table = t.Table;
        t.Tick();
        var state = table.State!;
        while (t.Events.Result == null && t.Now < 400)
        {
            t.Tick();
            if (!table.maJugador1.Any(CanvasGame.IsClickable) || table.IsExchanging || !table.LeadIsDown && table.TrickLeader == 2)
                continue;
            checks++;
            var onTable = new List<Card> { table.carta1Tirada!.card, table.carta2Tirada!.card };
            Assert.Equal(state.Hand(1), Shown(table.maJugador1, ncartes, onTable));
            Assert.Equal(state.Hand(2), Shown(table.maJugador2, ncartes, onTable));
            Assert.Equal(state.Turned, table.cartaTrumfo!.card);
            Assert.Equal(state.StockCount, table.StockShown);
            Assert.Equal(state.Leader, table.TrickLeader);
            Assert.Equal(state.Lead, table.TrickLeader == 2 ? table.carta1Tirada!.card : null);
            Assert.Equal(state.Won(1), CanvasGame.cartesGuanyadesJugador1);
            Assert.Equal(state.Won(2), CanvasGame.cartesGuanyadesJugador2);
        }

        var result = t.Events.Result ?? throw new Xunit.Sdk.XunitException("the match did not end");
        Assert.True(checks >= 24, $"only {checks} frames were checked");
        Assert.True(state.IsOver);
        Assert.Equal((state.Points(1), state.Points(2)), (result.Points1, result.Points2));
    }

    // Empty positions show the empty card; a card just played leaves its place a moment after it goes to the
    // table; the fourth place of the three-card game is not a position.
    private static Card?[] Shown(List<CardMono> hand, int ncartes, List<Card> onTable) =>
        hand.Take(ncartes).Select(p => p.card.IsEmpty || onTable.Contains(p.card) ? null : p.card).ToArray();
}
