using Baralla.Engine;

namespace Baralla.Match;

/// <summary>The middle of the table: a playable card dropped here is played as if it had been tapped, its
/// flight starting where it was dropped.</summary>
public sealed class DropZoneTauler : Component, IDropHandler
{
    public void OnDrop(PointerEvent e)
    {
        if (e.DragNode != null)
            dropCard(e.DragNode);
    }

    public void dropCard(Node dropped)
    {
        var draggable = dropped.GetComponent<Draggable>();
        if (draggable == null || !draggable.canPlay)
            return;
        dropped.GetComponent<Button>()!.Click();
        draggable.returnToMyParent();
    }
}
