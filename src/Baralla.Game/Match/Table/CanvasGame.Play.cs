using System.Collections;
using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Match;

// The plays of both sides and the exchange of the 7 of trumps.
public sealed partial class CanvasGame
{
    /// <summary>The player taps (or drops on the table) a card of the hand: it is played, or exchanged for
    /// the turned card when it is the 7 of trumps at a trick the player opens and the rule allows it.</summary>
    public void ButtonClickCard(CardMono cartaTirar)
    {
        if (!cartaTirar.Node.ActiveInHierarchy || cartaTirar.card.isEmpty)
            return;
        deshabilitarCartes();
        if (dropZoneTrunfo != null)
            dropZoneTrunfo.Enabled = false;
        if (comencaRondaJugador == 1 && isSevenOfTrumps(cartaTirar.card) && exchangeAllowed())
        {
            StartCoroutine(canviarEl7Jugador(cartaTirar, 1));
            return;
        }
        observer?.cardPlayed(1, cartaTirar.card, comencaRondaJugador == 1, maJugador1);
        StartCoroutine(tirarCartaJugador(cartaTirar, comencaRondaJugador == 1 ? carta1Tirada! : carta2Tirada!, false));
    }

    /// <summary>Moves a card from a hand position to a place of the trick; one second later the position is
    /// empty and the trick goes on (the answer's resolution, or the CPU's answer to the player's lead).</summary>
    public IEnumerator tirarCartaJugador(CardMono cartaTirada, CardMono tiraPosicio, bool girar)
    {
        tiraPosicio.card = cartaTirada.card;
        if (tiraPosicio == carta1Tirada)
            _leadPlacedInTrick = _trick;
        cartaTirada.setActive(false);
        if (girar)
            moureCartaEffect(cartaTirada, tiraPosicio.Node, getSprite(tiraPosicio), 15);
        else
            moureCartaEffect(cartaTirada, tiraPosicio.Node, null, 25);

        yield return new WaitForSeconds(SECONDS_WAIT_LONGTRIPLE);
        cartaTirada.card = new Card();
        if (tiraPosicio == carta2Tirada)
            StartCoroutine(comprovacioQuiGuanya());
        if (tiraPosicio == carta1Tirada && playerHand != null && cartaTirada.Node.IsDescendantOf(playerHand))
            tirarCartaJugador2();
    }

    /// <summary>The CPU plays: it answers the player's lead, or opens the trick.</summary>
    public void tirarCartaJugador2()
    {
        var led = comencaRondaJugador == 1 ? carta1Tirada : null;
        var place = comencaRondaJugador == 1 ? carta2Tirada! : carta1Tirada!;
        var choice = CPUPensa.triarQuinaCartaTirar(maJugador2, trumpSuit, led, false);
        observer?.cardPlayed(2, choice.card, led == null, maJugador2);
        StartCoroutine(tirarCartaJugador(choice, place, true));
    }

    /// <summary>The CPU's turn at a trick it opens: one second after the start it gives its 7 of trumps for
    /// the turned card when the rule allows it, and it plays (at once, or alongside that exchange).</summary>
    public IEnumerator canviarEl7Jugador2()
    {
        if (stockHasCards)
        {
            foreach (var position in maJugador2)
            {
                if (!isLive(position) || !isSevenOfTrumps(position.card))
                    continue;
                if (Puntuacio.comparacioCartes(cartaTrumfo!.card) > 7)
                {
                    yield return new WaitForSeconds(SECONDS_WAIT_LONGTRIPLE);
                    StartCoroutine(canviarEl7Jugador(position, 2));
                }
                break;
            }
        }
        if (dropZoneTrunfo != null)
            dropZoneTrunfo.Enabled = false;
        tirarCartaJugador2();
    }

    /// <summary>Player <paramref name="jugador"/>'s 7 of trumps flies to the turned card's place and the
    /// turned card flies into the hand; 2.5 s after the start the two cards change places.</summary>
    public IEnumerator canviarEl7Jugador(CardMono cartaCanviar, int jugador)
    {
        _exchangesRunning++;
        var trumpCard = cartaTrumfo!.card;
        var sevenCard = cartaCanviar.card;
        cartaCanviar.setActive(false);
        var trumpCopy = Node.Instantiate(cartaTrumfo.Node, flightLayer ?? Node, worldPositionStays: true, active: false).GetComponent<CardMono>()!;

        moureCartaEffect(cartaCanviar, cartaTrumfo.Node, jugador == 1 ? null : getSprite(cartaCanviar), 10);
        yield return new WaitForSeconds(SECONDS_WAIT_LONGTRIPLE);
        moureCartaEffect(trumpCopy, cartaCanviar.Node, jugador == 1 ? null : getSpriteBack(), 10);
        yield return new WaitForSeconds(1.5f);

        cartaTrumfo.card = sevenCard;
        cartaCanviar.card = trumpCard;
        _exchangesRunning--;
        observer?.cardsExchanged(jugador, sevenCard, trumpCard);
        if (jugador == 1)
            habilitarCartes();
        trumpCopy.Node.Destroy();
    }

    /// <summary>The element "MaJugador1" that holds the player's hand positions.</summary>
    private Node? playerHand => _playerHand ??= Scene.Find("MaJugador1", includeInactive: true);

    private Node? _playerHand;
}
