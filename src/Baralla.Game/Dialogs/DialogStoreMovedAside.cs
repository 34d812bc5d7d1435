using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Dialogs;

/// <summary>
/// Tells the player that their saved game was damaged: the old file was kept under a new name and a fresh
/// profile was started. OK or the back key closes it. It sits over the screen in a root of its own, below
/// the toasts.
/// </summary>
public sealed class DialogStoreMovedAside : Component, IBackClosable
{
    public const string RootName = "DialogStoreMovedAside";
    public const string OkButton = "ButtonOK";
    public const int SortOrder = 60;

    /// <summary>Where the damaged file was kept.</summary>
    public string MovedTo = "";

    public bool IsShowing => Node.ActiveInHierarchy && !Node.IsBeingDestroyed;

    protected override void OnEnable() => BackStack.Opened(this);

    protected override void OnDisable() => BackStack.Closed(this);

    public void CloseOnBack() => Close();

    public void Close() => Node.Destroy();

    /// <summary>Opens the notice over the screen of <paramref name="owner"/>.</summary>
    public static DialogStoreMovedAside? Open(Component owner, string movedTo)
    {
        var scene = owner.Scene;
        if (scene == null)
            return null;
        var built = StoreMovedAsideDialog.Build(movedTo);
        scene.AddRoot(built);
        return built.GetComponent<DialogStoreMovedAside>();
    }
}
