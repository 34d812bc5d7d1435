/*
 * Plays the table through key presses alone: arrows and numbers choose a card, Enter or Space
 * plays it, E exchanges a trump with the turned card and H buys the look at the CPU's hand. Each
 * test stacks a deck, waits until the player may play, presses keys and then reads
 * KeyboardPlay.Chosen, the recorded match events or the coins. The later tests cover who gets the
 * keys when a button has the focus, when the hand has gaps, and when a dialog lies over the table.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Progress;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class KeyboardPlayTests
{
    /// <summary>
    /// Heights are measured from this resting Y, so a card that has not risen reads 0.
    /// </summary>
    private static readonly float Rest = Draggable.RestPosition.Y;

    private static KeyboardPlay Keys(TableFixture t) => t.Table.GetComponent<KeyboardPlay>()!;

    private static float Height(CardMono position) => position.Node.LocalPosition.Y - Rest;

    [Fact]
    public void LeftRightAndTheNumbers_ChooseACard_WhichRisesAndStaysUpWhileTheMouseMoves()
    {
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        var hand = t.Table.maJugador1;

        // With nothing chosen the first Right takes index 0. Three more go to 1, 2 and back to 0,
        // and Left from 0 wraps to 2.
        t.Press(Key.Right);
        Assert.Same(hand[0], Keys(t).Chosen);
        t.Press(Key.Right);
        t.Press(Key.Right);
        t.Press(Key.Right);
        Assert.Same(hand[0], Keys(t).Chosen); // round the end
        t.Press(Key.Left);
        Assert.Same(hand[2], Keys(t).Chosen);
        t.Press(Key.D2);
        Assert.Same(hand[1], Keys(t).Chosen);

        // The rise takes time, and the height is compared exactly, so the card must have finished
        // moving.
        t.Advance(0.3);
        Assert.Equal(KeyboardPlay.Lift, Height(hand[1]));
        Assert.Equal(0, Height(hand[0]));
        // The pointer wanders over the other cards: the magnifier follows it, the chosen card stays up.
        foreach (var other in new[] { hand[0], hand[2] })
        {
            var p = other.Node.Position;
            // The pointer reports screen coordinates, so the card's world position goes through
            // the camera first.
            t.Runtime.Pointer.ReportMove(t.Runtime.Camera.WorldToScreen(new Vector2(p.X, p.Y)));
            t.Advance(0.2);
            Assert.Equal(KeyboardPlay.Lift, Height(hand[1]));
        }
        Assert.Equal(0, Height(hand[0]));
        Assert.Equal(0, Height(hand[2]));
    }

    [Fact]
    public void EnterOrSpace_PlaysTheChosenCard_AndTheNextTrickKeepsItsPlace()
    {
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();

        // Nothing chosen yet: the first press chooses, it plays nothing.
        t.Press(Key.Enter);
        Assert.Empty(t.Events.Of("play"));
        t.Press(Key.D3);
        t.Press(Key.Space);
        Assert.Equal(C("3#4"), t.Events.Of("play").Single(e => e.Player == 1).Card);

        // The trick being resolved is not enough: the third position must also have its new card
        // before that card can be read.
        Assert.True(t.RunUntil(() => t.TricksResolved == 1 && t.Table.maJugador1[2].Node.ActiveInHierarchy, 10));
        t.UntilPlayerMayPlay();
        var refilled = t.Table.maJugador1[2].card;
        // No number is pressed this time. The choice belongs to the position, not to the card, so
        // Enter plays whatever was drawn into the third place.
        t.Press(Key.Enter);
        Assert.Equal(refilled, t.Events.Of("play").Last(e => e.Player == 1).Card);
    }

    [Fact]
    public void E_ExchangesTheSevenOfTrumps_AsATapWould_AndThePlayerStillPlays()
    {
        var deck = Build(C("1#12"), Hand("2#5", "1#7", "2#6"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();

        t.Press(Key.E);

        // The exchange is recorded only when it has been carried out, some time after the key, so
        // the test waits for the event.
        Assert.True(t.RunUntil(() => t.Events.Of("exchange").Any(), 5));
        Assert.Equal(C("1#7"), t.Table.cartaTrumfo!.card);
        Assert.Empty(t.Events.Of("play"));
        // The position that gave the 7 can be played from again, so the exchange has not used up
        // the player's turn.
        Assert.True(CanvasGame.IsClickable(t.Table.maJugador1[1]));
        // Once the 7 is given there is nothing more to exchange.
        t.Press(Key.E);
        t.Advance(3);
        Assert.Single(t.Events.Of("exchange"));
    }

    [Fact]
    public void E_GivesTheTwoOfTrumpsForATurnedSeven_WithFlightsRatherThanASuddenSwap()
    {
        var deck = Build(C("1#7"), Hand("2#5", "1#2", "2#6"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();

        t.Press(Key.E);
        // Right after the key the turned card is still the 7 while something is in flight; the
        // swap shows only once the exchange is recorded.
        Assert.Equal(C("1#7"), t.Table.cartaTrumfo!.card);
        Assert.Contains(t.Runtime.Scene.FindObjectsOfType<MoveEffect>(), m => m.isMoving);

        Assert.True(t.RunUntil(() => t.Events.Of("exchange").Any(), 5));
        Assert.Equal(C("1#2"), t.Table.cartaTrumfo.card);
        Assert.Equal(C("1#7"), t.Table.maJugador1[1].card);
    }

    /// <summary>
    /// The parameter names the case as well as the leader: 2 means the CPU leads, while 0 stands
    /// for the unsuitable turned card, with the player leading as seat 1.
    /// </summary>
    [Theory]
    [InlineData(2)] // the CPU opens
    [InlineData(0)] // the turned card is a 5, not worth the 7
    public void E_DoesNothing_WhenTheRuleDoesNotAllowAnExchange(int leader)
    {
        var player = Hand("2#5", "1#7", "2#6");
        var cpu = Hand("3#5", "3#6", "3#8");
        var turned = leader == 0 ? C("1#5") : C("1#12");
        // Build takes the leader's hand first, so the two hands change places when the CPU opens
        // and the player holds the 7 either way.
        var deck = leader == 2 ? Build(turned, cpu, player) : Build(turned, player, cpu);
        var t = TableFixture.Open(deck: deck, leader: leader == 2 ? 2 : 1);
        t.UntilPlayerMayPlay();

        t.Press(Key.E);
        t.Advance(3);

        Assert.Empty(t.Events.Of("exchange"));
        // The key must not fall back to playing the 7 either. Only the player's plays are checked,
        // since the CPU has played a card of its own when it leads.
        Assert.DoesNotContain(t.Events.Of("play"), e => e.Player == 1);
    }

    [Fact]
    public void H_BuysTheLookAtTheCpusHand()
    {
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1, coins: 60);
        t.UntilPlayerMayPlay();

        t.Press(Key.H);

        // The look costs 50 of the 60 coins.
        Assert.Equal(10, CoinsHelper.getCoins());
        // Any state past BeforeMove will do, as the test only needs to know that the cards began
        // to turn.
        Assert.All(t.Table.maJugador2.Take(3), p => Assert.NotEqual(FlipCardShow.State.BeforeMove, p.GetComponent<FlipCardShow>()!.state));
    }

    [Fact]
    public void Enter_PressesTheButtonThatTabPutInFocus_AndChoosingACardTakesTheKeyboardBack()
    {
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1, coins: 60);
        KeyboardFocus.Install(t.Runtime);
        t.UntilPlayerMayPlay();
        // A card is chosen first, so Enter has two possible targets: this card or the focused
        // button. The coins falling to 10 with no play recorded shows that the button wins.
        t.Press(Key.D1);

        // Round the table's buttons to the help: back, sound, then the help button.
        t.Press(Key.Tab);
        t.Press(Key.Tab);
        t.Press(Key.Tab);
        Assert.Equal("ButtonShowCards", t.Runtime.Keyboard.Focused?.Node.Name);
        t.Press(Key.Enter);
        Assert.Equal(10, CoinsHelper.getCoins());
        Assert.Empty(t.Events.Of("play"));

        // Gives the bought look time to finish, so that the player can choose and play again.
        t.Advance(2);
        t.Press(Key.Tab);
        Assert.NotNull(t.Runtime.Keyboard.Focused);
        t.Press(Key.D2);
        Assert.Null(t.Runtime.Keyboard.Focused);
        t.Press(Key.Enter);
        // Single also proves that the earlier Enter, pressed while the button had the focus, left
        // no play behind.
        Assert.Equal(C("2#6"), t.Events.Of("play").Single().Card);
    }

    // In the last tricks the hand thins out and leaves gaps: the numbers count the cards the player sees.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANumberThenEnter_PlaysTheCardSeenAtThatNumber_WhenTheLastTricksLeaveGaps(bool lastShown)
    {
        // The eight cards named here make four tricks, which is why the loop below ends after four
        // plays.
        var deck = Deals.Short(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "3#8"), C("4#1"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        var plays = 0;
        while (plays < 4)
        {
            t.UntilPlayerMayPlay();
            // Cards are ordered by the X of their parent, which is the left to right order the
            // player sees, and empty or hidden positions are left out. With only the first and
            // third positions filled, number 2 means the third.
            var shown = t.Table.maJugador1.Where(p => p.Node.ActiveInHierarchy && !p.card.IsEmpty)
                .OrderBy(p => p.Node.Parent!.Position.X).ToList();
            var k = lastShown ? shown.Count - 1 : 0;
            var wanted = shown[k].card;

            // The number keys follow one another, so D1 + k is the key for the card at index k:
            // with two cards shown, the last is k = 1 and the key is D2.
            t.Press(Key.D1 + k);
            t.Press(Key.Enter);

            // ElementAtOrDefault gives null when the keys played nothing, so the comparison fails
            // plainly instead of throwing.
            Assert.Equal(wanted, t.Events.Of("play").Where(e => e.Player == 1).ElementAtOrDefault(plays)?.Card);
            plays++;
            // Waiting until no card is clickable as well keeps the next round from starting on the
            // state left by this trick.
            Assert.True(t.RunUntil(() => t.TricksResolved == plays && !t.Table.maJugador1.Any(CanvasGame.IsClickable), 10));
        }
    }

    [Fact]
    public void NoKeyReachesTheTable_ThroughADialogOverIt()
    {
        var deck = Build(C("1#12"), Hand("2#5", "2#6", "3#4"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1, coins: 60);
        t.UntilPlayerMayPlay();
        // A bare canvas with a dim is enough to stand for a dialog; it has no buttons that could
        // take the keys themselves.
        var dialog = t.Runtime.Scene.AddRoot(Ui.Canvas("Dialog", 10));
        Ui.Dim(dialog);

        t.Press(Key.D1);
        t.Press(Key.Enter);
        t.Press(Key.H);

        Assert.Null(Keys(t).Chosen);
        Assert.Empty(t.Events.Of("play"));
        // The 60 coins would have paid for the look, so an unchanged sum means that H was held
        // back and not merely refused for its price.
        Assert.Equal(60, CoinsHelper.getCoins());
    }
}
