using System.Numerics;

namespace Baralla.Engine;

/// <summary>What a pointer handler learns about the pointer.</summary>
public sealed class PointerEvent
{
    internal PointerEvent(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Pointer position in world units.</summary>
    public Vector2 WorldPosition { get; internal set; }

    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>Movement since the previous event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The top-most node under the pointer that catches pointer hits, if any.</summary>
    public Node? Hit { get; internal set; }

    /// <summary>The node whose handler received the press.</summary>
    public Node? PressNode { get; internal set; }

    /// <summary>The node being dragged, during a drag and at its drop.</summary>
    public Node? DragNode { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Presses in a row, each within the double-press time of the previous one.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>
    /// Converts the pointer position to a world point on the plane of <paramref name="plane"/> (the element
    /// under the pointer). On this flat view every plane faces the camera, so it fails only for a missing node.
    /// </summary>
    public bool TryGetWorldPointOnPlane(Node? plane, out Vector3 world)
    {
        if (plane == null)
        {
            world = default;
            return false;
        }
        world = new Vector3(WorldPosition, plane.Position.Z);
        return true;
    }
}
