using System.Collections;
using System.Globalization;
using System.Numerics;
using Baralla.Engine;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Match;

// The deal, the draws and the start of each trick.
public sealed partial class CanvasGame
{
    /// <summary>Turns up the trump card, lays the stock diagonally and deals the hands, the leader first.</summary>
    public IEnumerator prepararTaulerIJugar()
    {
        var trump = cartesBaralla[0];
        observer?.sidesChosen(level, GetComponent<AutoplayBot>()?.brain);
        observer?.matchStarted(nCartesJugador, trump, comencaRondaJugador, cartesBaralla.ToArray());
        cartaTrumfo!.card = trump;
        cartaTrumfo.setImage(getSprite(cartaTrumfo));
        cartaTrumfo.setActive(true);
        cartaTrumfoSombra?.SetActive(true);
        cartesBaralla.RemoveAt(0);
        narrator?.trumpTurned(trump);

        yield return paced(SECONDS_WAIT_SHORT);
        piloBarallaSombra?.SetActive(true);

        var origin = cardTemplate!.LocalPosition;
        for (var k = 0; k < cartesBaralla.Count; k++)
        {
            var card = cartesBaralla[k];
            var piece = Node.Instantiate(cardTemplate, piloBaralla);
            var mono = piece.GetComponent<CardMono>()!;
            mono.setImage(getSpriteBack());
            piece.Name = "Card" + card.pal.ToString(CultureInfo.InvariantCulture) + "_" + card.numero.ToString(CultureInfo.InvariantCulture);
            piece.LocalPosition = new Vector3(origin.X + desplacamentCartesPilo * k, origin.Y - desplacamentCartesPilo * k, 0);
            piece.SetActive(true);
            mono.setCard(card);
            if (k % 2 == 0)
                yield return new WaitForSeconds(SECONDS_WAIT_SHORTTRIPLE);
        }

        yield return paced(SECONDS_WAIT_MEDIUM);
        for (var i = 0; i < nCartesJugador; i++)
        {
            var first = comencaRondaJugador == 1 ? 1 : 2;
            agafarCarta(first);
            yield return paced(SECONDS_WAIT_MEDIUM);
            agafarCarta(3 - first);
            yield return paced(SECONDS_WAIT_MEDIUM);
        }
        prepareCpuLead(comencaRondaJugador);
        yield return paced(SECONDS_WAIT_LONGTRIPLE);
        comencarRonda();
    }

    /// <summary>Player <paramref name="jugador"/> draws the top card of the stock, or the turned card once
    /// the stock is empty.</summary>
    public void agafarCarta(int jugador)
    {
        var hand = jugador == 1 ? maJugador1 : maJugador2;
        // A stock card held in a drag is outside the stock: put it back first so no card is missed.
        endStockDrag();
        var index = getPrimeraCartaBuida(hand);
        var position = hand[index];
        var top = topOfStock();
        if (top != null)
        {
            var stockBefore = stockCount;
            position.card = top.card;
            moureCartaEffect(top, position.Node, jugador == 1 ? getSprite(top) : null, 15);
            top.Node.Destroy();
            if (stockBefore == 1)
                piloBarallaSombra?.SetActive(false);
            observer?.cardDrawn(jugador, position.card, fromStock: true);
            return;
        }
        cartaTrumfo!.setColor(new Color(1, 1, 1, 0.3f));
        cartaTrumfoSombra?.SetActive(false);
        position.card = cartaTrumfo.card;
        seenBy(jugador == 1 ? 2 : 1).took(position.card);
        moureCartaEffect(cartaTrumfo, position.Node, jugador == 1 ? null : getSpriteBack(), 15);
        observer?.cardDrawn(jugador, position.card, fromStock: false);
    }

    /// <summary>Index of the first empty position of a hand; a full hand is a fault of the caller.</summary>
    public int getPrimeraCartaBuida(List<CardMono> maJugador)
    {
        var empty = new Card();
        for (var i = 0; i < maJugador.Count; i++)
            if (maJugador[i].card.Equals(empty))
                return i;
        throw new InvalidOperationException("A card was drawn into a hand without an empty position.");
    }

    /// <summary>Starts a trick with <see cref="comencaRondaJugador"/> to lead.</summary>
    public void comencarRonda()
    {
        _trick++;
        var top = topOfStock();
        if (top != null)
        {
            var drag = top.GetComponent<DraggablePilo>();
            if (drag != null)
                drag.Enabled = true;
            cartaDraggable = top;
        }
        if (comencaRondaJugador == 2)
        {
            StartCoroutine(canviarEl7Jugador2());
        }
        else
        {
            buttonShowCards?.Node.SetActive(true);
            if (dropZoneTrunfo != null)
                dropZoneTrunfo.Enabled = true;
        }
        habilitarCartes();
    }

    /// <summary>The player may play: the click action of each hand card is live and the turn mark plays.</summary>
    public void habilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            setClickable(maJugador1[i], true);
        animJugador1?.Play(TurnClip);
    }

    /// <summary>The player may not play.</summary>
    public void deshabilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            setClickable(maJugador1[i], false);
        deshabilitarAnimacioTorn();
        buttonShowCards?.Node.SetActive(false);
    }

    /// <summary>Stops the turn mark and leaves it plain white rather than at a mid-animation tint.</summary>
    public void deshabilitarAnimacioTorn()
    {
        if (animJugador1 == null)
            return;
        animJugador1.Stop();
        var image = animJugador1.Node.GetComponent<Image>();
        if (image != null)
            image.Color = ColorUtil.hexToColor("FFFFFFFF");
    }

    /// <summary>Whether the player may play the card of this hand position now.</summary>
    public static bool isClickable(CardMono position) => position.GetComponent<Button>() is { Interactable: true };

    /// <summary>The name of the turn mark's animation.</summary>
    public const string TurnClip = "Turn";

    private static void setClickable(CardMono position, bool value)
    {
        var button = position.GetComponent<Button>();
        if (button != null)
            button.Interactable = value;
    }

    private CardMono? topOfStock()
    {
        if (piloBaralla == null)
            return null;
        for (var i = piloBaralla.ChildCount - 1; i >= 0; i--)
        {
            var child = piloBaralla.GetChild(i);
            if (!child.IsBeingDestroyed && child.GetComponent<CardMono>() is { } mono)
                return mono;
        }
        return null;
    }

    private void endStockDrag()
    {
        if (cartaDraggable is { IsAlive: true } held && held.GetComponent<DraggablePilo>() is { isDragging: true } drag)
            drag.endDrag();
    }
}
