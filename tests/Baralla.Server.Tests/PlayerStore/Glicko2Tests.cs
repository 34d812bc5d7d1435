/*
 * Checks the Glicko-2 calculation against a published worked example, then checks how a single
 * match moves two ratings depending on how certain each one is.
 */
using Baralla.Server.Players;

namespace Baralla.Server.Tests.PlayerStore;

public sealed class Glicko2Tests
{
    [Fact]
    public void Update_ThePapersExample_GivesThePapersFigures()
    {
        // Glickman's worked example: 1500 (200) against 1400 (30) won, 1550 (100) lost, 1700 (300) lost.
        var after = Glicko2.Update(new Rating(1500, 200, 0.06),
            [(new Rating(1400, 30, 0.06), 1), (new Rating(1550, 100, 0.06), 0), (new Rating(1700, 300, 0.06), 0)]);

        // The third argument is a double, hence an allowed difference: 1464.05 to 1464.07 passes.
        Assert.Equal(1464.06, after.Value, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    [Fact]
    public void Match_NewcomerAgainstASettledPlayer_TheNewcomerMovesMore()
    {
        var newcomer = Rating.Initial;
        var settled = new Rating(1500, 60, 0.06);

        var (afterNewcomer, afterSettled) = Glicko2.Match(newcomer, settled, 1);

        // With equal values of 1500, only the deviations differ, so the newcomer's gain must
        // exceed five times the settled player's loss.
        Assert.True(afterNewcomer.Value - 1500 > 5 * (1500 - afterSettled.Value));
        Assert.True(afterNewcomer.Deviation < newcomer.Deviation);
    }

    [Fact]
    public void Match_DrawBetweenEquals_NoChangeButMoreCertain()
    {
        var (a, b) = Glicko2.Match(Rating.Initial, Rating.Initial, 0.5);

        // Here the integer 6 means decimal places, not a tolerance.
        Assert.Equal(1500, a.Value, 6);
        Assert.Equal(a, b);
        Assert.True(a.Deviation < 350);
    }
}
