/*
 * Checks how SceneManagerMirot moves between screens, by game mode, by name and through a
 * ButtonPressEventTrigger. The constructor registers empty screens under the names the navigation
 * uses and opens "MainScene", so a test that expects no change expects that name. The usual path
 * is to ask for a screen, run a tick and compare loadedLevelName.
 */
using System.Numerics;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Game.Tests.Shell;

public class SceneManagerMirotTests : IDisposable
{
    private readonly TestGame _game = new();

    public SceneManagerMirotTests()
    {
        // "FinishGameScene" is not registered, and the test for a missing screen depends on that.
        foreach (var name in new[] { "MainScene", "GameScene", "MultiplayerScene", "ConfigGameScene" })
            _game.AddScreen(name);
        _game.Open("MainScene");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Modes 3 and 0 open no other screen here, yet the mode is still stored.
    /// </summary>
    [Theory]
    [InlineData(1, "GameScene")]
    [InlineData(2, "MultiplayerScene")]
    [InlineData(3, "MainScene")]
    [InlineData(0, "MainScene")]
    public void A_game_mode_is_stored_first_and_then_opens_its_screen(int mode, string opened)
    {
        SceneManagerMirot.goToScene(mode);
        // Gives the runtime a frame to carry out the change before the name is read.
        _game.Runtime.Tick(0.02f);

        Assert.Equal(mode, GamePref.getGameMode());
        Assert.Equal(opened, SceneManagerMirot.loadedLevelName());
    }

    [Fact]
    public void The_settings_screen_opens_by_its_name()
    {
        SceneManagerMirot.openSceneConfig();
        _game.Runtime.Tick(0.02f);

        Assert.Equal("ConfigGameScene", SceneManagerMirot.loadedLevelName());
    }

    [Fact]
    public void A_screen_that_does_not_exist_is_logged_and_the_current_one_stays()
    {
        // Created before the request so that the error is caught; the failed request must not
        // throw either.
        using var log = new LogCapture();

        SceneManagerMirot.openSceneStatic("FinishGameScene");
        _game.Runtime.Tick(0.02f);

        Assert.Equal("MainScene", SceneManagerMirot.loadedLevelName());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("FinishGameScene", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screen_names()
    {
        // Screens are opened by these strings, so a changed value would no longer match a
        // registered name. The lobby constant holds "MultiplayerScene", while
        // "GameSceneMultiplayer" is a screen name of its own.
        Assert.Equal(
            ["GameScene", "FinishGameScene", "ConfigGameScene", "MultiplayerScene", "GameSceneMultiplayer"],
            [SceneManagerMirot.GameScene, SceneManagerMirot.FinishScene, SceneManagerMirot.ConfigGameScene,
                SceneManagerMirot.GameSceneMultiplayerLobby, SceneManagerMirot.GameSceneMultiplayer]);
    }

    [Fact]
    public void Releasing_a_press_on_a_trigger_opens_its_screen()
    {
        _game.AddScreen("WithTrigger", root =>
        {
            root.AddComponent<Canvas>();
            // The size, the image and the canvas above give the simulated click something to land
            // on.
            var area = root.Add(new Node("Area") { LocalPosition = new Vector3(1, 1, 0), Size = new Vector2(1, 1) });
            area.AddComponent<Image>();
            area.AddComponent<ButtonPressEventTrigger>().SceneName = "ConfigGameScene";
        });
        _game.Open("WithTrigger");

        _game.Click(_game.Scene.Find("Area")!);

        Assert.Equal("ConfigGameScene", SceneManagerMirot.loadedLevelName());
    }
}
