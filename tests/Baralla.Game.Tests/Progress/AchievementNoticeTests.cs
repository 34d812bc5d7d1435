/*
 * Follows the achievement notice from an unlock to its end, once through a trick played on the
 * table and once through direct calls to PlayGames. Unlocks made together are shown one after
 * another through Current, and the notice's node is destroyed after the last. The helpers search
 * the scene afresh on each call, because a notice exists only while there is something to
 * announce.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Game.Tests.Match;
using Baralla.GameServices;
using Baralla.Kit;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Progress;

public class AchievementNoticeTests
{
    private static AchievementNotice? Notice(Runtime runtime) => runtime.Scene.FindObjectOfType<AchievementNotice>();

    /// <summary>
    /// Gives null when a step is missing, so an absent notice fails the comparison and does not
    /// throw.
    /// </summary>
    private static string? NoticeName(Runtime runtime) =>
        runtime.Scene.Find(AchievementNotice.RootName)?.FindInSubtree("Name")?.GetComponent<Label>()?.Text;

    [Fact]
    public void ATrickThatUnlocksAnAchievement_IsAnnouncedOnTheTable()
    {
        // The CPU opens with the 3 of cups and the player takes it with the ace: a trick of 21.
        var deck = Build(C("1#12"), Hand("2#3", "3#3", "4#3"), Hand("2#1", "2#6", "3#4"));
        // Leader 2 makes the CPU play first. Its 3 is worth 10 and the player's ace 11, which
        // makes the 21.
        var t = TableFixture.Open(deck: deck, leader: 2);
        PlayGames.InicioSesionStatic();
        t.UntilPlayerMayPlay();
        Assert.True(t.RunUntil(() => t.Table.LeadIsDown, 5));
        t.Tap(t.PlayerCard(C("2#1")));

        Assert.True(t.RunUntil(() => Notice(t.Runtime)?.Current != null, 5));
        Assert.Equal(GPSID.achievement_conseguir_21_puntos_en_una_ronda, Notice(t.Runtime)!.Current!.Id);
        Assert.Equal("A trick of 21", NoticeName(t.Runtime));
        // It informs only: a press where it shows reaches the table beneath.
        t.Advance(0.5);
        var card = t.Runtime.Scene.Find(AchievementNotice.RootName)!.FindInSubtree("Notice")!;
        // A hit may be a node deep inside a canvas, so its root is compared; hitting nothing
        // passes as well.
        var hit = t.Runtime.Pointer.Raycast(new Vector2(card.Position.X, card.Position.Y));
        Assert.NotEqual(AchievementNotice.RootName, hit == null ? null : RootOf(hit).Name);
    }

    [Fact]
    public void OnlyANewUnlock_IsAnnounced_SeveralTakeTurns_AndTheNoticeOutlivesAScreenChange()
    {
        var runtime = ServicesGame.SignedInRuntime(new MemoryPreferences());
        runtime.Screens.Register("A", _ => Ui.Canvas("A"));
        runtime.Screens.Register("B", _ => Ui.Canvas("B"));
        runtime.Screens.OpenNow("A");

        PlayGames.unlockArchievement(90, true); // the 65, 75 and 85 points achievements at once
        // One short of the hundred, so this achievement must stay out of the list collected below.
        PlayGames.unlockArchievementIncrement(GPSID.achievement_ganar_100, 99);
        runtime.Tick(1f / 60f);
        var seen = new List<string>();
        var notice = Notice(runtime)!;
        // The notice was found under screen A and the same object is watched under B, which shows
        // that the change does not destroy it.
        runtime.Screens.OpenNow("B");
        Assert.True(runtime.RunUntil(() =>
        {
            // This runs again and again while the same notice is up, so an id is added only when
            // it differs from the last one.
            if (notice.Current is { } now && (seen.Count == 0 || seen[^1] != now.Id))
                seen.Add(now.Id);
            return notice.Node.IsDestroyed;
        }, 30));

        Assert.Equal([
            GPSID.achievement_conseguir_65_puntos_en_una_partida,
            GPSID.achievement_conseguir_75_puntos_en_una_partida,
            GPSID.achievement_conseguir_85_puntos_en_una_partida,
        ], seen);
        // Three notices in turn take three times Seconds, with half a second to spare for frames;
        // shown together they would end far sooner.
        Assert.InRange(runtime.Clock.Time, 3 * AchievementNotice.Seconds, 3 * AchievementNotice.Seconds + 0.5);

        // Already unlocked: nothing new to say. The hundredth win completes the incremental one.
        PlayGames.unlockArchievement(90, true);
        runtime.Tick(1f / 60f);
        Assert.Null(Notice(runtime)?.Current);
        PlayGames.unlockArchievementIncrement(GPSID.achievement_ganar_100, 1);
        runtime.Tick(1f / 60f);
        Assert.Equal(GPSID.achievement_ganar_100, Notice(runtime)?.Current?.Id);
    }

    private static Node RootOf(Node node)
    {
        while (node.Parent != null)
            node = node.Parent;
        return node;
    }
}
