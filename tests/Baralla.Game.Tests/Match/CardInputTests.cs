/*
 * Drives the card table with simulated pointer input and checks what drags, drops, double presses
 * and long presses do to cards, hand positions and match events. The table tests open a
 * TableFixture on a stacked deck and run it to the moment they need. They then call Press, MoveTo
 * and Release in that order; each ticks the runtime, so the input is handled before anything is
 * asserted. The pointer works in screen coordinates, which the ScreenOf helpers make from world
 * positions or design units. The last two tests need no table and drive DoubleClick and
 * LongPressEventTrigger on a bare Runtime.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Match;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class CardInputTests
{
    private static Vector2 ScreenOf(TableFixture t, Node n) => t.Runtime.Camera.WorldToScreen(new Vector2(n.Position.X, n.Position.Y));

    /// <summary>
    /// Design units are a hundredth of a world unit, so (-420, -60) becomes (-4.2, -0.6) in the
    /// world before the camera turns it into screen coordinates.
    /// </summary>
    private static Vector2 ScreenOfDesign(TableFixture t, float x, float y) => t.Runtime.Camera.WorldToScreen(new Vector2(x, y) / 100f);

    /// <summary>
    /// The move is reported before the press, so the button goes down with the pointer already over
    /// the target, and one tick handles both.
    /// </summary>
    private static void Press(TableFixture t, Vector2 at)
    {
        t.Runtime.Pointer.ReportMove(at);
        t.Runtime.Pointer.ReportDown(at);
        t.Tick();
    }

    /// <summary>
    /// Spreads the move over several frames so that the drag passes over what lies between, as a
    /// real one does. With 6 steps the pointer stands at 1/6, 2/6 and so on up to 6/6, which is
    /// exactly the target. The cast to float matters: integer division would give 0 until the last
    /// step.
    /// </summary>
    private static void MoveTo(TableFixture t, Vector2 to, int steps = 6)
    {
        var from = t.Runtime.Pointer.Position;
        for (var i = 1; i <= steps; i++)
        {
            t.Runtime.Pointer.ReportMove(Vector2.Lerp(from, to, i / (float)steps));
            t.Tick();
        }
    }

    private static void Release(TableFixture t)
    {
        t.Runtime.Pointer.ReportUp(t.Runtime.Pointer.Position);
        t.Tick();
    }

    private static void DragAndDrop(TableFixture t, Node piece, Vector2 to)
    {
        Press(t, ScreenOf(t, piece));
        MoveTo(t, to);
        Release(t);
    }

    /// <summary>
    /// Opens a match the player leads and returns at the point where a card may be played. The
    /// leader's hand goes first in Build, so the player's cards precede the CPU's here; tests with
    /// leader 2 swap the two hands.
    /// </summary>
    private static TableFixture PlayerLeads(string turned, params string[] playerCards)
    {
        var deck = Build(C(turned), Hand(playerCards), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        return t;
    }

    [Fact]
    public void ACardThePlayerMayNotPlay_DoesNotMoveWhenDragged()
    {
        var deck = Build(C("1#4"), Hand("2#5", "2#6", "2#8"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        // Waits only for the first card to show, not for UntilPlayerMayPlay, so the press falls
        // while the player may not play yet.
        Assert.True(t.RunUntil(() => t.Table.maJugador1[0].Node.ActiveInHierarchy));
        var piece = t.Table.maJugador1[0].Node;
        var before = piece.Position;
        Press(t, ScreenOf(t, piece));
        MoveTo(t, ScreenOfDesign(t, 0, 0));
        Assert.Equal(before, piece.Position);
        Release(t);
        Assert.Same(t.Table.maJugador1[0].Node, piece);
    }

    [Fact]
    public void ACardDroppedOnTheFelt_GoesBackToItsHandPosition()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var piece = t.Table.maJugador1[0].Node;
        var slot = piece.Parent;
        DragAndDrop(t, piece, ScreenOfDesign(t, -420, -60));
        // A dropped card needs some time to settle, so 0.3 s pass before its place is checked.
        t.Advance(0.3);
        Assert.Same(slot, piece.Parent);
        Assert.Equal(Draggable.RestPosition, piece.LocalPosition);
        Assert.Empty(t.Events.Of("play"));
        Assert.True(CanvasGame.IsClickable(t.Table.maJugador1[0]));
    }

    [Fact]
    public void ACardReleasedOverTheNextHandPosition_ChangesPlacesWithTheCardThere()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var first = t.Table.maJugador1[0].Node;
        var second = t.Table.maJugador1[1].Node;
        var firstSlot = first.Parent!;
        var secondSlot = second.Parent!;
        DragAndDrop(t, first, ScreenOf(t, secondSlot));
        t.Advance(0.3);
        Assert.Same(secondSlot, first.Parent);
        Assert.Same(firstSlot, second.Parent);
        Assert.Equal(Draggable.RestPosition, second.LocalPosition);
        // Only the parents change places. The card keeps its pos of 0 and its index in maJugador1,
        // so code that looks cards up by index still finds the same node after a reorder.
        Assert.Equal(0, first.GetComponent<Draggable>()!.pos);
        Assert.Same(t.Table.maJugador1[0].Node, first);
    }

    /// <summary>
    /// Dragging card 0 from slot 0 to slot 2 passes slot 1 on the way: card 1 moves back to slot 0,
    /// then card 2 to slot 1, giving the order 1, 2, 0. A plain swap of the two ends would leave
    /// card 1 in slot 1 and fail.
    /// </summary>
    [Fact]
    public void ACardDraggedAcrossTwoPositions_MovesEachCardItPassesOneStepBack()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var cards = t.Table.maJugador1.Take(3).Select(p => p.Node).ToArray();
        var slots = cards.Select(c => c.Parent!).ToArray();
        DragAndDrop(t, cards[0], ScreenOf(t, slots[2]));
        t.Advance(0.3);
        Assert.Same(slots[2], cards[0].Parent);
        Assert.Same(slots[0], cards[1].Parent);
        Assert.Same(slots[1], cards[2].Parent);
    }

    [Fact]
    public void ACardDroppedOnTheTable_IsPlayed_FlyingFromWhereItWasDropped()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var piece = t.Table.maJugador1[1].Node;
        Press(t, ScreenOf(t, piece));
        MoveTo(t, ScreenOfDesign(t, 30, 60));
        var dropPoint = piece.Position;
        t.Runtime.Pointer.ReportUp(t.Runtime.Pointer.Position);
        // The release is reported by hand rather than through Release, because a full frame would
        // carry the flight on. A tick of 0.0001 s starts it and leaves it practically at its
        // starting point, so the distance to the drop point can be checked.
        t.Runtime.Tick(0.0001f);
        var flying = t.Table.FlightLayer!.Children.Single(c => c.Name.StartsWith("Flying", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(dropPoint, flying.Position) < 0.3f);
        Assert.Equal(C("2#6"), t.Events.Of("play").Single().Card);
        // The hand card is hidden while the flying copy stands in for it.
        Assert.False(piece.ActiveSelf);
    }

    /// <summary>Follows the next flight to <paramref name="target"/> from its start to its landing: the places
    /// it aimed at, frame by frame (a flight aims at where its destination is).</summary>
    private static List<Vector3> AimsOfTheFlightTo(TableFixture t, Node target)
    {
        MoveEffect? move = null;
        // The condition also stores the mover it finds, so the loop below can follow that same
        // flight. It must be both moving and bound for this target, since other cards may be in
        // the air.
        Assert.True(t.RunUntil(() => (move = t.Runtime.Scene.FindObjectsOfType<MoveEffect>().FirstOrDefault(m => m.isMoving && m.desti == target)) != null, 10),
            "no card flew to the hand position");
        var aims = new List<Vector3>();
        while (move!.isMoving && !move.Node.IsDestroyed)
        {
            // Records the destination's position rather than the flying card's, before each tick,
            // so the first entry is the aim in the frame where the flight was found.
            aims.Add(target.Position);
            t.Tick();
        }
        return aims;
    }

    /// <summary>
    /// Works from the slot and not from the card in it, because the card's own position is what the
    /// callers are testing.
    /// </summary>
    private static Vector3 RestOf(Node slot) => new(slot.LocalToWorld(new Vector2(Draggable.RestPosition.X, Draggable.RestPosition.Y)), 0);

    [Fact]
    public void AfterAPlayByDrop_TheNextCardDrawnIntoThatPlaceFliesStraightToTheHand()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var piece = t.Table.maJugador1[1];
        var slot = piece.Node.Parent!;
        var drop = ScreenOfDesign(t, 30, 60);
        DragAndDrop(t, piece.Node, drop);
        var dropPoint = t.Runtime.Camera.ScreenToWorld(drop);

        // Three draws deal the player's hand, so the fourth is the one that refills it after the
        // trick.
        Assert.True(t.RunUntil(() => t.Events.Of("draw").Count(d => d.Player == 1) == 4, 10), "the trick never ended");
        var aims = AimsOfTheFlightTo(t, piece.Node);

        Assert.NotEmpty(aims);
        Assert.All(aims, aim => Assert.True(Vector3.Distance(RestOf(slot), aim) < 0.01f, $"the drawn card aimed at {aim}, not at its hand position {RestOf(slot)}"));
        // Guards against the place staying where the card was dropped: the aim must be more than
        // one world unit, or 100 design units, away from that point.
        Assert.True(Vector2.Distance(dropPoint, new Vector2(aims[0].X, aims[0].Y)) > 1f);
        Assert.Equal(Draggable.RestPosition, piece.Node.LocalPosition);
    }

    [Fact]
    public void AfterTheSevenOfTrumpsIsDroppedOnTheTable_TheTurnedCardFliesStraightToTheHand()
    {
        var t = PlayerLeads("1#1", "1#7", "2#5", "2#6");
        var seven = t.PlayerCard(C("1#7"));
        var slot = seven.Node.Parent!;
        // The 7 is let go on the table, not on the turned card, and this still leads to an
        // exchange because the player opens the trick.
        DragAndDrop(t, seven.Node, ScreenOfDesign(t, 30, 60));

        var aims = AimsOfTheFlightTo(t, seven.Node);

        Assert.NotEmpty(aims);
        Assert.All(aims, aim => Assert.True(Vector3.Distance(RestOf(slot), aim) < 0.01f, $"the turned card aimed at {aim}, not at the hand position {RestOf(slot)}"));
        Assert.True(t.RunUntil(() => t.Events.Of("exchange").Any(), 5));
        // The hand position stays the same object and only the card it holds changes, from 1#7 to
        // 1#1.
        Assert.Equal(C("1#1"), seven.card);
    }

    [Fact]
    public void ACardDroppedOnTheCpusOpeningCard_IsPlayed()
    {
        var deck = Build(C("1#4"), Hand("3#5", "3#6", "3#8"), Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        t.UntilPlayerMayPlay();
        Assert.True(t.RunUntil(() => t.Table.carta1Tirada!.Node.ActiveSelf, 3), "the CPU's lead never showed");

        DragAndDrop(t, t.PlayerCard(C("2#6")).Node, ScreenOf(t, t.Table.carta1Tirada!.Node));

        // The CPU's opening card is a play event too, so the count is limited to player 1.
        var play = Assert.Single(t.Events.Of("play"), p => p.Player == 1);
        Assert.Equal(C("2#6"), play.Card);
    }

    [Theory]
    [InlineData("1#1", "1#7", true)]  // the 7 of trumps takes a turned ace
    [InlineData("1#7", "1#2", true)]  // the 2 of trumps takes a turned 7
    [InlineData("1#5", "1#7", false)] // a turned 5 is not worth the 7
    [InlineData("1#1", "2#7", false)] // a 7 of another suit
    public void DroppingOnTheTurnedCard_ExchangesOnlyWhatTheRuleAllows_AndThePlayerStillPlays(string turned, string dropped, bool exchanges)
    {
        var t = PlayerLeads(turned, dropped, "2#5", "2#6");
        var piece = t.PlayerCard(C(dropped));
        DragAndDrop(t, piece.Node, ScreenOf(t, t.Table.cartaTrumfo!.Node));
        t.Advance(0.3);
        // An exchange swaps the two values: with 1#1 turned and 1#7 dropped, the turned place ends
        // with 1#7 and the hand with 1#1. A refused drop leaves both as they were. Unlike an
        // exchange by tapping, this one is complete within 0.3 s.
        Assert.Equal(exchanges ? C(dropped) : C(turned), t.Table.cartaTrumfo.card);
        Assert.Equal(exchanges ? C(turned) : C(dropped), piece.card);
        if (exchanges)
            Assert.Equal(t.Table.Faces.getSprite(C(turned)), piece.getImage());
        Assert.Equal(exchanges ? 1 : 0, t.Events.Of("exchange").Count());
        Assert.Empty(t.Events.Of("play"));
        Assert.True(CanvasGame.IsClickable(piece));
        Assert.True(t.Table.DropZoneTrunfo!.Enabled);
    }

    [Fact]
    public void DroppingTheSevenOnTheTurnedCard_DoesNothingWhenTheCpuOpenedTheTrick()
    {
        // The 7 and the turned ace would be a valid exchange if the player led; only leader 2
        // makes the difference here.
        var deck = Build(C("1#1"), Hand("3#5", "3#6", "3#8"), Hand("1#7", "2#5", "2#6"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        t.UntilPlayerMayPlay();
        var seven = t.PlayerCard(C("1#7"));
        DragAndDrop(t, seven.Node, ScreenOf(t, t.Table.cartaTrumfo!.Node));
        Assert.Equal(C("1#1"), t.Table.cartaTrumfo.card);
        Assert.Equal(C("1#7"), seven.card);
    }

    [Fact]
    public void TheStocksTopCard_SpringsBackWhereverItIsDropped()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var top = t.Table.cartaDraggable!.Node;
        var stock = top.Parent!;
        var rest = top.LocalPosition;
        DragAndDrop(t, top, ScreenOfDesign(t, 0, 0));
        t.Advance(0.3);
        Assert.Same(stock, top.Parent);
        // The card must return as the last child, not just to the same parent, to be on top of the
        // stock again.
        Assert.Same(top, stock.GetChild(stock.ChildCount - 1));
        Assert.Equal(rest, top.LocalPosition);
    }

    [Fact]
    public void ADrawWhileThePlayerHoldsTheStocksTopCard_TakesThatCardAndLeavesNoneOutside()
    {
        var t = PlayerLeads("1#4", "2#5", "2#6", "2#8");
        var top = t.Table.cartaDraggable!;
        var held = top.card;
        t.Tap(t.PlayerCard(C("2#5")));
        Press(t, ScreenOf(t, top.Node));
        MoveTo(t, ScreenOfDesign(t, -200, -100));
        // The held card hangs outside the pile during the drag: 41 cards are in the stock at this
        // point, which the 39 left after two draws confirms, and 40 of them are children of the
        // pile.
        Assert.Equal(40, t.Table.piloBaralla!.ChildCount);

        // Six draws deal the hands and two more follow the trick, all while the pointer still
        // holds the card.
        Assert.True(t.RunUntil(() => t.Events.Of("draw").Count() == 8, 8));
        // The drag goes on after its card has been drawn, so moving and releasing must cope with a
        // node that is gone and must not put it back in the pile.
        MoveTo(t, ScreenOfDesign(t, 100, 100));
        Release(t);
        t.Advance(1);

        // Indexes 0 to 5 are the deal, so index 6 is the first draw after the trick.
        var firstDraw = t.Events.Of("draw").ElementAt(6);
        Assert.Equal(held, firstDraw.Card);
        Assert.Equal(39, t.Table.StockCount);
        Assert.Equal(39, t.Table.piloBaralla.ChildCount);
        Assert.True(top.Node.IsDestroyed);
    }

    [Fact]
    public void TwoPressesCloseTogether_AreADoublePress_AndAThirdResetsTheCount()
    {
        var runtime = new Runtime();
        var click = runtime.Scene.AddRoot(new Node("n")).AddComponent<DoubleClick>();
        var fired = 0;
        click.onDoubleClick.AddListener(() => fired++);

        click.Press(10f);
        click.Press(10.4f);
        Assert.Equal(1, fired);

        click.Press(20f);
        // A gap of 0.4 s counted as a double press above, while 0.6 s does not.
        click.Press(20.6f);
        Assert.Equal(1, fired);
        click.Press(20.9f); // a third press within a second of the first only starts over
        Assert.Equal(0, click.clicked);
        click.Press(21.0f);
        click.Press(21.2f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void HoldingThePointerDown_FiresOneLongPressOnlyPastTheThreshold()
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(new Node("Canvas") { LocalScale = new Vector3(0.01f), Size = new Vector2(1280, 720) });
        var target = root.Add(new Node("Target") { Size = new Vector2(200, 200) });
        target.AddComponent<Image>();
        var longPress = target.AddComponent<LongPressEventTrigger>();
        var fired = 0;
        longPress.onLongPress.AddListener(() => fired++);
        var centre = runtime.Camera.WorldToScreen(Vector2.Zero);

        runtime.Pointer.ReportMove(centre);
        runtime.Pointer.ReportDown(centre);
        runtime.Advance(0.45);
        runtime.Pointer.ReportUp(centre);
        // Runs on to 0.95 s after the press, so a timer that the release failed to stop would fire
        // here and be caught.
        runtime.Advance(0.5);
        Assert.Equal(0, fired);

        runtime.Pointer.ReportDown(centre);
        // Holding for 2 s, several times the threshold, must still fire only once.
        runtime.Advance(2.0);
        Assert.Equal(1, fired);
        runtime.Pointer.ReportUp(centre);
        // Gives the release a frame of its own, so the next press starts a new hold instead of
        // sharing a tick with it.
        runtime.Tick(0.016f);
        runtime.Pointer.ReportDown(centre);
        runtime.Advance(0.6);
        Assert.Equal(2, fired);
    }
}
