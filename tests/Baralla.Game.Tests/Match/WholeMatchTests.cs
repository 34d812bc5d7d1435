/*
 * Plays matches on the real table, mostly with the autoplay bot, and checks them against the rules
 * of the game. The main test replays the recorded events, following the cards from the deck
 * through two model hands to the won piles. The others look at single moments: the deal, the card
 * faces, the stored hand size, a reopened table and the layout of the stock. The won lists are
 * static on CanvasGame and shared by successive tables, so they are read straight after the run
 * that filled them.
 */
using Baralla.Autoplay;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Rules;
using Baralla.Settings;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class WholeMatchTests
{
    /// <summary>
    /// Ten seeds for each hand size make 20 matches.
    /// </summary>
    public static TheoryData<int, int> Seeds()
    {
        var data = new TheoryData<int, int>();
        foreach (var ncartes in new[] { 3, 4 })
            for (var seed = 1; seed <= 10; seed++)
                data.Add(seed, ncartes);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ABotPlayedMatch_KeepsEveryCardInOnePlace_AndEndsAfterTheTrickThatCompletesTheDeck(int seed, int ncartes)
    {
        var t = TableFixture.Open(seed, ncartes);
        t.Table.AddComponent<AutoplayBot>().Random = new Random(seed);
        Assert.True(t.RunUntil(() => t.Events.Result != null, maxSeconds: 400), "the match did not end");
        // The extra half second lets a late event be recorded, which would break the check below
        // that the result comes last.
        t.Advance(0.5);

        var events = t.Events;
        var (points1, points2, won1, won2) = events.Result!.Value;
        Assert.Equal(48, won1 + won2);
        Assert.Equal(120, points1 + points2);
        var won = CanvasGame.cartesGuanyadesJugador1.Concat(CanvasGame.cartesGuanyadesJugador2).ToList();
        // The total of 48 alone would not notice a card counted twice while another is missing;
        // the distinct count does.
        Assert.Equal(48, won.Distinct().Count());
        Assert.Equal(points1, Puntuacio.recomptePunts(CanvasGame.cartesGuanyadesJugador1));

        // Follow every card from the deck through the hands to the won piles.
        var hands = new Dictionary<int, HashSet<Card>> { [1] = [], [2] = [] };
        // The turned card can change during the match, so the replay keeps its own copy and
        // updates it at an exchange.
        var turned = events.Trump!;
        var tricks = 0;
        var drawsSinceTrick = new List<MatchEvents.Event>();
        MatchEvents.Event? lastTrick = null;
        foreach (var e in events.All)
        {
            switch (e.Kind)
            {
                case "draw":
                    Assert.True(hands[e.Player].Add(e.Card!), $"{e.Card} drawn twice");
                    Assert.True(hands[e.Player].Count <= ncartes, "a hand grew past its size");
                    // The flag of a draw is true for a card from the stock; without it the card
                    // must be the one turned at that moment.
                    if (!e.Flag)
                        Assert.Equal(turned, e.Card);
                    drawsSinceTrick.Add(e);
                    break;
                // Card is what the player gives and Other what it takes. The hand keeps its size,
                // and the card given becomes the turned one for later draws and exchanges.
                case "exchange":
                    Assert.True(hands[e.Player].Remove(e.Card!), "an exchange gave a card not in the hand");
                    Assert.Equal(turned, e.Other);
                    Assert.True(hands[e.Player].Add(e.Other!));
                    turned = e.Card!;
                    break;
                case "play":
                    Assert.True(hands[e.Player].Remove(e.Card!), $"player {e.Player} played {e.Card}, which it did not hold");
                    Assert.Contains(e.Hand!, h => h.Card.Equals(e.Card) && h.Live);
                    break;
                case "trick":
                    // Draws are checked when the following trick arrives, since only then are they
                    // complete. Before the first trick they belong to the deal, which this test
                    // leaves out.
                    if (lastTrick != null)
                        AssertDrawsAfter(lastTrick, drawsSinceTrick);
                    drawsSinceTrick.Clear();
                    lastTrick = e;
                    tricks++;
                    Assert.Equal(Puntuacio.quiGuanya(e.Card!, e.Other!, turned.pal, e.Player), e.Winner);
                    Assert.Equal(e.Card!.getValor() + e.Other!.getValor(), e.Points);
                    break;
            }
        }
        // No trick follows the last one to check its draws, so it is done here: nothing may be
        // drawn after it.
        Assert.Empty(drawsSinceTrick);
        Assert.Equal(24, tricks);
        Assert.All(hands.Values, h => Assert.Empty(h));
        Assert.Equal(48, events.Of("draw").Count());
        // Exactly one draw in the match takes the turned card instead of one from the stock.
        Assert.Single(events.Of("draw"), d => !d.Flag);
        Assert.Equal("result", events.All[^1].Kind);
        Assert.Equal("trick", events.All[^2].Kind);
    }

    // After a trick the winner draws first; the trick that empties the stock gives the last stock card to the
    // winner and the turned card to the other player.
    private static void AssertDrawsAfter(MatchEvents.Event trick, List<MatchEvents.Event> draws)
    {
        // The last tricks draw nothing. With three cards a hand, 42 are left after the deal,
        // enough for 21 tricks, so the final three are played from the hand.
        if (draws.Count == 0)
            return;
        Assert.Equal(2, draws.Count);
        Assert.Equal(trick.Winner, draws[0].Player);
        Assert.NotEqual(trick.Winner, draws[1].Player);
        Assert.True(draws[0].Flag, "the winner took the turned card");
    }

    /// <summary>
    /// The stock count leaves out the turned card: 48 - 1 - 6 = 41 with three cards each, and 48 -
    /// 1 - 8 = 39 with four.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 41)]
    [InlineData(4, 8, 39)]
    public void TheDeal_TurnsTheFirstCard_AndGivesTheLeaderTheFirstCardOfEveryPass(int ncartes, int dealt, int stockAfter)
    {
        var t = TableFixture.Open(seed: 5, ncartes: ncartes, leader: 2);
        t.UntilPlayerMayPlay();
        var deck = t.Events.Deck;
        Assert.Equal(deck[0], t.Table.cartaTrumfo!.card);
        var draws = t.Events.Of("draw").ToList();
        Assert.Equal(dealt, draws.Count);
        // Cards are dealt from the end of the deck, while the turned one comes from its start.
        // With leader 2 the players then alternate 2, 1, 2, 1.
        Assert.Equal(deck[^1], draws[0].Card);
        Assert.Equal(Enumerable.Range(0, dealt).Select(i => i % 2 == 0 ? 2 : 1), draws.Select(d => d.Player));
        Assert.Equal(stockAfter, t.Table.StockCount);
        Assert.Equal(ncartes == 4, t.Table.ultimaCartaJugador1!.ActiveSelf);
        Assert.Equal(ncartes == 4, t.Table.ultimaCartaJugador2!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "french_")]
    [InlineData(1, "french_four_")]
    public void TheChosenFrenchFaces_ShowOnTheTable_WithTheFrenchBack(int fourColour, string prefix)
    {
        // The settings are written in the before callback so that they are in place when the table
        // opens and picks its faces.
        var t = TableFixture.Open(seed: 4, before: prefs =>
        {
            prefs.SetInt(GamePref.CARDS_TYPE, GamePref.CARDS_POCKER);
            prefs.SetInt(GamePref.CARDS_FOUR_COLOUR, fourColour);
        });
        t.UntilPlayerMayPlay();

        var trump = t.Table.cartaTrumfo!;
        var faces = t.Table.maJugador1.Where(p => p.Node.ActiveInHierarchy).Append(trump).Select(p => p.getImage()!.Name).ToList();
        // A digit must follow the prefix, so a four-colour name such as french_four_1_5 does not
        // pass for the plain french_ set.
        Assert.All(faces, name => Assert.Matches($"^{prefix}[1-4]_", name));
        Assert.Equal($"{prefix}{trump.card.pal}_{trump.card.numero}", trump.getImage()!.Name);
        Assert.Equal("back_french", t.Table.getSpriteBack()!.Name);
    }

    [Fact]
    public void AStoredHandSizeOtherThanThreeOrFour_PlaysTheUsualThree()
    {
        var t = TableFixture.Open(ncartes: 9);
        t.UntilPlayerMayPlay();
        Assert.Equal(3, t.Table.nCartesJugador);
        Assert.Equal(6, t.Events.Of("draw").Count());
    }

    [Fact]
    public void OpeningTheTableAgain_StartsWithEmptyWonLists()
    {
        var t = TableFixture.Open(seed: 3);
        t.Table.AddComponent<AutoplayBot>().Random = new Random(3);
        // Waiting until cards have been collected makes sure the lists are not empty already, or
        // the check after reopening would prove nothing.
        Assert.True(t.RunUntil(() => t.TricksResolved >= 2 && CanvasGame.cartesGuanyadesJugador1.Count + CanvasGame.cartesGuanyadesJugador2.Count > 0));
        t.Runtime.Screens.OpenNow(SceneManagerMirot.GameScene);
        t.Tick();
        Assert.Empty(CanvasGame.cartesGuanyadesJugador1);
        Assert.Empty(CanvasGame.cartesGuanyadesJugador2);
    }

    [Fact]
    public void TheStockIsLaidDiagonally_WithItsTopCardTheLastOfTheDeck()
    {
        var deck = Build(C("1#5"), Hand("2#1", "2#2", "2#3"), Hand("3#1", "3#2", "3#3"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.Tick();
        var stock = t.Table.piloBaralla!;
        // The wait ends when all but the turned card are laid. That has to be before the first
        // draw, which would take a card off the pile.
        Assert.True(t.RunUntil(() => stock.ChildCount == 47));
        Assert.Empty(t.Events.Of("draw"));
        Assert.Equal(47, stock.ChildCount);
        // The bottom of the pile is deck[1], since deck[0] is the turned card; child 46 is then
        // deck[47], the first to be drawn.
        Assert.Equal("Card" + deck[1].pal + "_" + deck[1].numero, stock.GetChild(0).Name);
        var first = stock.GetChild(0).LocalPosition;
        var last = stock.GetChild(46).LocalPosition;
        // There are 46 gaps between 47 cards, each a quarter unit right and down, so the top card
        // lies 11.5 units from the bottom one on both axes.
        Assert.Equal(46 * 0.25f, last.X - first.X, 3);
        Assert.Equal(-46 * 0.25f, last.Y - first.Y, 3);
        Assert.Equal(deck[^1], stock.GetChild(46).GetComponent<CardMono>()!.card);
    }
}
