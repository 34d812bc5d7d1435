/*
 * Checks the running score beside the table: hidden by default, zero at the start, and equal to
 * each side's final total at the end. Tests switch it on by passing On to TableFixture.Open, which
 * stores the preference before the table is built, then compare the score's labels with the match
 * events and the won piles.
 */
using Baralla.Autoplay;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class RunningScoreTests
{
    private static void On(Engine.MemoryPreferences prefs) => prefs.SetInt(PlayOptions.RUNNING_SCORE, 1);

    [Fact]
    public void ItIsOffUntilThePlayerSwitchesItOn()
    {
        var t = TableFixture.Open(seed: 2);
        t.Tick();
        Assert.All(t.Table.RunningScore!.Chips, chip => Assert.False(chip.ActiveSelf));
        Assert.False(PlayOptions.IsRunningScore());
    }

    [Theory]
    [InlineData(4, AnimationSpeed.Normal)]
    [InlineData(9, AnimationSpeed.Fast)]
    [InlineData(5, AnimationSpeed.Instant)]
    public void ByTheEnd_EachSidesRunningScore_IsItsTotal(int seed, AnimationSpeed speed)
    {
        var t = TableFixture.Open(seed, speed: speed, before: On);
        var table = t.Table;
        table.AddComponent<AutoplayBot>().Random = new Random(seed);
        var score = table.RunningScore!;
        t.Tick();
        Assert.All(score.Chips, chip => Assert.True(chip.ActiveSelf));
        Assert.Equal("0", score.PlayerPoints!.Text);

        Assert.True(t.RunUntil(() => t.Events.Result != null, 400));

        var (points1, points2, _, _) = t.Events.Result!.Value;
        // Recounts the player's pile independently, so the label is checked against a total that
        // the cards themselves bear out.
        Assert.Equal(Puntuacio.recomptePunts(CanvasGame.cartesGuanyadesJugador1), points1);
        Assert.Equal(points1.ToString(), score.PlayerPoints.Text);
        Assert.Equal(points2.ToString(), score.CpuPoints!.Text);
    }

    [Fact]
    public void ATricksPoints_CountOnceItsCardsReachThePile()
    {
        // The player leads the ace of cups and the CPU has no cup to answer with: 11 points or more land.
        var deck = Build(C("1#12"), Hand("2#1", "2#6", "3#4"), Hand("3#5", "3#6", "4#8"));
        var t = TableFixture.Open(deck: deck, leader: 1, before: On);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("2#1")));
        Assert.True(t.RunUntil(() => t.Table.LastTrick != null, 10));

        var score = t.Table.RunningScore!;
        var landed = t.Table.LastTrick!.Winner == 1 ? score.PlayerPoints! : score.CpuPoints!;
        // LastTrick is set while the cards are still on their way to the pile, so the label has to
        // read 0 here and change only afterwards.
        Assert.Equal("0", landed.Text);
        Assert.True(t.RunUntil(() => landed.Text != "0", 2));
        // The ace led gives 11 and the CPU's card adds its own value: with the 8 of clubs, worth
        // 0, the label reads 11.
        Assert.Equal((11 + t.Table.LastTrick.Second.getValor()).ToString(), landed.Text);
    }
}
