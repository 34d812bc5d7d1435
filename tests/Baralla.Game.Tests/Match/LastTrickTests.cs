/*
 * Checks the view that brings back the two cards of the trick last collected, opened with L or by
 * holding the pointer down on a pile of won cards. AfterFirstTrick plays one trick from a stacked
 * deck and returns as soon as the table has a LastTrick, and PressPile does one half of a pointer
 * press. The expected cards come from the recorded "trick" events, whose sprites are compared with
 * those in the view.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Match;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class LastTrickTests
{
    private static TableFixture AfterFirstTrick()
    {
        // The player opens with the 5 of cups; the CPU, holding no cup, throws its cheapest card.
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "4#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("2#5")));
        Assert.True(t.RunUntil(() => t.Table.LastTrick != null, 10));
        return t;
    }

    /// <summary>
    /// One call presses or releases, so a full press takes two calls with game time between them.
    /// The pointer is moved over the pile first, and the tick lets the table handle the report.
    /// </summary>
    private static void PressPile(TableFixture t, Node pile, bool down)
    {
        var p = pile.Position;
        var at = t.Runtime.Camera.WorldToScreen(new Vector2(p.X, p.Y));
        t.Runtime.Pointer.ReportMove(at);
        if (down)
            t.Runtime.Pointer.ReportDown(at);
        else
            t.Runtime.Pointer.ReportUp(at);
        t.Tick();
    }

    [Fact]
    public void L_ShowsTheTwoCardsOfTheTrickJustCollected_UntilLAgain()
    {
        var t = AfterFirstTrick();
        var trick = t.Events.Of("trick").Single();
        var view = t.Table.LastTrickView!;
        Assert.False(view.IsShowing);

        t.Press(Key.L);

        Assert.True(view.IsShowing);
        // The event's Card is the one led and Other is the answer, so the view must keep the order
        // of play whoever won.
        Assert.Equal(t.Table.Faces.getSprite(trick.Card!), view.FirstCard!.Sprite);
        Assert.Equal(t.Table.Faces.getSprite(trick.Other!), view.SecondCard!.Sprite);
        // The player opened; the CPU's name goes under the answer, and the taker's name is in gold.
        Assert.Equal("CPU", view.SecondName!.Text);
        // The player led, so the first name is the player's and is in the winner's colour only
        // when seat 1 took the trick.
        Assert.Equal(trick.Winner == 1 ? view.WinnerInk : view.OtherInk, view.FirstName!.Color);
        t.Advance(2);
        Assert.True(view.IsShowing);
        t.Press(Key.L);
        Assert.False(view.IsShowing);
    }

    [Fact]
    public void APressOnAWonPile_ShowsTheLastTrick_ForAsLongAsThePressLasts()
    {
        var t = AfterFirstTrick();
        var view = t.Table.LastTrickView!;
        // A pile may appear a little after LastTrick is set, and only the taker has one after a
        // single trick, so the test waits for either and presses the one that is there.
        Assert.True(t.RunUntil(() => t.Table.piloGuanyadesJugador1!.ActiveInHierarchy || t.Table.piloGuanyadesJugador2!.ActiveInHierarchy, 5));
        var pile = t.Table.piloGuanyadesJugador1!.ActiveInHierarchy ? t.Table.piloGuanyadesJugador1 : t.Table.piloGuanyadesJugador2!;

        PressPile(t, pile, down: true);
        t.Advance(1);
        Assert.True(view.IsShowing);
        PressPile(t, pile, down: false);
        Assert.False(view.IsShowing);
    }

    [Fact]
    public void BeforeAnyTrickIsCollected_ThereIsNothingToShow_AndTheNextTrickReplacesTheShownOne()
    {
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "4#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        var view = t.Table.LastTrickView!;
        t.Press(Key.L);
        // With no trick collected the key must leave the view closed.
        Assert.False(view.IsShowing);

        t.Tap(t.PlayerCard(C("2#5")));
        Assert.True(t.RunUntil(() => t.Table.LastTrick != null, 10));
        var first = t.Table.LastTrick!;
        t.Press(Key.L);
        // The condition also drives the match: whenever it is checked it taps the player's first
        // live card, if there is one, until another trick has replaced the first.
        Assert.True(t.RunUntil(() =>
        {
            var live = t.Table.maJugador1.FirstOrDefault(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p) && !p.card.IsEmpty);
            if (live != null)
                t.Tap(live);
            return t.Table.LastTrick != first;
        }, 20));

        var second = t.Events.Of("trick").Last();
        // L is not pressed again, so the open view must have changed to the new trick by itself.
        Assert.True(view.IsShowing);
        Assert.Equal(t.Table.Faces.getSprite(second.Card!), view.FirstCard!.Sprite);
        Assert.Equal(t.Table.Faces.getSprite(second.Other!), view.SecondCard!.Sprite);
    }
}
