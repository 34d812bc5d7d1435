using System.Numerics;

namespace Baralla.Engine;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>Draws a sprite (or, without one, a plain rectangle) over its node's rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private float _fill = 1f;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetLook(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => SetLook(ref _type, value);
    }

    /// <summary>For <see cref="ImageType.Filled"/>: how much is shown, 0 to 1, filled from the left.</summary>
    public float FillAmount
    {
        get => _fill;
        set => SetLook(ref _fill, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Keeps the sprite's shape inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetLook(ref _preserveAspect, value);
    }

    /// <summary>Appends the quads of this image, in the node's own coordinates, four vertices each.</summary>
    public void BuildMesh(List<UiVertex> quads)
    {
        var start = quads.Count;
        var rect = Node.LocalRect;
        var color = DrawColor.ToColor32();
        var sprite = Sprite;
        if (sprite == null)
        {
            AddQuad(quads, rect, default, color);
        }
        else if (Type == ImageType.Sliced && sprite.HasBorder)
        {
            AddSliced(quads, rect, sprite, color);
        }
        else
        {
            if (PreserveAspect)
                rect = FitAspect(rect, sprite.PixelSize);
            var src = sprite.Source;
            if (Type == ImageType.Filled)
            {
                rect = rect with { Width = rect.Width * _fill };
                src = src with { Width = src.Width * _fill };
            }
            AddQuad(quads, rect, src, color);
        }
        ApplyModifiers(quads, start);
    }

    private static RectF FitAspect(RectF rect, Vector2 pixels)
    {
        if (pixels.X <= 0 || pixels.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        var k = MathF.Min(rect.Width / pixels.X, rect.Height / pixels.Y);
        var w = pixels.X * k;
        var h = pixels.Y * k;
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    // Nine quads: corners keep their pixel size, edges stretch one way, the middle both ways. Texture y
    // runs down while the node's y runs up, so rows are taken from the bottom of the sprite first.
    private static void AddSliced(List<UiVertex> quads, RectF rect, Sprite sprite, Color32 color)
    {
        var b = sprite.Border;
        var left = MathF.Min(b.X, rect.Width / 2);
        var right = MathF.Min(b.Z, rect.Width / 2);
        var top = MathF.Min(b.Y, rect.Height / 2);
        var bottom = MathF.Min(b.W, rect.Height / 2);
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        var s = sprite.Source;
        Span<float> us = [s.X, s.X + b.X, s.XMax - b.Z, s.XMax];
        Span<float> vs = [s.YMax, s.YMax - b.W, s.Y + b.Y, s.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                var r = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var src = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                AddQuad(quads, r, src, color);
            }
        }
    }

    /// <summary>Adds one quad: bottom-left, bottom-right, top-right, top-left.</summary>
    internal static void AddQuad(List<UiVertex> quads, RectF r, RectF src, Color32 color)
    {
        quads.Add(new UiVertex(new Vector2(r.X, r.Y), new Vector2(src.X, src.YMax), color));
        quads.Add(new UiVertex(new Vector2(r.XMax, r.Y), new Vector2(src.XMax, src.YMax), color));
        quads.Add(new UiVertex(new Vector2(r.XMax, r.YMax), new Vector2(src.XMax, src.Y), color));
        quads.Add(new UiVertex(new Vector2(r.X, r.YMax), new Vector2(src.X, src.Y), color));
    }
}
