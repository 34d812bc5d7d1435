using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>What a label asks of the layout; equal requests give equal layouts, so this is also the cache key.</summary>
public readonly record struct TextLayoutRequest(
    string Text,
    float FontSize,
    bool Bold,
    float Width,
    float Height,
    bool Wrap,
    bool BestFit,
    float MinFontSize,
    float LineSpacing,
    bool Ellipsis = false)
{
    public static TextLayoutRequest For(Label label)
    {
        var size = label.Node.Size;
        return new(label.Text ?? "", label.FontSize, label.Bold, size.X, size.Y, label.Wrap, label.BestFit, label.MinFontSize, label.LineSpacing,
            label.Ellipsis);
    }
}
