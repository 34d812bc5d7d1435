using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>Puts a dialog body that is shown and hidden on the back stack while it shows, so the back key
/// hides it (deciding nothing) instead of acting on the screen beneath.</summary>
public sealed class CloseOnBack : Component, IBackClosable
{
    public bool isShowing => Node.ActiveInHierarchy;

    public void closeOnBack() => Node.SetActive(false);

    protected override void OnEnable() => BackStack.opened(this);

    protected override void OnDisable() => BackStack.closed(this);
}
