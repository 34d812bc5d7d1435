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
    public Action? onConfirm;

    public bool isShowing => Node.ActiveInHierarchy && !Node.IsBeingDestroyed;

    protected override void OnEnable() => BackStack.opened(this);

    protected override void OnDisable() => BackStack.closed(this);

    public void closeOnBack() => close();

    public void close() => Node.Destroy();

    public void confirm()
    {
        var action = onConfirm;
        onConfirm = null;
        close();
        action?.Invoke();
    }

    /// <summary>Asks over the screen of <paramref name="owner"/>; <paramref name="leave"/> runs if the player
    /// confirms. A question already open stays the one asked.</summary>
    public static DialogConfirm? open(Component owner, Action leave)
    {
        var scene = owner.Scene;
        if (scene == null)
            return null;
        foreach (var root in scene.Roots)
            if (root.Name == RootName && !root.IsBeingDestroyed && root.GetComponent<DialogConfirm>() is { } asked)
                return asked;
        var built = ConfirmDialog.Build();
        var dialog = built.GetComponent<DialogConfirm>()!;
        dialog.onConfirm = leave;
        scene.AddRoot(built);
        return dialog;
    }
}
