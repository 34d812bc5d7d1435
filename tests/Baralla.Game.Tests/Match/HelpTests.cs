/*
 * Exercises the paid look at the CPU's hand, and the sound switch, on a running table. Most tests
 * start from PlayerLeads, which stacks the deck, gives the player the lead and a chosen number of
 * coins, and returns once a card may be played. They then click buttonShowCards and read the
 * coins, the FlipCardShow states and the card images, moving game time on with Advance and
 * RunUntil. The bot test plays a whole seeded match instead and checks the sum of its spending at
 * the end.
 */
using Baralla.Autoplay;
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Progress;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class HelpTests
{
    private static TableFixture PlayerLeads(int coins)
    {
        var deck = Build(C("1#4"), Hand("2#5", "2#6", "2#8"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1, coins: coins);
        t.UntilPlayerMayPlay();
        return t;
    }

    /// <summary>
    /// One look costs 50 coins, so 49 and 50 are the two sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void TheHelpLooksUnavailableWhileTheCoinsAreFewerThanItsPrice(int coins, bool available)
    {
        var t = PlayerLeads(coins);
        var help = t.Table.buttonShowCards!;
        Assert.True(help.Node.ActiveInHierarchy);

        var face = help.Node.GetComponent<Image>()!.DrawColor;
        var label = help.Node.Find("Text")!.GetComponent<Label>()!.DrawColor;

        // The button counts as available only when both its face and its label are opaque; the
        // colour check below must agree with it.
        Assert.Equal(available, face.A > 0.95f && label.A > 0.95f);
        Assert.Equal(available, face.Equals(Theme.Gold));
    }

    [Fact]
    public void With49Coins_TheHelpShowsTheToastAndSpendsNothing()
    {
        var t = PlayerLeads(49);
        Assert.True(t.Table.buttonShowCards!.Node.ActiveInHierarchy);
        t.Table.buttonShowCards.Click();
        Assert.Equal(49, CoinsHelper.getCoins());
        var toast = t.Runtime.Scene.FindWithTag("Toast");
        Assert.NotNull(toast);
        Assert.Contains(toast!.GetComponentsInChildren<Label>(), l => l.Text == Idioma.getText("no_coins"));
        // A hand of three fills the first three positions, hence Take(3).
        Assert.All(t.Table.maJugador2.Take(3), p => Assert.Equal(FlipCardShow.State.BeforeMove, p.GetComponent<FlipCardShow>()!.state));
        Assert.True(CanvasGame.IsClickable(t.Table.maJugador1[0]));
        t.Advance(1.6);
        Assert.Null(t.Runtime.Scene.FindWithTag("Toast"));
        Assert.Equal(0, t.Prefs.GetInt(Grants.HELP_USES));
    }

    [Fact]
    public void A_bot_told_to_buy_the_help_buys_it_and_each_use_is_stored_with_its_price()
    {
        var t = TableFixture.Open(seed: 3, coins: 180);
        var bot = t.Table.AddComponent<AutoplayBot>();
        bot.Random = new Random(3);
        bot.HelpChance = 1;
        Assert.True(t.RunUntil(() => t.Runtime.Screens.CurrentName == SceneManagerMirot.FinishScene, 120));

        var uses = t.Prefs.GetInt(Grants.HELP_USES);
        Assert.Equal(3, uses);
        var won = t.Prefs.GetInt("win_matches1");
        // The 180 coins pay for three looks and leave 30, too few for a fourth; 10 more are added
        // if the match was won, so the end is 30 or 40.
        Assert.Equal(180 - 50 * uses + 10 * won, CoinsHelper.getCoins());
    }

    [Fact]
    public void With50Coins_TheHelpLeavesNone_TurnsTheCpusCards_AndGivesThePlayBackAfterTheReveal()
    {
        var t = PlayerLeads(50);
        t.Table.buttonShowCards!.Click();
        Assert.Equal(0, CoinsHelper.getCoins());
        Assert.False(t.Table.buttonShowCards.Node.ActiveSelf);
        Assert.False(CanvasGame.IsClickable(t.Table.maJugador1[0]));
        Assert.All(t.Table.maJugador2.Take(3), p => Assert.Equal(FlipCardShow.State.Go, p.GetComponent<FlipCardShow>()!.state));
        // The fourth position holds no card in a match of three, so it must not start turning with
        // the others.
        Assert.Equal(FlipCardShow.State.BeforeMove, t.Table.maJugador2[3].GetComponent<FlipCardShow>()!.state);

        t.Advance(0.5);
        // The card is looked up by its value, so the check does not depend on which position holds
        // it.
        Assert.Equal(t.Table.Faces.getSprite(C("3#5")), t.Table.maJugador2.Single(p => p.card.Equals(C("3#5"))).getImage());
        Assert.True(t.RunUntil(() => CanvasGame.IsClickable(t.Table.maJugador1[0]), 2));
        t.Advance(3);
        Assert.All(t.Table.maJugador2.Take(3), p => Assert.Equal(t.Table.getSpriteBack(), p.getImage()));
    }

    [Fact]
    public void WithTheSoundSwitchOff_NoSoundPlays_AndWithItOnTheFlightsAreHeard()
    {
        var quiet = PlayerLeads(0);
        var quietAudio = new RecordingAudio();
        // The recorder goes in once the player may play, so it hears the tap and what follows, not
        // the deal.
        quiet.Runtime.Platform.Audio = quietAudio;
        quiet.Tap(quiet.PlayerCard(C("2#5")));
        quiet.Advance(4);
        Assert.Empty(quietAudio.Played);

        var deck = Build(C("1#4"), Hand("2#5", "2#6", "2#8"), Hand("3#5", "3#6", "3#8"));
        var loud = TableFixture.Open(deck: deck, leader: 1, sound: true);
        var audio = new RecordingAudio();
        // Here the recorder is in place before the wait, so the sounds of the deal are recorded
        // too.
        loud.Runtime.Platform.Audio = audio;
        loud.UntilPlayerMayPlay();
        loud.Tap(loud.PlayerCard(C("2#5")));
        loud.Advance(4);
        Assert.Contains("flip", audio.Played);
    }
}
