namespace Baralla.Engine;

/// <summary>Marks a root of drawn interface; roots with a higher sort order draw on top (toasts, dialogs).</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>Fades a subtree and decides whether it catches the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False lets the pointer pass through this subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
