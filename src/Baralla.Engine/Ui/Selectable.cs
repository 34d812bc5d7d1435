namespace Baralla.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the widgets the pointer works: it tracks hover and press, tints the target graphic for the
/// state (fading over the colours' fade time) and remembers the last widget pressed as selected.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private float _fadeLength;
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>The graphic tinted for the state; the graphic on the same node when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                IsPointerDown = false;
        }
    }

    /// <summary>Whether Tab may bring the keyboard's focus here; off for widgets with keys of their own
    /// (the cards of a hand).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The screen's main action, where the first Tab lands.</summary>
    public bool FocusFirst { get; set; }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>True while this is the last widget the pointer pressed.</summary>
    public bool IsSelected => Node.Scene != null && ReferenceEquals(Runtime.Pointer.Selected, this);

    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    protected override void OnCreate() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        if (TargetGraphic != null)
            TargetGraphic.StateTint = Color.White;
        _shownState = (SelectionState)(-1);
    }

    // The tint of a state, and the fade to it, are looks only: a run without a window takes a change of
    // state in with the next frame it runs anyway.
    protected internal override double NextDueTime => double.PositiveInfinity;

    protected override void Update()
    {
        ApplyState(instant: false);
        if (_fadeElapsed < _fadeLength && TargetGraphic != null)
        {
            _fadeElapsed += (float)Runtime.Clock.DeltaTime;
            TargetGraphic.StateTint = Color.Lerp(_fadeFrom, _fadeTo, _fadeLength <= 0 ? 1 : _fadeElapsed / _fadeLength);
        }
    }

    /// <summary>Re-applies the tint of the current state at once (after the colours were changed).</summary>
    public void RefreshTint()
    {
        _shownState = (SelectionState)(-1);
        ApplyState(instant: true);
    }

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (state == _shownState || TargetGraphic == null)
            return;
        _shownState = state;
        var c = Colors;
        var tint = state switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Selected => c.Selected,
            _ => c.Normal,
        } * c.ColorMultiplier;
        if (instant || c.FadeDuration <= 0)
        {
            TargetGraphic.StateTint = tint;
            _fadeLength = 0;
            return;
        }
        _fadeFrom = TargetGraphic.StateTint;
        _fadeTo = tint;
        _fadeElapsed = 0;
        _fadeLength = c.FadeDuration;
    }

    public virtual void OnPointerEnter(PointerEvent e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEvent e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!_interactable)
            return;
        IsPointerDown = true;
        Runtime.Pointer.Selected = this;
    }

    public virtual void OnPointerUp(PointerEvent e) => IsPointerDown = false;
}
