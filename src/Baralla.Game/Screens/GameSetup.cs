using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Navigation;

namespace Baralla.Screens;

/// <summary>Registers every screen of the game with a runtime.</summary>
public static class GameSetup
{
    public const string FirstScreen = "MainScene";

    /// <summary>Everything a new runtime needs before its first screen opens.</summary>
    public static void Initialize(Runtime runtime)
    {
        RouteEngineLog();
        RegisterScreens(runtime);
        KeyboardFocus.Install(runtime);
    }

    /// <summary>Sends what the runtime reports into the game's own log.</summary>
    public static void RouteEngineLog()
    {
        EngineLog.Warning = Logs.warn;
        EngineLog.ErrorSink = Logs.error;
    }

    public static void RegisterScreens(Runtime runtime)
    {
        runtime.Screens.Register(FirstScreen, MainScreen.Build);
        runtime.Screens.Register(SceneManagerMirot.GameScene, GameScreen.Build);
        runtime.Screens.Register(SceneManagerMirot.FinishScene, ResultScreen.Build);
        runtime.Screens.Register(SceneManagerMirot.ConfigGameScene, ConfigScreen.Build);
        runtime.Screens.Register(SceneManagerMirot.GameSceneMultiplayerLobby, LobbyScreen.Build);
        runtime.Screens.Register(SceneManagerMirot.GameSceneMultiplayer, OnlineTableScreen.Build);
    }
}
