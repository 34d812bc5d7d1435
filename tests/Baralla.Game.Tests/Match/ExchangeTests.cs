/*
 * Checks the exchange of the 7 of trumps for the turned card, by the player's tap and by the CPU
 * when it opens a trick, and how it is timed against plays and draws. The tests stack a deck with
 * the leader's hand first, open a TableFixture on it and then read the recorded events, the game
 * time and the cards on the table. An exchange shows in stages, with the card values changing
 * before the pictures do, so the waits between assertions are part of what is tested.
 */
using Baralla.Match;
using Baralla.Rules;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class ExchangeTests
{
    [Fact]
    public void TappingTheSevenOfTrumpsAtATrickThePlayerOpens_ExchangesItAndThePlayerStillPlays()
    {
        var deck = Build(C("1#12"), Hand("1#7", "2#5", "2#6"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        var seven = t.PlayerCard(C("1#7"));
        var tappedAt = t.Now;
        t.Tap(seven);

        Assert.True(t.RunUntil(() => t.Events.Of("exchange").Any(), 5));
        // The tapped exchange takes 2.5 s; the two extra frames allow for time advancing in whole
        // ticks.
        Assert.InRange(t.Now - tappedAt, 2.5, 2.5 + 2 * TableFixture.Frame);
        Assert.Empty(t.Events.Of("play"));
        Assert.Equal(C("1#7"), t.Table.cartaTrumfo!.card);
        Assert.Equal(C("1#12"), seven.card);
        Assert.True(CanvasGame.IsClickable(seven));
        Assert.False(t.Table.buttonShowCards!.Node.ActiveSelf);
        Assert.False(t.Table.DropZoneTrunfo!.Enabled);

        // The values are already swapped, but the pictures follow later, so they are compared only
        // after another 0.6 s.
        t.Advance(0.6);
        Assert.Equal(t.Table.Faces.getSprite(C("1#7")), t.Table.cartaTrumfo.getImage());
        Assert.Equal(t.Table.Faces.getSprite(C("1#12")), seven.getImage());
        // The variable names a hand position, not a card: after the exchange it holds 1#12, so the
        // same tap now plays that card.
        t.Tap(seven);
        Assert.Equal(C("1#12"), t.Events.Of("play").Single().Card);
    }

    /// <summary>
    /// Each row gives the turned card, the leader and whether the stock is emptied first, and
    /// breaks one condition of the exchange.
    /// </summary>
    public static TheoryData<string, int, bool> SevenIsJustPlayed => new()
    {
        { "1#5", 1, false }, // a turned 5 is not worth taking
        { "1#12", 2, false }, // the CPU opened
        { "1#12", 1, true }, // the stock is empty
    };

    [Theory]
    [MemberData(nameof(SevenIsJustPlayed))]
    public void TheSameTap_PlaysTheSeven_WhenTheRuleDoesNotAllowTheExchange(string turned, int leader, bool emptyStock)
    {
        var player = Hand("1#7", "2#5", "2#6");
        var cpu = Hand("3#5", "3#6", "3#8");
        var deck = leader == 1 ? Build(C(turned), player, cpu) : Build(C(turned), cpu, player);
        if (emptyStock)
        {
            // One card left on the stock: the player leads a 5 the CPU can neither follow nor trump, takes
            // the last stock card and leads again with the stock gone.
            deck = Deals.Short(C(turned), player, cpu, C("4#1"));
        }
        var t = TableFixture.Open(deck: deck, leader: leader);
        t.UntilPlayerMayPlay();
        if (emptyStock)
        {
            t.Tap(t.PlayerCard(C("2#5")));
            // Six dealt cards plus one draw for each side after the trick make 8, which uses up
            // the stock.
            Assert.True(t.RunUntil(() => t.Events.Of("draw").Count() == 8, 8));
            t.UntilPlayerMayPlay();
            Assert.False(t.Table.StockHasCards);
        }
        t.Tap(t.PlayerCard(C("1#7")));
        // Takes the last play by player 1, since in the empty-stock case the 2#5 was played before
        // the 7.
        Assert.Equal(C("1#7"), t.Events.Of("play").Last(p => p.Player == 1).Card);
        // Waits longer than the 2.5 s an exchange by tap takes, so a late one would be noticed.
        t.Advance(3);
        Assert.Empty(t.Events.Of("exchange"));
    }

    [Fact]
    public void TheCpuOpeningWithTheSevenOfTrumps_ExchangesAfterOneSecond_AndPlaysAnotherCardMeanwhile()
    {
        var deck = Build(C("1#3"), Hand("1#7", "3#5", "3#6"), Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        t.UntilPlayerMayPlay();
        var start = t.Now;
        var sevenPosition = t.Table.maJugador2.Single(p => p.card.Equals(C("1#7")));
        // The wait above ends at the start of the trick even when the CPU leads, so its opening
        // card is not down yet and the timing can be measured from here.
        Assert.Empty(t.Events.Of("play"));

        Assert.True(t.RunUntil(() => t.Events.Of("play").Any(), 2));
        Assert.InRange(t.Now - start, 1.0, 1.0 + 2 * TableFixture.Frame);
        Assert.NotEqual(C("1#7"), t.Events.Of("play").Single().Card);
        // The position that held the 7 is hidden while its card is in flight, and shows again once
        // the exchange is over.
        Assert.False(sevenPosition.Node.ActiveSelf);
        // The exchange is made, and told, just before the play that goes with it.
        var exchange = t.Events.Of("exchange").Single();
        Assert.Equal((2, C("1#7"), C("1#3")), (exchange.Player, exchange.Card!, exchange.Other!));
        Assert.True(t.Events.All.IndexOf(exchange) < t.Events.All.IndexOf(t.Events.Of("play").Single()));

        // Its two flights end with the cards in each other's place.
        Assert.True(t.RunUntil(() => t.Table.cartaTrumfo!.card.Equals(C("1#7")), 4));
        // The 3.5 s are the 1 s before the CPU acts plus 2.5 s for the exchange.
        Assert.InRange(t.Now - start, 3.5, 3.5 + 2 * TableFixture.Frame);
        Assert.Equal(C("1#3"), sevenPosition.card);
        t.Advance(0.6);
        Assert.Equal(t.Table.Faces.getSprite(C("1#7")), t.Table.cartaTrumfo.getImage());
        Assert.True(sevenPosition.Node.ActiveSelf);
        // The CPU's new card must show its back, unlike the player's, which shows its face.
        Assert.Equal(t.Table.getSpriteBack(), sevenPosition.getImage());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerInTheFirstFrameOfACpuLedTrick_IsResolvedAgainstTheCpusOpeningCard(bool cpuExchangesFirst)
    {
        // Both hands lead to the same result: the player's 2#8 neither follows suit 3 nor trumps,
        // so the CPU's opening card wins whether or not an exchange comes first.
        var cpu = cpuExchangesFirst ? Hand("1#7", "3#5", "3#6") : Hand("3#4", "3#5", "3#6");
        var deck = Build(C("1#3"), cpu, Hand("2#5", "2#6", "2#8"));
        var t = TableFixture.Open(deck: deck, leader: 2);
        t.UntilPlayerMayPlay();
        // The same frame in which the trick started: the player's card goes before the CPU's, if it waits.
        t.Tap(t.PlayerCard(C("2#8")));

        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 5));
        var trick = t.Events.Of("trick").Single();
        var cpuLead = t.Events.Of("play").Single(p => p.Player == 2);
        Assert.Equal(cpuLead.Card, trick.Card);
        // An empty card here would mean the trick was resolved before the CPU's lead was in place.
        Assert.False(trick.Card!.IsEmpty);
        Assert.Equal(C("2#8"), trick.Other);
        Assert.Equal(2, trick.Winner);
    }

    [Fact]
    public void TheCpusExchangeWithOneStockCardLeft_FinishesBeforeTheDraws_SoNoCardIsHandedOutTwice()
    {
        // A single card is left on the stock when the first trick starts.
        var lastStockCard = C("4#1");
        var deck = Deals.Short(C("1#12"), Hand("1#7", "3#5", "3#6"), Hand("2#5", "2#6", "2#8"), lastStockCard);
        var t = TableFixture.Open(deck: deck, leader: 2);
        Assert.True(t.RunUntil(() => t.Events.Of("draw").Count() == 6));
        Assert.Equal(1, t.Table.StockCount);

        Assert.True(t.RunUntil(() => t.Events.Of("play").Any(p => p.Player == 2), 3));
        // Answers as soon as the CPU has played, while the exchange still has about 2.5 s of
        // flights to run, so the draws could overtake it if they did not wait.
        t.Tap(t.PlayerCard(C("2#8")));
        Assert.True(t.RunUntil(() => t.Events.Of("draw").Count() == 8, 8));

        var exchange = t.Events.Of("exchange").Single();
        var lastDraws = t.Events.Of("draw").Skip(6).ToList();
        Assert.True(exchange.Time <= lastDraws[0].Time, "a card was drawn before the exchange");
        Assert.Equal(lastStockCard, lastDraws[0].Card);
        // With the stock used up, the second draw takes the turned card. It must be the 7 the CPU
        // put there; 1#12 would mean the draw used the card from before the exchange, which would
        // then be in two places.
        Assert.Equal(C("1#7"), lastDraws[1].Card);
        Assert.False(lastDraws[1].Flag);

        t.Advance(1);
        // Gathers the cards in both hands and both won piles, leaving out empty positions, which
        // would otherwise count as duplicates of one another.
        var held = t.Table.maJugador1.Concat(t.Table.maJugador2).Select(p => p.card).Where(c => !c.IsEmpty).ToList();
        var all = held.Concat(CanvasGame.cartesGuanyadesJugador1).Concat(CanvasGame.cartesGuanyadesJugador2).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Contains(C("1#12"), held);
    }
}
