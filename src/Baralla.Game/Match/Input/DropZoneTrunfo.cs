using Baralla.Engine;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// The turned card as a drop target: dropping the 7 of trumps on it (when the stock still has cards and
/// the turned card is a 1, a 3 or above 7), or the 2 of trumps on a turned 7, swaps the two at once. The
/// player then still has to play. Enabled only at the start of a trick the player opens.
/// </summary>
public sealed class DropZoneTrunfo : Component, IDropHandler
{
    public CardMono? cartaTrumfo;

    private static readonly RuntimeLocal<Action<int>?> OnlineExchange = new(() => null);

    /// <summary>Sends the exchange to the other device in an online match (set by the online table of this game).</summary>
    public static Action<int>? multiplayerCanviarEl7
    {
        get => OnlineExchange.Value;
        set => OnlineExchange.Value = value;
    }

    protected override void OnCreate() => cartaTrumfo = Node.GetComponent<CardMono>();

    public void OnDrop(PointerEvent e)
    {
        if (e.DragNode != null)
            DropCard(e.DragNode);
    }

    /// <summary>What a drop of <paramref name="dropped"/> on the turned card does; the autoplay bot drops
    /// through here too.</summary>
    public void DropCard(Node dropped)
    {
        if (!IsActiveAndEnabled || cartaTrumfo == null)
            return;
        var draggable = dropped.GetComponent<Draggable>();
        var cartaJugador = dropped.GetComponent<CardMono>();
        if (draggable == null || cartaJugador == null)
            return;
        // After a swap the hand holds the former turned card, which is never the 2 that a 7 would take, so
        // one check covers both exchanges.
        if (Table is { } table && table.MayExchange(cartaJugador.card))
            exchange(table, cartaJugador, draggable);
        draggable.SetCatchesPointer(true);
    }

    /// <summary>Swaps the cards of the turned card and <paramref name="cartaJugador"/>; each shows its new face.</summary>
    public void intercanviCartaTrunfo(CardMono cartaJugador)
    {
        if (cartaTrumfo == null || Table is not { } table)
            return;
        (cartaTrumfo.card, cartaJugador.card) = (cartaJugador.card, cartaTrumfo.card);
        cartaTrumfo.setImage(table.getSprite(cartaTrumfo));
        cartaJugador.setImage(table.getSprite(cartaJugador));
    }

    private void exchange(ICardTable table, CardMono cartaJugador, Draggable draggable)
    {
        if (GamePref.getGameMode() == GamePref.PLAY_MULTIPLAYER)
            multiplayerCanviarEl7?.Invoke(draggable.pos);
        var gave = cartaJugador.card;
        var took = cartaTrumfo!.card;
        intercanviCartaTrunfo(cartaJugador);
        table.ExchangedByDrop(cartaJugador, gave, took);
    }

    private ICardTable? Table => Scene.Find("CanvasGame", includeInactive: true)?.GetComponentInChildren<ICardTable>(includeInactive: true)
        ?? Node.GetComponentInParent<ICardTable>();
}
