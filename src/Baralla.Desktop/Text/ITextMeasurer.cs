namespace Baralla.Desktop;

/// <summary>Text metrics in design pixels, for the layout.</summary>
public interface ITextMeasurer
{
    /// <summary>How wide one line of <paramref name="text"/> is at font size <paramref name="size"/>.</summary>
    float Width(string text, float size, bool bold);

    /// <summary>Distance from one line's top to the next at normal line spacing.</summary>
    float LineHeight(float size, bool bold);
}
