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
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>A line still wider than the rectangle (at the smallest size best fit allows) loses its end to
    /// "…", so a long name never runs out of its box.</summary>
    public bool Ellipsis { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>A soft dark copy drawn behind the text, to keep it readable on a busy background.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.55f);

    public override string ToString() => $"Label({Node.Name}: \"{Text}\")";
}
