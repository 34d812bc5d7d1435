/*
 * Checks that scores and achievements sent through the static PlayGames calls arrive at the right
 * entry of the local profile. Each test first sets up the game services on an empty in-memory
 * store, then reports, then reads the result back through LocalProfile. In the first test the
 * stored game mode picks the leaderboard; the others pass an id padded with white space.
 */
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

public sealed class LeaderboardChoiceTests
{
    private const string Single = GPSID.leaderboard_partidas_un_solo_jugador_ganadas;
    private const string Multi = GPSID.leaderboard_partidas_multijugador_ganadas;

    /// <summary>
    /// Modes 0 and 3 have no leaderboard, so for them the report is dropped and no overlay opens.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, Single)]
    [InlineData(2, Multi)]
    [InlineData(3, null)]
    public void The_stored_game_mode_chooses_the_leaderboard_to_report_to_and_to_show(int mode, string? expected)
    {
        var game = ServicesGame.Start(new MemoryPreferences());
        GamePref.saveGameMode(mode);

        PlayGames.reportScore(7);
        PlayGames.showLeaderBoardGameMode();
        game.Frame();

        // Goes through the whole catalogue, so a score that also landed on a wrong board would be
        // caught: 7 on the expected one, null elsewhere.
        foreach (var board in GameServiceCatalog.Leaderboards)
            Assert.Equal(board.Id == expected ? 7 : null, LocalProfile.GetLeaderboard(board).Best);
        if (expected == null)
        {
            Assert.Empty(game.OpenOverlays());
            return;
        }
        Assert.Equal([LeaderboardsOverlay.Name], game.OpenOverlays());
        var overlay = game.Runtime.Scene.Roots.Single(r => r.Name == LeaderboardsOverlay.Name);
        // The overlay opened by game mode shows the chosen board and leaves the others out.
        foreach (var board in GameServiceCatalog.Leaderboards)
            Assert.Equal(board.Id == expected, overlay.FindInSubtree("Leaderboard " + board.Id) != null);
    }

    [Theory]
    [InlineData(" lb.single.won", Single)]
    [InlineData("lb.single.won\t\n", Single)]
    [InlineData("  lb.multi.won  ", Multi)]
    public void Scores_reach_the_leaderboard_whatever_white_space_surrounds_its_id(string id, string board)
    {
        // Signing in comes first because reports are not recorded without it.
        ServicesGame.SignedInRuntime(new MemoryPreferences());

        PlayGames.reportScore(12, id);

        Assert.Equal(12, LocalProfile.GetLeaderboard(GameServiceCatalog.Find(board)!).Best);
    }

    [Fact]
    public void Achievement_ids_are_trimmed_as_well()
    {
        ServicesGame.SignedInRuntime(new MemoryPreferences());

        PlayGames.unlockArchievement("  " + GPSID.achievement_4_reyes + " ");
        PlayGames.unlockArchievementIncrement(GPSID.achievement_ganar_100 + "\t", 3);

        Assert.True(LocalProfile.GetAchievement(GameServiceCatalog.Find(GPSID.achievement_4_reyes)!).IsUnlocked);
        Assert.Equal(3, LocalProfile.GetAchievement(GameServiceCatalog.Find(GPSID.achievement_ganar_100)!).Steps);
    }
}
