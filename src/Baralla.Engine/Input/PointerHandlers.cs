namespace Baralla.Engine;

// A component receives a pointer event by implementing the matching interface. An event goes to the first
// node, from the one under the pointer upward, that has an enabled component implementing it.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

public interface IDropHandler { void OnDrop(PointerEvent e); }

/// <summary>Marks a component whose node catches pointer hits inside its rectangle.</summary>
public interface IPointerTarget
{
    bool CatchesPointer { get; }
}
