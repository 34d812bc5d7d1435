/*
 * Checks what the achievements and leaderboards overlays write on screen after known reports. Each
 * test starts a game on an in-memory store with a clock it sets, reports results through the
 * static PlayGames operations, opens an overlay and reads its labels by node name. The game has to
 * be started before anything is reported, because the static operations work on the running game.
 * Node names such as "Achievement " plus an id are therefore part of what these tests fix.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.I18n;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

public sealed class OverlayContentTests
{
    /// <summary>
    /// FixedTime takes this as UTC local time, so the expected date does not depend on the
    /// machine's time zone.
    /// </summary>
    private static readonly DateTime Monday = new(2025, 3, 3, 20, 15, 0);

    [Fact]
    public void The_achievements_list_shows_locked_unlocked_with_its_date_and_progress()
    {
        var store = new MemoryPreferences();
        // The language is stored before the start; the expected date below is formatted with the
        // Spanish culture to match.
        store.SetString(Idioma.IDIOMA, "es");
        var time = ServicesGame.FixedTime(Monday);
        var game = ServicesGame.Start(store, time: time);
        PlayGames.unlockArchievement(21, false);
        PlayGames.unlockArchievementIncrement(GPSID.achievement_ganar_100, 37);
        // The clock moves on after the unlock, so a row showing the day the overlay was opened (5
        // March) instead of the unlock day (3 March) fails.
        time.Advance(TimeSpan.FromDays(2));

        PlayGames.showArchivementsStatic();
        game.Frame();
        var overlay = Overlay(game, AchievementsOverlay.Name);

        var unlocked = Row(overlay, GPSID.achievement_conseguir_21_puntos_en_una_ronda);
        Assert.Equal(Idioma.getText("unlocked"), Text(unlocked, "State"));
        Assert.Equal(Monday.ToString("d", CultureInfo.GetCultureInfo("es")), Text(unlocked, "Date"));

        var counting = Row(overlay, GPSID.achievement_ganar_100);
        Assert.Equal(Idioma.getText("progress"), Text(counting, "State"));
        Assert.Equal("37 / 100", Text(counting, "Steps"));
        // 37 of 100 steps fill 0.37 of the bar's own width, compared to three decimals.
        Assert.Equal(0.37f * counting.Find("Bar")!.Size.X, counting.Find("BarFill")!.Size.X, 3);

        var locked = Row(overlay, GPSID.achievement_4_ases);
        Assert.Equal(Idioma.getText("locked"), Text(locked, "State"));
        // A locked row has no Date node at all, not an empty one.
        Assert.Null(locked.Find("Date"));
        Assert.Equal(Idioma.getText("ach_4aces_name"), Text(locked, "Name"));
        Assert.Equal(Idioma.getText("ach_4aces_desc"), Text(locked, "Description"));

        // Only the 21-point achievement counts as unlocked; the one at 37 of 100 steps does not.
        Assert.Equal("1 / 15", Text(overlay.FindInSubtree("Panel")!, "Count"));
    }

    [Fact]
    public void The_leaderboards_show_the_players_best_and_latest_scores()
    {
        var store = new MemoryPreferences();
        store.SetString(GamePref.USERNAME, "Marta");
        var game = ServicesGame.Start(store, time: ServicesGame.FixedTime(Monday));
        // The mode is saved before the reports because reportScore is given no leaderboard: these
        // scores land on the single-player board and leave the other empty.
        GamePref.saveGameMode(GamePref.PLAY_ALONE);
        foreach (var won in new[] { 1, 2, 3 })
            PlayGames.reportScore(won);

        game.Click("ButtonLeaderBoard");
        game.Frame();
        var overlay = Overlay(game, LeaderboardsOverlay.Name);

        Assert.Equal("Marta", Text(overlay.FindInSubtree("Panel")!, "Player"));
        var single = overlay.FindInSubtree("Leaderboard " + GPSID.leaderboard_partidas_un_solo_jugador_ganadas)!;
        Assert.Equal("3", Text(single, "Best"));
        // The latest report comes first: 1, 2, 3 were reported, so "Recent 0" holds 3 and "Recent
        // 2" holds 1.
        Assert.Equal(["3", "2", "1"], Enumerable.Range(0, 3).Select(i => Text(single, "Recent " + i.ToString(CultureInfo.InvariantCulture) + "/Score")));
        Assert.Null(single.Find("Recent 3"));
        var multi = overlay.FindInSubtree("Leaderboard " + GPSID.leaderboard_partidas_multijugador_ganadas)!;
        Assert.Equal(Idioma.getText("leaderboard_multi"), Text(multi, "Name"));
        Assert.Equal("–", Text(multi, "Best"));
        Assert.NotNull(multi.Find("NoScores"));
    }

    /// <summary>
    /// Single fails both when the overlay is absent and when two are open; a closed one that is
    /// still listed is skipped.
    /// </summary>
    private static Node Overlay(ServicesGame game, string name) => game.Runtime.Scene.Roots.Single(r => r.Name == name && !r.IsDestroyed);

    private static Node Row(Node overlay, string id) => overlay.FindInSubtree("Achievement " + id)!;

    /// <summary>
    /// The path may go down through children, as in "Recent 0/Score"; a missing node or label ends
    /// the test with a null reference.
    /// </summary>
    private static string Text(Node parent, string path) => parent.Find(path)!.GetComponent<Label>()!.Text;
}
