namespace Baralla.Engine;

/// <summary>A widget that runs its click action when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    /// <summary>Does what a click does; for keyboard shortcuts and for the autoplay bot.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }
}
