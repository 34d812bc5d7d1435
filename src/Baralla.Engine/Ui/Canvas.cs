namespace Baralla.Engine;

/// <summary>Marks a root of drawn interface; roots with a higher sort order draw on top (toasts, dialogs).</summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            Node?.MarkChanged();
        }
    }
}

/// <summary>Fades a subtree and decides whether it catches the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (_alpha == value)
                return;
            _alpha = value;
            Node?.MarkChanged();
        }
    }

    /// <summary>False lets the pointer pass through this subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
