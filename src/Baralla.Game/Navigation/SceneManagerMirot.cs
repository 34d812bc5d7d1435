using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Navigation;

/// <summary>
/// The screen names and the ways to change screen. The static operations work from anywhere; the
/// instance forms are for buttons of a screen that carries the component.
/// </summary>
public sealed class SceneManagerMirot : Component
{
    public const string MainScene = "MainScene";
    public static readonly string GameScene = "GameScene";
    public static readonly string FinishScene = "FinishGameScene";
    public static readonly string ConfigGameScene = "ConfigGameScene";
    public static readonly string GameSceneMultiplayerLobby = "MultiplayerScene";
    public static readonly string GameSceneMultiplayer = "GameSceneMultiplayer";

    private static readonly RuntimeLocal<Func<bool>?> InRoomCheck = new(() => null);
    private static readonly RuntimeLocal<Action?> LeaveRoomCall = new(() => null);

    /// <summary>Whether the device is in a room of the multiplayer service; set by the online client.</summary>
    public static Func<bool>? IsInRoom
    {
        get => InRoomCheck.Value;
        set => InRoomCheck.Value = value;
    }

    /// <summary>Leaves the current room of the multiplayer service; set by the online client.</summary>
    public static Action? LeaveRoom
    {
        get => LeaveRoomCall.Value;
        set => LeaveRoomCall.Value = value;
    }

    public void openScene(string scene) => openSceneStatic(scene);

    public void openScene(int game) => goToScene(game);

    /// <summary>Closes the current screen and opens <paramref name="scene"/> at the end of this step. A name
    /// without a screen is logged and the current screen stays.</summary>
    public static void openSceneStatic(string scene)
    {
        var runtime = Runtime.Current;
        if (runtime == null || !runtime.Screens.IsRegistered(scene))
        {
            Logs.error("There is no screen called '" + scene + "'.");
            return;
        }
        runtime.Screens.Open(scene);
    }

    /// <summary>Stores the game mode, then opens its screen: 1 the table against the CPU, 2 the lobby.
    /// Any other mode is stored and changes nothing else.</summary>
    public static void goToScene(int game)
    {
        GamePref.saveGameMode(game);
        if (game == GamePref.PLAY_MULTIPLAYER)
        {
            openSceneStatic(GameSceneMultiplayerLobby);
        }
        else if (game == GamePref.PLAY_ALONE)
        {
            openSceneStatic(GameScene);
        }
    }

    public static void openSceneConfig()
    {
        openSceneStatic(ConfigGameScene);
    }

    /// <summary>The name of the screen that is open now.</summary>
    public static string loadedLevelName() => Runtime.Current?.Screens.CurrentName ?? "";
}
