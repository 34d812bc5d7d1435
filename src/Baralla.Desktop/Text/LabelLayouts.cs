using System.Runtime.CompilerServices;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>A label's text as it is drawn: its layout and its lines shaped at the layout's pixel size.</summary>
public sealed class LabelLayout
{
    internal TextLayoutRequest Request;
    internal float PixelScale;

    public TextLayout Layout { get; internal set; } = null!;

    public ShapedText[] Lines { get; internal set; } = [];

    public int PixelSize { get; internal set; }
}

/// <summary>
/// Keeps each label's layout and shaped lines until its text, size, rectangle or the window scale changes,
/// so a frame of unchanged labels lays out and shapes nothing. Entries go with their labels.
/// </summary>
public sealed class LabelLayouts(FontLibrary fonts)
{
    private readonly FontMeasurer _measurer = new(fonts);
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();

    /// <summary>The label's layout at <paramref name="pixelScale"/> window pixels per design pixel; null when no
    /// font could be loaded.</summary>
    public LabelLayout? Of(Label label, float pixelScale)
    {
        var request = TextLayoutRequest.For(label);
        var cached = _layouts.GetOrCreateValue(label);
        if (cached.Layout != null && cached.PixelScale == pixelScale && cached.Request == request)
            return cached;
        var stack = fonts.Get(label.Bold);
        if (stack == null)
            return null;
        _measurer.PixelScale = pixelScale;
        var layout = TextLayout.Build(request, _measurer);
        var pixelSize = FontMeasurer.PixelSize(layout.FontSize, pixelScale);
        var lines = new ShapedText[layout.Lines.Count];
        for (var i = 0; i < lines.Length; i++)
            lines[i] = fonts.Shaper.Shape(layout.Lines[i], pixelSize, stack);
        cached.Layout = layout;
        cached.Lines = lines;
        cached.PixelSize = pixelSize;
        cached.Request = request;
        cached.PixelScale = pixelScale;
        return cached;
    }

    /// <summary>Lays out, shapes and rasterises a label's text as it would be drawn at <paramref name="pixelScale"/>,
    /// without drawing it, so its first frame on screen has nothing left to make.</summary>
    public void Warm(Label label, float pixelScale)
    {
        if (string.IsNullOrEmpty(label.Text) || Of(label, pixelScale) is not { } cached)
            return;
        foreach (var line in cached.Lines)
        {
            foreach (var g in line.Glyphs)
                fonts.Atlas.Get(fonts.Face(g.Face), g.Glyph, line.PixelSize);
        }
    }
}
