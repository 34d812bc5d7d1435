/*
 * Covers what happens when a player asks for achievements or leaderboards: signed in, the request
 * reaches the back end; signed out, it becomes a sign-in. The first two tests replace the back end
 * with one whose sign-in answers on demand, and the others use the local profile and its real
 * overlays. The overlay tests also follow BackStack, which has to point at the open overlay and be
 * empty again once it is gone.
 */
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Kit;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

public sealed class ShowRequestTests
{
    /// <summary>
    /// The ways to ask for a screen; the leaderboard of the mode needs a saved game mode first, so
    /// its entry sets one.
    /// </summary>
    public static TheoryData<string, Action> ShowOperations => new()
    {
        { "all leaderboards", PlayGames.showLeaderBoardStatic },
        { "one leaderboard", () => PlayGames.showLeaderBoard(GPSID.leaderboard_partidas_multijugador_ganadas) },
        { "leaderboard of the mode", () => { GamePref.saveGameMode(1); PlayGames.showLeaderBoardGameMode(); } },
        { "achievements", PlayGames.showArchivementsStatic },
    };

    [Theory]
    [MemberData(nameof(ShowOperations))]
    public void A_show_request_while_signed_out_signs_in_instead(string what, Action show)
    {
        var client = new ScriptedServicesClient();
        // This store keeps the game from signing in by itself at the start, so a waiting sign-in
        // seen later can only come from show().
        var game = ServicesGame.Start(AfterAFailedSignIn(), client);
        Assert.False(client.SignInWaiting);

        show();

        Assert.True(client.SignInWaiting, what);
        Assert.Empty(client.Shown);
        client.Answer(true);
        Assert.True(game.SignedInPanel.ActiveSelf);

        show();
        // Exactly one entry after the second request: the first one led to the sign-in and was not
        // replayed once that succeeded.
        Assert.Single(client.Shown);
    }

    [Theory]
    [InlineData("ButtonLeaderBoard", "leaderboards")]
    [InlineData("ButtonArchievements", "achievements")]
    public void The_panel_buttons_open_their_screen_or_sign_in_when_the_session_is_gone(string button, string screen)
    {
        var client = new ScriptedServicesClient();
        // On an empty store the game asks to sign in at its start, and the next line answers that
        // request.
        var game = ServicesGame.Start(new MemoryPreferences(), client);
        client.Answer(true);

        game.Click(button);
        Assert.Equal([screen], client.Shown);

        // The panel is still on screen, but the service no longer knows the player.
        var expired = new ScriptedServicesClient();
        // Swapping the client while the panel stays visible shows that a click asks the service
        // again and does not rely on what the panel displays.
        PlayGames.Client = expired;
        game.Click(button);
        Assert.True(expired.SignInWaiting);
        Assert.Empty(expired.Shown);
    }

    [Fact]
    public void Overlays_open_over_the_screen_one_at_a_time_and_close_with_escape_or_their_button()
    {
        var game = ServicesGame.Start(new MemoryPreferences());
        var screenRoot = game.Root;

        game.Click("ButtonArchievements");
        game.Frame();
        Assert.Equal([AchievementsOverlay.Name], game.OpenOverlays());
        // One row image per catalogue entry, found by the "Achievement " name prefix.
        Assert.Equal(GameServiceCatalog.Achievements.Count,
            game.Runtime.Scene.Roots.Single(r => r.Name == AchievementsOverlay.Name).GetComponentsInChildren<Image>(true)
                .Count(i => i.Node.Name.StartsWith("Achievement ", StringComparison.Ordinal)));

        // Clicked with the achievements still open: the new overlay takes the place of the old one
        // and does not stack on it.
        game.Click("ButtonLeaderBoard");
        game.Frame();
        Assert.Equal([LeaderboardsOverlay.Name], game.OpenOverlays());
        // The open overlay must be on top of the back stack, since that is what Escape closes.
        Assert.Same(BackStack.top, game.Runtime.Scene.Roots.Single(r => r.Name == LeaderboardsOverlay.Name).GetComponent<GameServicesOverlay>());

        game.PressEscape();
        Assert.Empty(game.OpenOverlays());
        Assert.Null(BackStack.top);
        // The same root object as before, so the screen beneath was neither rebuilt nor replaced.
        Assert.Same(screenRoot, game.Root);

        game.Click("ButtonArchievements");
        game.Frame();
        game.Click("ButtonClose");
        game.Frame();
        Assert.Empty(game.OpenOverlays());
        Assert.Same(screenRoot, game.Root);
    }

    [Fact]
    public void Leaving_the_screen_with_an_overlay_open_gives_the_back_key_back()
    {
        var game = ServicesGame.Start(new MemoryPreferences());
        game.Click("ButtonLeaderBoard");
        game.Frame();
        Assert.NotNull(BackStack.top);

        // The switch is seen after the next frame. An entry left on the back stack would make the
        // next screen's back key act on an overlay that no longer exists.
        game.Runtime.Screens.Open("OtherScene");
        game.Frame();

        Assert.Empty(game.OpenOverlays());
        Assert.Null(BackStack.top);
        Assert.Null(game.Runtime.Keyboard.TextFocus);
    }

    [Fact]
    public void An_unknown_leaderboard_shows_nothing()
    {
        var game = ServicesGame.Start(new MemoryPreferences());

        // Two kinds of wrong id: one that is not in the catalogue, and one that is but belongs to
        // an achievement.
        PlayGames.showLeaderBoard("lb.nothing");
        PlayGames.showLeaderBoard(GPSID.achievement_4_ases);
        game.Frame();

        Assert.Empty(game.OpenOverlays());
    }

    /// <summary>
    /// Preferences with both flags at 1, with which Start makes no sign-in request of its own.
    /// </summary>
    private static MemoryPreferences AfterAFailedSignIn()
    {
        var store = new MemoryPreferences();
        store.SetInt(PlayGames.IS_FIRST_TIME_AUTOMATIC, 1);
        store.SetInt(PlayGames.AUTOMATIC_SIGN_IN, 1);
        return store;
    }
}
