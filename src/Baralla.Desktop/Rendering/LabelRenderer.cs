using System.Numerics;
using Baralla.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Baralla.Desktop;

/// <summary>
/// Draws labels: lays the text out and shapes its lines (kept per label until its text, size, rectangle or
/// the window scale changes), rasterises the glyphs at the size they have on screen so text is crisp in any
/// window, and sends one quad per glyph through the node's transform. A frame of unchanged labels shapes
/// nothing and allocates nothing.
/// </summary>
public sealed class LabelRenderer(FontLibrary fonts, GlyphTextures textures, QuadBatcher batcher, Texture2D? white = null)
{
    /// <summary>Steps per doubling of size for text whose node is scaled: an animated scale then reuses a
    /// few rasterised sizes instead of making glyphs for every frame's size.</summary>
    private const float ScaleStepsPerOctave = 8f;

    public LabelLayouts Layouts { get; } = new(fonts);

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
        var cached = Layouts.Of(label, pixelScale);
        if (cached == null)
            return;
        var layout = cached.Layout;
        var rect = label.Node.LocalRect;
        var textColor = ToPremultiplied(color);
        var shadowColor = label.Shadow ? ToPremultiplied(label.ShadowColor with { A = label.ShadowColor.A * color.A }) : default;
        var shadowOffset = new Vector2(1, -1) * MathF.Max(1f, layout.FontSize * 0.06f);
        var toTextPixels = new Vector2(1f / pixelScale, -1f / pixelScale);
        if (label.HighlightColor.A > 0.001f && white != null)
            DrawHighlight(label, layout, rect, transform, ToPremultiplied(label.HighlightColor with { A = label.HighlightColor.A * color.A }));
        for (var i = 0; i < cached.Lines.Length; i++)
        {
            var line = cached.Lines[i];
            if (line.Glyphs.Length == 0)
                continue;
            var origin = layout.LineOrigin(i, rect, label.Alignment);
            if (label.Shadow)
                DrawLine(line, transform.Then(origin + shadowOffset, toTextPixels), shadowColor);
            DrawLine(line, transform.Then(origin, toTextPixels), textColor);
        }
    }

    // One filled box per line, from the line's start to its end and over the line's height.
    private void DrawHighlight(Label label, TextLayout layout, RectF rect, in ScreenTransform transform, XnaColor color)
    {
        var pad = layout.FontSize * 0.08f;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            if (layout.Widths[i] <= 0)
                continue;
            var origin = layout.LineOrigin(i, rect, label.Alignment);
            // The origin is the line's top left in design pixels, y up.
            float x0 = origin.X - pad, x1 = origin.X + layout.Widths[i] + pad;
            float y0 = origin.Y + pad, y1 = origin.Y - layout.LineHeight - pad;
            batcher.Add(white!,
                Plain(transform, x0, y0, color), Plain(transform, x1, y0, color), Plain(transform, x1, y1, color), Plain(transform, x0, y1, color));
        }
    }

    private static VertexPositionColorTexture Plain(in ScreenTransform transform, float x, float y, XnaColor color)
    {
        var p = transform.Apply(new Vector2(x, y));
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, new XnaVector2(0.5f, 0.5f));
    }

    /// <summary>Prepares a label's text ahead of its first frame; see <see cref="LabelLayouts.Warm"/>.</summary>
    public void Warm(Label label, float pixelScale) => Layouts.Warm(label, pixelScale);

    /// <summary>Window pixels per design pixel to rasterise at: the window's own scale for text at its normal
    /// size, else the node's scale rounded to a step.</summary>
    public static float PixelScale(float nodeScale, float cameraScale)
    {
        if (MathF.Abs(nodeScale - cameraScale) <= cameraScale * 0.002f)
            return cameraScale;
        var steps = MathF.Round(MathF.Log2(MathF.Max(nodeScale, 1e-4f)) * ScaleStepsPerOctave);
        return MathF.Pow(2f, steps / ScaleStepsPerOctave);
    }

    internal static XnaColor ToPremultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // Glyphs land on whole pixels of the text's own grid, as a rasteriser without hinting expects.
    private void DrawLine(ShapedText line, in ScreenTransform transform, XnaColor color)
    {
        var atlas = fonts.Atlas;
        var size = atlas.PageSize;
        var uv = 1f / size;
        foreach (var g in line.Glyphs)
        {
            if (g.Glyph == 0)
                continue;
            var key = GlyphAtlas.KeyOf(g.Face, g.Glyph, line.PixelSize);
            if (!atlas.TryGet(key, out var slot))
                slot = atlas.Get(fonts.Face(g.Face), g.Glyph, line.PixelSize);
            if (slot.IsEmpty)
                continue;
            var x = MathF.Round(g.X) + slot.OffsetX;
            var y = line.Baseline + MathF.Round(g.Y) + slot.OffsetY;
            var u0 = slot.X * uv;
            var v0 = slot.Y * uv;
            var u1 = (slot.X + slot.Width) * uv;
            var v1 = (slot.Y + slot.Height) * uv;
            batcher.Add(textures[slot.Page],
                Corner(transform, x, y, u0, v0, color),
                Corner(transform, x + slot.Width, y, u1, v0, color),
                Corner(transform, x + slot.Width, y + slot.Height, u1, v1, color),
                Corner(transform, x, y + slot.Height, u0, v1, color));
        }
    }

    private static VertexPositionColorTexture Corner(in ScreenTransform transform, float x, float y, float u, float v, XnaColor color)
    {
        var p = transform.Apply(new Vector2(x, y));
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, new XnaVector2(u, v));
    }
}
