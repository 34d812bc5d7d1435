/*
 * Walks through the question asked before a match is left, from a seeded match already waiting for
 * the player's card. Press and Click drive the keyboard and the dialog's buttons, ticking so that
 * the result can be read at once, and Dialog finds the question among the scene's roots. The tests
 * then look at the current scene, the stored counters and the recorded events.
 */
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;

namespace Baralla.Game.Tests.Match;

/// <summary>Escape, or the back button, during a match asks before abandoning it; an abandoned match records nothing.</summary>
public class LeaveMatchTests
{
    private static TableFixture Playing()
    {
        var t = TableFixture.Open(seed: 4);
        t.UntilPlayerMayPlay();
        return t;
    }

    /// <summary>
    /// A closed dialog can still be among the roots while it is being destroyed, so such a root
    /// counts as gone.
    /// </summary>
    private static Node? Dialog(TableFixture t) => t.Runtime.Scene.Roots.FirstOrDefault(r => r.Name == DialogConfirm.RootName && !r.IsBeingDestroyed);

    /// <summary>
    /// Down and up are reported on separate ticks, so one call is one whole key press and a second
    /// Escape is seen as new.
    /// </summary>
    private static void Press(TableFixture t, Key key)
    {
        t.Runtime.Keyboard.ReportKeyDown(key);
        t.Tick();
        t.Runtime.Keyboard.ReportKeyUp(key);
        t.Tick();
    }

    private static void Click(TableFixture t, string button)
    {
        Dialog(t)!.FindInSubtree(button)!.GetComponent<Button>()!.Click();
        t.Tick();
    }

    [Fact]
    public void Escape_asks_first_and_Escape_again_closes_the_question_and_the_match_goes_on()
    {
        var t = Playing();

        Press(t, Key.Escape);
        Assert.NotNull(Dialog(t));
        Assert.Equal(SceneManagerMirot.GameScene, SceneManagerMirot.loadedLevelName());

        Press(t, Key.Escape);
        Assert.Null(Dialog(t));
        Assert.Equal(SceneManagerMirot.GameScene, SceneManagerMirot.loadedLevelName());

        // The scene name alone would not show that play goes on, so a card is played and its trick
        // must be resolved.
        t.Tap(t.Table.maJugador1.First(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p)));
        Assert.True(t.RunUntil(() => t.TricksResolved == 1, 5));
    }

    [Fact]
    public void The_back_button_asks_too_and_keep_playing_stays()
    {
        var t = Playing();

        t.Table.Node.Find("ButtonBack")!.GetComponent<Button>()!.Click();
        t.Tick();
        Assert.NotNull(Dialog(t));

        Click(t, DialogConfirm.StayButton);
        Assert.Null(Dialog(t));
        Assert.Equal(SceneManagerMirot.GameScene, SceneManagerMirot.loadedLevelName());
    }

    [Fact]
    public void Leaving_abandons_the_match_and_records_nothing()
    {
        var t = Playing();
        // A card is played first, so the match that is left is really under way.
        t.Tap(t.Table.maJugador1.First(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p)));
        t.Advance(3);

        Press(t, Key.Escape);
        Click(t, DialogConfirm.LeaveButton);
        t.Tick();

        Assert.Equal(SceneManagerMirot.MainScene, SceneManagerMirot.loadedLevelName());
        // A loss or a draw must not be stored either, so all three counters stay at 0.
        foreach (var key in new[] { "win_matches1", "loose_matches1", "draw_matches1" })
            Assert.Equal(0, t.Prefs.GetInt(key));
        Assert.Empty(t.Events.Of("result"));
    }
}
