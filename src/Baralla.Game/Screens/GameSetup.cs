using Baralla.Engine;

namespace Baralla;

/// <summary>Registers every screen of the game with a runtime.</summary>
public static class GameSetup
{
    public const string FirstScreen = "MainScene";

    /// <summary>Everything a new runtime needs before its first screen opens.</summary>
    public static void Initialize(Runtime runtime)
    {
        RouteEngineLog();
        RegisterScreens(runtime);
        Shell.KeyboardFocus.Install(runtime);
    }

    /// <summary>Sends what the runtime reports into the game's own log.</summary>
    public static void RouteEngineLog()
    {
        EngineLog.Warning = Shell.Logs.warn;
        EngineLog.ErrorSink = Shell.Logs.error;
    }

    public static void RegisterScreens(Runtime runtime)
    {
        runtime.Screens.Register(FirstScreen, Screens.MainScreen.Build);
        runtime.Screens.Register(Shell.SceneManagerMirot.GameScene, Screens.GameScreen.Build);
        runtime.Screens.Register(Shell.SceneManagerMirot.FinishScene, Screens.ResultScreen.Build);
        runtime.Screens.Register(Shell.SceneManagerMirot.ConfigGameScene, Screens.ConfigScreen.Build);
        runtime.Screens.Register(Shell.SceneManagerMirot.GameSceneMultiplayerLobby, Screens.LobbyScreen.Build);
        runtime.Screens.Register(Shell.SceneManagerMirot.GameSceneMultiplayer, Screens.OnlineTableScreen.Build);
    }
}
