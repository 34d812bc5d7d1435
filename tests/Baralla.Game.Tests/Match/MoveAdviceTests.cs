/*
 * Provokes moves that the table refuses and checks which advice MoveAdvice gives. Drag and
 * TapOnScreen send real pointer reports through the camera, with a tick after each step, so the
 * moves pass through the same input as a player's. The tests then read Told, the list of advice
 * given so far, which must not grow when the same kind of mistake is repeated. The advice on the 7
 * is also remembered in the preferences, beyond the match.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

/// <summary>A move that does nothing says why, once a match for each kind; a tap that exchanged the 7 says so once.</summary>
public class MoveAdviceTests
{
    private static Vector2 ScreenOf(TableFixture t, Node n) => t.Runtime.Camera.WorldToScreen(new Vector2(n.Position.X, n.Position.Y));

    /// <summary>
    /// The piece is pressed at its centre, carried to the target in six equal steps and released
    /// there.
    /// </summary>
    private static void Drag(TableFixture t, Node piece, Vector2 to)
    {
        var from = ScreenOf(t, piece);
        t.Runtime.Pointer.ReportMove(from);
        t.Runtime.Pointer.ReportDown(from);
        t.Tick();
        for (var i = 1; i <= 6; i++)
        {
            // The 6f matters: whole-number division would give 0 until the last step, and the
            // piece would jump instead of being carried.
            t.Runtime.Pointer.ReportMove(Vector2.Lerp(from, to, i / 6f));
            t.Tick();
        }
        t.Runtime.Pointer.ReportUp(to);
        t.Tick();
    }

    private static void TapOnScreen(TableFixture t, Node piece)
    {
        var at = ScreenOf(t, piece);
        t.Runtime.Pointer.ReportMove(at);
        t.Runtime.Pointer.ReportDown(at);
        t.Tick();
        t.Runtime.Pointer.ReportUp(at);
        t.Tick();
    }

    private static MoveAdvice Advice(TableFixture t) => t.Table.GetComponent<MoveAdvice>()!;

    private static bool ToastShows(TableFixture t) => t.Runtime.Scene.FindAllWithTag(Toasts.Tag).Count > 0;

    private static CardMono Holding(TableFixture t, string card) => t.PlayerCard(C(card));

    [Fact]
    public void A_card_tapped_out_of_turn_says_so_once_a_match()
    {
        var deck = Build(C("1#4"), Hand("3#5", "3#6", "3#8"), Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        // The CPU leads, so once the three cards are dealt there is a time when they are visible
        // but not clickable, which is when a tap is out of turn.
        Assert.True(t.RunUntil(() => t.Table.maJugador1.Take(3).All(p => p.Node.ActiveInHierarchy) && !CanvasGame.IsClickable(t.Table.maJugador1[0])));
        TapOnScreen(t, t.Table.maJugador1[0].Node);
        Assert.Equal([MoveAdvice.NotYourTurn], Advice(t).Told);
        Assert.True(ToastShows(t));

        // Waits until the first toast's time is over, so the second tap is not ignored merely
        // because a message is still showing. Told keeps its single entry.
        t.Advance(MoveAdvice.Seconds + 0.5);
        TapOnScreen(t, t.Table.maJugador1[1].Node);
        Assert.Equal([MoveAdvice.NotYourTurn], Advice(t).Told);
    }

    /// <summary>
    /// The rows differ in what is wrong: the 7 of trumps is dropped on a 4, a card that is no trump
    /// is dropped on the 12, and the right 7 is dropped while the CPU leads.
    /// </summary>
    public static TheoryData<string, string, int, string> RefusedExchanges() => new()
    {
        // Turned card, the card dropped on it, who leads, what is said.
        { "1#4", "1#7", 1, MoveAdvice.ExchangeTurnedCard },
        { "1#12", "2#5", 1, MoveAdvice.ExchangeWrongCard },
        { "1#12", "1#7", 2, MoveAdvice.ExchangeNotLeading },
    };

    [Theory]
    [MemberData(nameof(RefusedExchanges))]
    public void A_card_the_turned_card_refuses_says_why(string turned, string dropped, int leader, string said)
    {
        var player = Hand(dropped, "3#5", "3#6");
        var cpu = Hand("2#6", "2#8", "4#5");
        var t = TableFixture.Open(deck: leader == 1 ? Build(C(turned), player, cpu) : Build(C(turned), cpu, player), leader: leader);
        t.UntilPlayerMayPlay();
        // When the CPU leads, its card must be down and any exchange finished, or the drop would
        // meet a table still in motion.
        if (leader == 2)
            Assert.True(t.RunUntil(() => t.Table.LeadIsDown && !t.Table.IsExchanging));
        Drag(t, Holding(t, dropped).Node, ScreenOf(t, t.Table.cartaTrumfo!.Node));
        Assert.Equal([said], Advice(t).Told);
        // The refused card must also leave the turned card as it was.
        Assert.Equal(C(turned), t.Table.cartaTrumfo.card);
    }

    [Fact]
    public void A_card_dropped_where_nothing_takes_it_says_where_to_drop_it_and_a_played_card_says_nothing()
    {
        var t = TableFixture.Open(deck: Build(C("1#4"), Hand("3#5", "3#6", "3#8"), Hand("2#5", "2#6", "2#8")), leader: 1);
        t.UntilPlayerMayPlay();
        // A point at the side of the table where no drop zone takes the card; the centre, used
        // below, plays it.
        Drag(t, Holding(t, "3#5").Node, t.Runtime.Camera.WorldToScreen(new Vector2(-6.2f, -1.2f)));
        Assert.Equal([MoveAdvice.DropNowhere], Advice(t).Told);

        Drag(t, Holding(t, "3#6").Node, t.Runtime.Camera.WorldToScreen(Vector2.Zero));
        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 10));
        // The list still holds only the earlier advice, so a card that was played adds none.
        Assert.Equal([MoveAdvice.DropNowhere], Advice(t).Told);
    }

    [Fact]
    public void The_first_tap_that_exchanges_the_7_explains_it_and_never_again()
    {
        var deck = Build(C("1#12"), Hand("1#7", "2#5", "2#6"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        t.Tap(Holding(t, "1#7"));
        Assert.Equal([MoveAdvice.SevenExchanged], Advice(t).Told);
        Assert.True(ToastShows(t));
        Assert.Equal(1, t.Prefs.GetInt(MoveAdvice.SevenExplainedKey));

        // The key is set before the second table opens, as if an earlier match had explained the
        // exchange, so the same tap now says nothing.
        var again = TableFixture.Open(deck: deck, leader: 1, before: p => p.SetInt(MoveAdvice.SevenExplainedKey, 1));
        again.UntilPlayerMayPlay();
        again.Tap(again.PlayerCard(C("1#7")));
        Assert.Empty(Advice(again).Told);
    }
}
