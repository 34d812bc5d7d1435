using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Lets the player drag a card of their hand while they may play it: the card is lifted above everything
/// (under the element "CanvasGame"), follows the pointer and lets the pointer through to the zones beneath;
/// when the drag ends without a zone taking it, it goes back to the last hand position it was given.
/// </summary>
public sealed class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Where a returned card rests inside its hand position.</summary>
    public static readonly Vector3 RestPosition = new(-3, 3, 0);

    public Node? gameObjectDavant;

    public Node? gameObjectParent;

    public bool isDrag;

    /// <summary>This piece's index in the player's hand (0 to 3).</summary>
    public int pos;

    protected override void OnCreate()
    {
        gameObjectParent = Node.Parent;
        if (Node.GetComponent<CanvasGroup>() == null)
            Node.AddComponent<CanvasGroup>();
    }

    public void setParent(Node? p) => gameObjectParent = p;

    public Node? getParent() => gameObjectParent;

    /// <summary>Whether the card may be played now: its click action is live.</summary>
    public bool CanPlay => Node.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true };

    public void OnBeginDrag(PointerEvent e)
    {
        // Looked up on the first drag, not for each of the many copies of the card that only fly.
        gameObjectDavant ??= CardTable.HeldLayer(Scene);
        if (!CanPlay || gameObjectDavant == null)
            return;
        SetCatchesPointer(false);
        Node.GetComponent<SlideToRest>()?.Finish();
        gameObjectParent = Node.Parent;
        Node.SetParent(gameObjectDavant, worldPositionStays: true);
        isDrag = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!isDrag || e.Hit == null)
            return;
        if (e.TryGetWorldPointOnPlane(e.Hit, out var world))
            Node.Position = world;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (isDrag)
            returnToMyParent();
    }

    public void returnToMyParent()
    {
        var worldBefore = Node.Position;
        if (gameObjectParent != null && !gameObjectParent.IsDestroyed)
            Node.SetParent(gameObjectParent, worldPositionStays: false);
        SlideToRest.Begin(Node, worldBefore, RestPosition);
        SetCatchesPointer(true);
        isDrag = false;
    }

    internal void SetCatchesPointer(bool value)
    {
        var group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = value;
    }
}
