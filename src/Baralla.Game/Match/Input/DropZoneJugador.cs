using Baralla.Engine;

namespace Baralla.Match;

/// <summary>A hand position of the player: a card dragged over it takes it as its new place, and the card
/// that sat here moves to the place the dragged card came from, so the two change places on screen.</summary>
public sealed class DropZoneJugador : Component, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEvent e)
    {
        if (!e.IsDragging || e.DragNode == null)
            return;
        var draggable = e.DragNode.GetComponent<Draggable>();
        if (draggable == null || !draggable.CanPlay)
            return;
        var remembered = draggable.getParent();
        draggable.setParent(Node);
        if (remembered == null || remembered == Node || Node.ChildCount != 1 || remembered.ChildCount != 0)
            return;
        var piece = Node.GetChild(0);
        var worldBefore = piece.Position;
        piece.SetParent(remembered, worldPositionStays: false);
        SlideToRest.Begin(piece, worldBefore, Draggable.RestPosition);
    }
}
