using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// On a card of the player's hand: notices the moves that do nothing — a tap or a lift while the card may not
/// be played, and a drag that ends where nothing takes it or on a turned card that refuses it — and has the
/// table's <see cref="MoveAdvice"/> say why.
/// </summary>
public sealed class RefusedPlay : Component, IPointerClickHandler, IBeginDragHandler, IEndDragHandler
{
    private bool _lifted;
    private Rules.Card? _held;

    public void OnPointerClick(PointerEvent e)
    {
        if (!CardTable.IsClickable(card) && mayBeTapped)
            MoveAdvice.of(this)?.Tell(MoveAdvice.NotYourTurn);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _lifted = GetComponent<Draggable>() is { CanPlay: true };
        _held = card.card;
        if (!_lifted && mayBeTapped)
            MoveAdvice.of(this)?.Tell(MoveAdvice.NotYourTurn);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_lifted)
            return;
        _lifted = false;
        var advice = MoveAdvice.of(this);
        if (advice == null || card.card.IsEmpty || !card.Node.ActiveInHierarchy)
            return;
        var over = e.Hit;
        if (findUp<DropZoneTrunfo>(over) is { } turned)
        {
            // An exchange changed the card this piece holds; anything else was refused.
            if (_held != null && _held.Equals(card.card) && turned.Node.Scene?.FindObjectOfType<CardTable>() is { } table)
                advice.Tell(MoveAdvice.WhyNoExchange(table, card.card));
            return;
        }
        if (findUp<DropZoneTauler>(over) == null && findUp<DropZoneJugador>(over) == null)
            advice.Tell(MoveAdvice.DropNowhere);
    }

    private CardMono card => GetComponent<CardMono>()!;

    // A shown card of the hand; an empty position or a card on its way is not the player's to tap.
    private bool mayBeTapped => card.Node.ActiveInHierarchy && !card.card.IsEmpty;

    private static T? findUp<T>(Node? node) where T : Component
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<T>() is { } found)
                return found;
        return null;
    }
}
