/*
 * Plays seeded matches at the different animation speeds to show that speed changes only timing
 * and display, never the course of play. TableFixture opens a table on its own clock, and RunUntil
 * advances it until a condition holds or a limit is reached. In whole matches an AutoplayBot with
 * its own seeded Random makes the moves, so two runs with equal seeds can be compared as text.
 */
using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

public class AnimationSpeedTests
{
    /// <summary>
    /// Gives twelve cases: seeds 1 to 6, each with 3 and with 4 cards.
    /// </summary>
    public static TheoryData<int, int> Matches()
    {
        var data = new TheoryData<int, int>();
        foreach (var ncartes in new[] { 3, 4 })
            for (var seed = 1; seed <= 6; seed++)
                data.Add(seed, ncartes);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void OneSeed_PlaysTheSameMatch_AtEverySpeed(int seed, int ncartes)
    {
        var normal = Transcript(seed, ncartes, AnimationSpeed.Normal, out var normalSeconds);
        // The durations feed the ratio check below: if the normal match takes 100 seconds, the
        // fast one must take between 45 and 60.
        var fast = Transcript(seed, ncartes, AnimationSpeed.Fast, out var fastSeconds);
        var instant = Transcript(seed, ncartes, AnimationSpeed.Instant, out _);

        Assert.Equal(normal, fast);
        Assert.Equal(normal, instant);
        // Fast really is about twice as fast, not the same match with quicker cards.
        Assert.InRange(fastSeconds / normalSeconds, 0.45, 0.6);
    }

    [Fact]
    public void AtTheInstantPace_NoCardEverFlies_AndEachShowsWhereItLands()
    {
        var t = TableFixture.Open(seed: 3, speed: AnimationSpeed.Instant);
        var table = t.Table;
        table.AddComponent<AutoplayBot>().Random = new Random(3);
        // Both results are gathered outside the condition, so a single bad moment during the match
        // is still known at the end.
        var flying = 0;
        var shownFaces = true;
        Assert.True(t.RunUntil(() =>
        {
            flying += t.Runtime.Scene.FindObjectsOfType<MoveEffect>().Count(m => m.isMoving);
            foreach (var position in table.maJugador1)
                // An exchange shows the swap before it makes it, at every speed.
                if (position.IsAlive && !table.IsExchanging && position.Node.ActiveInHierarchy && !position.card.IsEmpty && position.getImage() != table.getSprite(position))
                    shownFaces = false;
            return t.Events.Result != null;
        }, 400));

        Assert.Equal(0, flying);
        Assert.True(shownFaces, "a card in the hand showed another picture than its face");
    }

    [Theory]
    [InlineData(AnimationSpeed.Normal, 1.0)]
    [InlineData(AnimationSpeed.Fast, 0.5)]
    public void ADrawnCard_ReachesTheHand_AtThePaceOfTheTable(AnimationSpeed speed, double scale)
    {
        var t = TableFixture.Open(seed: 2, speed: speed);
        var first = t.Table.maJugador1[0];
        Assert.True(t.RunUntil(() => !first.card.IsEmpty, 10));
        // The clock starts when the card is assigned to its place, while its node is still hidden;
        // the node becoming active marks the arrival.
        var drawnAt = t.Now;
        Assert.True(t.RunUntil(() => first.Node.ActiveInHierarchy, 10));
        // The bounds scale with the pace: 0.5 to 1.0 at Normal, 0.25 to 0.5 at Fast.
        var arrival = t.Now - drawnAt;

        // A flight of a few hundred design pixels at 15 units a second, then the half-second turn.
        Assert.InRange(arrival, 0.5 * scale, 1.0 * scale);
    }

    [Fact]
    public void TheSpeed_IsReadWhenTheTableOpens_AndAnythingUnknownInTheStoreIsNormal()
    {
        var t = TableFixture.Open(seed: 1, speed: AnimationSpeed.Fast);
        t.Tick();
        Assert.Equal(AnimationSpeed.Fast, t.Table.Pace.speed);
        // The table's own pace was checked first, because from here the stored value is
        // overwritten, first with an unknown number and then with a string where a number belongs.
        t.Prefs.SetInt(PlayOptions.ANIMATION_SPEED, 7);
        Assert.Equal(AnimationSpeed.Normal, PlayOptions.GetAnimationSpeed());
        t.Prefs.SetString(PlayOptions.ANIMATION_SPEED, "fast");
        Assert.Equal(AnimationSpeed.Normal, PlayOptions.GetAnimationSpeed());
    }

    private static string Transcript(int seed, int ncartes, AnimationSpeed speed, out double seconds)
    {
        var t = TableFixture.Open(seed, ncartes, speed: speed);
        var stream = new MemoryStream();
        // The stream outlives the transcript, which is disposed before the bytes are read so that
        // its output is complete.
        using (var transcript = new MatchTranscript(stream, ownsStream: false))
        {
            CanvasGame.Observer = transcript;
            // The bot's seed depends only on the match seed, never on the speed; otherwise its
            // choices would differ between the runs being compared.
            t.Table.AddComponent<AutoplayBot>().Random = new Random(seed * 31);
            var start = t.Now;
            Assert.True(t.RunUntil(() => t.Runtime.Screens.CurrentName == SceneManagerMirot.FinishScene, 400), $"the match at {speed} did not end");
            seconds = t.Now - start;
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
