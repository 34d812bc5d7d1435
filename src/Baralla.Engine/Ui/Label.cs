namespace Baralla.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text drawn inside its node's rectangle. Sizes are design pixels.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 28f;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _bestFit;
    private float _minFontSize = 12f;
    private float _lineSpacing = 1f;
    private bool _ellipsis;
    private bool _shadow;
    private Color _shadowColor = new(0, 0, 0, 0.55f);
    private Color _highlightColor;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => SetLook(ref _text, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetLook(ref _fontSize, value);
    }

    public bool Bold
    {
        get => _bold;
        set => SetLook(ref _bold, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetLook(ref _alignment, value);
    }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetLook(ref _wrap, value);
    }

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => SetLook(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => SetLook(ref _minFontSize, value);
    }

    /// <summary>A line still wider than the rectangle (at the smallest size best fit allows) loses its end to
    /// "…", so a long name never runs out of its box.</summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set => SetLook(ref _ellipsis, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetLook(ref _lineSpacing, value);
    }

    /// <summary>A soft dark copy drawn behind the text, to keep it readable on a busy background.</summary>
    public bool Shadow
    {
        get => _shadow;
        set => SetLook(ref _shadow, value);
    }

    public Color ShadowColor
    {
        get => _shadowColor;
        set => SetLook(ref _shadowColor, value);
    }

    /// <summary>Filled behind each line of the text, as far as the line reaches (a selection); clear for none.</summary>
    public Color HighlightColor
    {
        get => _highlightColor;
        set => SetLook(ref _highlightColor, value);
    }

    public override string ToString() => $"Label({Node.Name}: \"{Text}\")";
}
