using System.Numerics;
using System.Runtime.CompilerServices;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// Draws labels: lays the text out (kept per label until its text, size, rectangle or the window scale
/// changes), rasterises it at the size it has on screen so it is crisp in any window, and sends the glyphs
/// through the node's transform.
/// </summary>
public sealed class LabelRenderer(FontLibrary fonts, GlyphSink sink)
{
    /// <summary>Steps per doubling of size for text whose node is scaled: an animated scale then reuses a
    /// few rasterised sizes instead of making glyphs for every frame's size.</summary>
    private const float ScaleStepsPerOctave = 8f;

    private readonly FontMeasurer _measurer = new(fonts);
    private readonly ConditionalWeakTable<Label, CachedLayout> _layouts = new();

    public void Draw(Label label, in ScreenTransform transform, float cameraScale)
    {
        if (string.IsNullOrEmpty(label.Text))
            return;
        var color = label.DrawColor;
        if (color.A <= 0.001f)
            return;
        var pixelScale = PixelScale(transform.VerticalScale, cameraScale);
        if (label.FontSize * pixelScale < 1.5f)
            return;
        var layout = LayoutOf(label, pixelScale);
        var font = fonts.Get(label.Bold, FontMeasurer.PixelSize(layout.FontSize, pixelScale));
        if (font == null)
            return;

        var rect = label.Node.LocalRect;
        var textColor = ToPremultiplied(color);
        var shadowColor = label.Shadow ? ToPremultiplied(label.ShadowColor with { A = label.ShadowColor.A * color.A }) : default;
        var shadowOffset = new Vector2(1, -1) * MathF.Max(1f, layout.FontSize * 0.06f);
        var toTextPixels = new Vector2(1f / pixelScale, -1f / pixelScale);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0)
                continue;
            var origin = layout.LineOrigin(i, rect, label.Alignment);
            if (label.Shadow)
            {
                sink.Transform = transform.Then(origin + shadowOffset, toTextPixels);
                font.DrawText(sink, line, Microsoft.Xna.Framework.Vector2.Zero, shadowColor);
            }
            sink.Transform = transform.Then(origin, toTextPixels);
            font.DrawText(sink, line, Microsoft.Xna.Framework.Vector2.Zero, textColor);
        }
    }

    /// <summary>Window pixels per design pixel to rasterise at: the window's own scale for text at its normal
    /// size, else the node's scale rounded to a step.</summary>
    public static float PixelScale(float nodeScale, float cameraScale)
    {
        if (MathF.Abs(nodeScale - cameraScale) <= cameraScale * 0.002f)
            return cameraScale;
        var steps = MathF.Round(MathF.Log2(MathF.Max(nodeScale, 1e-4f)) * ScaleStepsPerOctave);
        return MathF.Pow(2f, steps / ScaleStepsPerOctave);
    }

    internal static Microsoft.Xna.Framework.Color ToPremultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private TextLayout LayoutOf(Label label, float pixelScale)
    {
        var request = TextLayoutRequest.For(label);
        var cached = _layouts.GetOrCreateValue(label);
        if (cached.Layout != null && cached.PixelScale == pixelScale && cached.Request == request)
            return cached.Layout;
        _measurer.PixelScale = pixelScale;
        cached.Layout = TextLayout.Build(request, _measurer);
        cached.Request = request;
        cached.PixelScale = pixelScale;
        return cached.Layout;
    }

    private sealed class CachedLayout
    {
        public TextLayoutRequest Request;
        public float PixelScale;
        public TextLayout? Layout;
    }
}
