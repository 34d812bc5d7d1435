using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>The top card of the stock can be picked up and springs back when let go. Enabled only on the
/// top card, at the start of each trick.</summary>
public sealed class DraggablePilo : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Node? gameObjectDavant;

    public Node? gameObjectParent;

    /// <summary>The card's local position on the stock before the drag.</summary>
    public Vector3 position;

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEvent e)
    {
        // Looked up on the first drag, not for each of the many copies of the card that only fly.
        gameObjectDavant ??= CardTable.HeldLayer(Scene);
        if (gameObjectDavant == null)
            return;
        position = Node.LocalPosition;
        gameObjectParent = Node.Parent;
        Node.SetParent(gameObjectDavant, worldPositionStays: true);
        IsDragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || e.Hit == null)
            return;
        if (e.TryGetWorldPointOnPlane(e.Hit, out var world))
            Node.Position = world;
    }

    public void OnEndDrag(PointerEvent e) => EndDrag();

    /// <summary>Puts the card back on top of the stock at once; the table calls it before a draw so that a
    /// card held in the hand is never missed by the stock.</summary>
    public void EndDrag()
    {
        if (!IsDragging)
            return;
        IsDragging = false;
        var worldBefore = Node.Position;
        if (gameObjectParent != null && !gameObjectParent.IsDestroyed)
            Node.SetParent(gameObjectParent, worldPositionStays: false);
        SlideToRest.Begin(Node, worldBefore, position);
    }

    protected override void OnDisable() => EndDrag();
}
