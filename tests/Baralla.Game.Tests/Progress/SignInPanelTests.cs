/*
 * Covers the sign-in corner in awkward moments, such as an answer that comes after its screen has
 * closed or a back end that throws on every call, and checks the catalogue of service ids against
 * its constants. The sign-in tests put their own client into PlayGames through ServicesGame.Start
 * and look at which of the two panel states is active. The catalogue test needs no running game.
 */
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.GameServices;

namespace Baralla.Game.Tests.Progress;

public sealed class SignInPanelTests
{
    [Fact]
    public void An_answer_after_its_screen_closed_is_still_taken_and_the_next_screen_shows_it()
    {
        var store = new MemoryPreferences();
        var client = new ScriptedServicesClient();
        var game = ServicesGame.Start(store, client);
        // Leaves the first screen while its sign-in is still waiting, so the callback fires with
        // that screen gone.
        game.Runtime.Screens.Open("OtherScene");
        game.Frame();

        client.Answer(true);

        // Success leaves the flag at 0; a stored 1 goes with the state after a failed sign-in.
        Assert.Equal(0, store.GetInt(PlayGames.AUTOMATIC_SIGN_IN));
        // OpenNow builds the screen at once, so the panel has to show the right state without
        // another frame.
        game.Runtime.Screens.OpenNow(ServicesGame.Screen);
        Assert.True(game.SignedInPanel.ActiveSelf);
        Assert.False(game.SignInButton.ActiveSelf);
    }

    [Fact]
    public void A_failing_back_end_is_logged_and_never_stops_the_game()
    {
        // Capturing begins before the start, because the client already throws while the game is
        // signing in.
        using var log = new Shell.LogCapture();
        var game = ServicesGame.Start(new MemoryPreferences(), new BrokenServicesClient());
        Logs.isDebug = true;

        // 101 points at the end of a match passes all five match limits, so the call really gets
        // as far as unlocking.
        PlayGames.unlockArchievement(101, true);
        PlayGames.reportScore(3, GPSID.leaderboard_partidas_multijugador_ganadas);
        PlayGames.showArchivementsStatic();
        game.Frame();

        // Getting here proves that no exception escaped; the button still showing means the
        // failure counts as signed out.
        Assert.True(game.SignInButton.ActiveSelf);
        Assert.Contains(log.Texts, l => l.Contains("service down", StringComparison.Ordinal));
    }

    [Fact]
    public void The_identifiers_are_all_registered_once_with_their_kinds_and_totals()
    {
        // Reads the constants by reflection, so an id added to GPSID without a catalogue entry
        // fails here, as does an entry without a constant.
        var constants = typeof(GPSID).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();

        Assert.Equal(17, constants.Count);
        Assert.Equal(constants.Order(), GameServiceCatalog.All.Select(e => e.Id).Order());
        Assert.Equal(17, GameServiceCatalog.All.Select(e => e.Id).Distinct().Count());
        // 17 ids less 2 leaderboards leaves 15 achievements; 13 are of the plain kind, and the
        // other two are counted in steps.
        Assert.Equal(13, GameServiceCatalog.All.Count(e => e.Kind == GameServiceKind.Achievement));
        Assert.Equal(100, GameServiceCatalog.Find(GPSID.achievement_ganar_100)!.TotalSteps);
        Assert.Equal(1000, GameServiceCatalog.Find(GPSID.achievement_ganar_1000)!.TotalSteps);
        Assert.Equal(2, GameServiceCatalog.Leaderboards.Count);
    }

    /// <summary>
    /// Every member throws, even the sign-in check, so no path through PlayGames can avoid the
    /// failure.
    /// </summary>
    private sealed class BrokenServicesClient : IGameServicesClient
    {
        private static InvalidOperationException Down() => new("service down");

        public void Activate(bool debugLogging) => throw Down();
        public void Authenticate(Action<bool> callback) => throw Down();
        public bool IsAuthenticated() => throw Down();
        public void ShowAllLeaderboards() => throw Down();
        public void ShowLeaderboard(string id) => throw Down();
        public void ShowAchievements() => throw Down();
        public void reportScore(long score, string id) => throw Down();
        public void Unlock(string id) => throw Down();
        public void Increment(string id, int steps) => throw Down();
    }
}
