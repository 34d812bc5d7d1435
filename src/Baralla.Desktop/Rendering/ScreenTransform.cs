using System.Numerics;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// The affine map from a node's own plane (design pixels, y up) to window pixels (y down): the node's world
/// transform seen from the front followed by the camera. A turn about the vertical axis shortens
/// <see cref="AxisX"/>, which is how a flipping card comes out squeezed.
/// </summary>
public readonly struct ScreenTransform(Vector2 origin, Vector2 axisX, Vector2 axisY)
{
    public Vector2 Origin { get; } = origin;

    /// <summary>Window pixels moved per local unit along the node's x axis.</summary>
    public Vector2 AxisX { get; } = axisX;

    public Vector2 AxisY { get; } = axisY;

    public static ScreenTransform Of(Node node, Camera camera)
    {
        var origin = camera.WorldToScreen(node.LocalToWorld(Vector2.Zero));
        var x = camera.WorldToScreen(node.LocalToWorld(Vector2.UnitX)) - origin;
        var y = camera.WorldToScreen(node.LocalToWorld(Vector2.UnitY)) - origin;
        return new ScreenTransform(origin, x, y);
    }

    public Vector2 Apply(Vector2 local) => Origin + local.X * AxisX + local.Y * AxisY;

    /// <summary>This map after a change of units in the local plane: local = offset + (x, y) * scale.</summary>
    public ScreenTransform Then(Vector2 offset, Vector2 scale) =>
        new(Apply(offset), AxisX * scale.X, AxisY * scale.Y);

    /// <summary>Window pixels per local unit, measured up the node: unaffected by a flip's squeeze.</summary>
    public float VerticalScale => AxisY.Length();

    /// <summary>Whether the node has any area on screen at all (edge-on in mid-flip it has none).</summary>
    public bool IsVisible => MathF.Abs(AxisX.X * AxisY.Y - AxisX.Y * AxisY.X) > 1e-9f;
}
