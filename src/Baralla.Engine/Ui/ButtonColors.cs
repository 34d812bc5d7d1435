namespace Baralla.Engine;

/// <summary>The tints a button gives its graphic in each state, multiplied by <see cref="ColorMultiplier"/>,
/// and how long the change from one tint to the next takes.</summary>
public readonly record struct ButtonColors(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Selected,
    Color Disabled,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    public static ButtonColors Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
