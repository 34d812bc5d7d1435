/*
 * Plays from the first screen through a match and its result into the next match, sending only Tab
 * and Enter. A MatchEvents observer records what the table does, so the test can check the plays
 * and the score as well as the screen names. The two cases vary the animation speed and the number
 * of cards in hand.
 */
using Baralla.Engine;
using Baralla.Game.Tests.Match;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Screens;

/// <summary>The real screens, driven through the keyboard input and nothing else.</summary>
public class KeyboardMatchTests
{
    [Theory]
    [InlineData(AnimationSpeed.Instant, 3)]
    [InlineData(AnimationSpeed.Normal, 4)]
    public void AWholeMatch_ItsResult_AndTheNextMatch_ArePlayedWithTheKeyboardAlone(AnimationSpeed speed, int ncartes)
    {
        using var game = new TestGame();
        game.Preferences.SetInt(PlayOptions.ANIMATION_SPEED, (int)speed);
        game.Preferences.SetInt(GamePref.NCARTES, ncartes);
        GameSetup.Initialize(game.Runtime);
        game.Open(GameSetup.FirstScreen);
        // The clock is passed as a function, so each event can read the time at which it happens.
        // The observer is set before the match starts, or the first events would be missed.
        var events = new MatchEvents(() => game.Runtime.Clock.Time);
        CanvasGame.Observer = events;
        string Screen() => game.Runtime.Screens.CurrentName;

        // The first Tab lands on the main action of the screen.
        game.Press(Key.Tab);
        Assert.Equal("ButtonPlayCpu", game.Runtime.Keyboard.Focused?.Node.Name);
        game.Press(Key.Enter);
        Assert.Equal(SceneManagerMirot.GameScene, Screen());

        // At most 600 presses with 0.2 s after each, about 120 s of game time. A match that stalls
        // leaves the loop and fails the screen check below instead of hanging.
        for (var presses = 0; Screen() == SceneManagerMirot.GameScene && presses < 600; presses++)
        {
            game.Press(Key.Enter);
            game.Runtime.Advance(0.2);
        }
        Assert.Equal(SceneManagerMirot.FinishScene, Screen());
        Assert.NotNull(events.Result);
        // Player 1 makes 24 plays, half of the 48 that Won1 and Won2 must add up to.
        Assert.Equal(24, events.Of("play").Count(e => e.Player == 1));
        Assert.Equal(48, events.Result!.Value.Won1 + events.Result.Value.Won2);

        game.Press(Key.Tab);
        Assert.Equal("ButtonSiguiente", game.Runtime.Keyboard.Focused?.Node.Name);
        game.Press(Key.Enter);
        Assert.Equal(SceneManagerMirot.GameScene, Screen());
        game.Runtime.Advance(1);
        // The observer is still the first one, so a count of two shows that a new match began and
        // not just that its screen opened.
        Assert.Equal(2, events.Of("match").Count());
    }
}
