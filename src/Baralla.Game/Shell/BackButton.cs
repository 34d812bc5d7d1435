using Baralla.Engine;
using Baralla.Progress;

namespace Baralla.Shell;

/// <summary>
/// The back key (Escape) and an optional on-screen back button: either quits the game or opens
/// <see cref="scene"/>, leaving an online room first. While a text field has the keyboard, Escape is its own.
/// </summary>
public sealed class BackButton : Component
{
    public bool isQuitOnBack;

    public string scene = SceneManagerMirot.MainScene;

    public Button? ButtonBack;

    protected override void Start() => ButtonBack?.OnClick.AddListener(DoBack);

    // Only a key press wakes it, and keys come with a frame of their own.
    protected override double NextDueTime => double.PositiveInfinity;

    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (keyboard.TextFocus == null && keyboard.WentDown(Key.Escape))
            DoBack();
    }

    public void DoBack()
    {
        if (isQuitOnBack)
        {
            if (!Runtime.Platform.IsEditor)
                Runtime.Platform.Display.Quit();
            return;
        }
        if (GamePref.getGameMode() == GamePref.PLAY_MULTIPLAYER && SceneManagerMirot.isInRoom?.Invoke() == true)
            SceneManagerMirot.leaveRoom?.Invoke();
        SceneManagerMirot.openSceneStatic(scene);
    }
}
