/*
 * Measures when the steps of a trick happen on the table's clock, using stacked decks so that the
 * cards are known beforehand. Each test opens a table with a chosen leader, waits until the player
 * may play, taps a card and then runs on until the trick resolves. The moments come from the
 * recorded events, the won lists and the pieces. In Build the first hand goes to the leader, so
 * the player's cards come second when the CPU leads.
 */
using Baralla.Match;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class TrickTimelineTests
{
    /// <summary>
    /// A moment is noticed only when a frame ends, so it can be seen up to one frame late; the
    /// small extra absorbs rounding.
    /// </summary>
    private const double OneFrame = TableFixture.Frame + 1e-6;

    [Fact]
    public void ATrickThePlayerOpens_RunsOnTheTimesOfTheTable()
    {
        var deck = Build(C("1#4"), Hand("2#5", "2#6", "2#8"), Hand("3#5", "3#6", "3#7"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        var t0 = t.Now;
        t.Tap(t.PlayerCard(C("2#5")));

        double? cpuPlayed = null, resolved = null, collected = null, nextTurn = null;
        var draws = new List<double>();
        var drawsBefore = t.Events.Of("draw").Count();
        // The condition doubles as a probe run while time advances: ??= keeps the first moment at
        // which something was true and ignores later ones.
        t.RunUntil(() =>
        {
            cpuPlayed ??= t.Events.Of("play").Any(p => p.Player == 2) ? t.Now : null;
            resolved ??= t.TricksResolved == 1 ? t.Now : null;
            // Only player 1's list is watched, which works because this deal makes the player win
            // the trick.
            collected ??= CanvasGame.cartesGuanyadesJugador1.Count == 2 ? t.Now : null;
            var drawsNow = t.Events.Of("draw").Count() - drawsBefore;
            // Two draws seen in the same frame would both get that frame's time.
            while (draws.Count < drawsNow)
                draws.Add(t.Now);
            nextTurn ??= draws.Count == 2 && t.Table.maJugador1.Any(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p)) ? t.Now : null;
            return nextTurn != null;
        }, 10);

        Assert.InRange(cpuPlayed!.Value - t0, 1.0, 1.0 + OneFrame);
        // Two waits of a second lie between the tap and this point, and each may end a frame late,
        // hence the double allowance.
        Assert.InRange(resolved!.Value - t0, 2.0, 2.0 + 2 * OneFrame);
        Assert.InRange(collected!.Value - resolved.Value, 0.5, 0.5 + OneFrame);
        Assert.InRange(draws[0] - collected.Value, 0.5, 0.5 + OneFrame);
        Assert.InRange(draws[1] - draws[0], 0.2, 0.2 + OneFrame);
        Assert.InRange(nextTurn!.Value - draws[0], 1.2, 1.2 + 2 * OneFrame);
        Assert.Equal(1, t.Events.Of("trick").Single().Winner);
        Assert.Equal(C("3#7"), t.Events.Of("play").Single(p => p.Player == 2).Card);
    }

    [Fact]
    public void ATrickTheCpuOpens_PlaysItsCardAtOnce_AndResolvesOneSecondAfterTheAnswer()
    {
        var deck = Build(C("1#4"), Hand("3#5", "3#6", "3#7"), Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        t.UntilPlayerMayPlay();
        var cpuLead = t.Events.Of("play").Single();
        Assert.Equal(2, cpuLead.Player);
        Assert.True(cpuLead.Flag);
        Assert.Equal(cpuLead.Card, t.Table.carta1Tirada!.card);

        // The pause separates the answer from the lead. A second counted from the lead would end
        // at most 0.7 s after the answer and fall below the range.
        t.Advance(0.3);
        var answeredAt = t.Now;
        t.Tap(t.PlayerCard(C("2#8")));
        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 5));
        Assert.InRange(t.Now - answeredAt, 1.0, 1.0 + 2 * OneFrame);
    }

    [Fact]
    public void AnAnswerInTheFirstFrameOfALeadWithTheSeven_IsCollectedOnlyOnceTheLeadShows_AndThePileShowsATrickCard()
    {
        // The CPU leads holding the 7 of trumps under a turned ace: it exchanges first, then plays.
        var deck = Build(C("1#1"), Hand("1#7", "3#6", "3#8"), Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("2#5")));

        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 5));
        var trick = t.Events.Of("play").ToList();
        Assert.True(t.RunUntil(() => CanvasGame.cartesGuanyadesJugador1.Count + CanvasGame.cartesGuanyadesJugador2.Count == 2, 5));
        // This covers both draws, 0.5 and 0.7 s after collection, but stops short of the 1.7 s at
        // which the first test sees the next turn open.
        t.Advance(1.5);

        Assert.False(t.Table.carta1Tirada!.Node.ActiveSelf, "the CPU's card was left on the table");
        Assert.False(t.Table.carta2Tirada!.Node.ActiveSelf);
        var pile = (CanvasGame.cartesGuanyadesJugador1.Count > 0 ? t.Table.piloGuanyadesJugador1 : t.Table.piloGuanyadesJugador2)!;
        Assert.True(pile.ActiveSelf);
        var shown = pile.GetComponent<Baralla.Engine.Image>()!.Sprite;
        Assert.Contains(shown, trick.Select(p => t.Table.Faces.getSprite(p.Card)));
    }
}
