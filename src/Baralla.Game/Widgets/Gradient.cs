using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>Colours the vertices of the graphic on its node from <see cref="StartColor"/> to
/// <see cref="EndColor"/>, top to bottom or left to right; the renderer blends between them.</summary>
public sealed class Gradient : Component, IMeshModifier
{
    public enum Type
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Type GradientType = Type.Vertical;

    /// <summary>From −1.5 to 1.5; a positive value shows more of the bottom colour (vertical) or of the
    /// left colour (horizontal).</summary>
    public float Offset;

    public Color32 StartColor = Color32.White;

    public Color32 EndColor = Color32.Black;

    public void ModifyVertices(List<UiVertex> vertices)
    {
        if (vertices.Count == 0 || (GradientType != Type.Vertical && GradientType != Type.Horizontal))
            return;
        var vertical = GradientType == Type.Vertical;
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var v in vertices)
        {
            var p = vertical ? v.Position.Y : v.Position.X;
            min = Math.Min(min, p);
            max = Math.Max(max, p);
        }
        var extent = max - min;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var p = vertical ? v.Position.Y : v.Position.X;
            // A graphic with no height (or width) has one colour, the one at its start.
            var t = (extent > 0 ? (p - min) / extent : 0f) - Offset;
            v.Color = vertical ? lerp(EndColor, StartColor, t) : lerp(StartColor, EndColor, t);
            vertices[i] = v;
        }
    }

    private static Color32 lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(channel(a.R, b.R, t), channel(a.G, b.G, t), channel(a.B, b.B, t), channel(a.A, b.A, t));
    }

    private static byte channel(byte a, byte b, float t) => (byte)(a + (b - a) * t);
}
