using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Dialogs;

/// <summary>
/// The question asked before a match is abandoned: "keep playing" closes it, as does the back key, and
/// "leave" closes it and does what the back key would have done. It sits over the screen in a root of its
/// own, above the table's flying cards and below the toasts; one at a time.
/// </summary>
public sealed class DialogConfirm : Component, IBackClosable
{
    public const string RootName = "DialogLeaveMatch";
    public const string StayButton = "ButtonStay";
    public const string LeaveButton = "ButtonLeave";
    public const int SortOrder = 60;

    /// <summary>What "leave" does.</summary>
    public Action? OnConfirm;

    public bool IsShowing => Node.ActiveInHierarchy && !Node.IsBeingDestroyed;

    protected override void OnEnable() => BackStack.Opened(this);

    protected override void OnDisable() => BackStack.Closed(this);

    public void CloseOnBack() => Close();

    public void Close() => Node.Destroy();

    public void Confirm()
    {
        var action = OnConfirm;
        OnConfirm = null;
        Close();
        action?.Invoke();
    }

    /// <summary>Asks over the screen of <paramref name="owner"/>; <paramref name="leave"/> runs if the player
    /// confirms. A question already open stays the one asked.</summary>
    public static DialogConfirm? Open(Component owner, Action leave)
    {
        var scene = owner.Scene;
        if (scene == null)
            return null;
        foreach (var root in scene.Roots)
            if (root.Name == RootName && !root.IsBeingDestroyed && root.GetComponent<DialogConfirm>() is { } asked)
                return asked;
        var built = ConfirmDialog.Build();
        var dialog = built.GetComponent<DialogConfirm>()!;
        dialog.OnConfirm = leave;
        scene.AddRoot(built);
        return dialog;
    }
}
