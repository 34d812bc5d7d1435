using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>Puts a dialog body that is shown and hidden on the back stack while it shows, so the back key
/// hides it (deciding nothing) instead of acting on the screen beneath.</summary>
public sealed class HideOnBack : Component, IBackClosable
{
    public bool IsShowing => Node.ActiveInHierarchy;

    public void CloseOnBack() => Node.SetActive(false);

    protected override void OnEnable() => BackStack.Opened(this);

    protected override void OnDisable() => BackStack.Closed(this);
}
