using Baralla.Engine;

namespace Baralla.Match;

/// <summary>The middle of the table: a playable card dropped here is played as if it had been tapped, its
/// flight starting where it was dropped.</summary>
public sealed class DropZoneTauler : Component, IDropHandler
{
    public void OnDrop(PointerEvent e)
    {
        if (e.DragNode != null)
            DropCard(e.DragNode);
    }

    public void DropCard(Node dropped)
    {
        var draggable = dropped.GetComponent<Draggable>();
        if (draggable == null || !draggable.CanPlay)
            return;
        dropped.GetComponent<Button>()!.Click();
        draggable.returnToMyParent();
    }
}
