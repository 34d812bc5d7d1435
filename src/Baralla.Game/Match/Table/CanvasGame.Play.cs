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
        var position = maJugador1.IndexOf(cartaTirar);
        if (!cartaTirar.Node.ActiveInHierarchy || cartaTirar.card.IsEmpty || State?.WhyNotPlay(1, position) != null)
            return;
        deshabilitarCartes();
        if (DropZoneTrunfo != null)
            DropZoneTrunfo.Enabled = false;
        if (comencaRondaJugador == 1 && IsSevenOfTrumps(cartaTirar.card) && MayExchange(cartaTirar.card))
        {
            State!.Exchange(1, position);
            StartCoroutine(canviarEl7Jugador(cartaTirar, 1));
            MoveAdvice.of(this)?.SevenExchangedByTap();
            return;
        }
        State!.Play(1, position);
        Observer?.CardPlayed(1, cartaTirar.card, comencaRondaJugador == 1, maJugador1);
        StartCoroutine(tirarCartaJugador(cartaTirar, comencaRondaJugador == 1 ? carta1Tirada! : carta2Tirada!, false));
    }

    /// <summary>Moves a card played from a hand position to a place of the trick; one second later the
    /// position is empty and the trick goes on (the answer's resolution, or the CPU's answer to the player's lead).</summary>
    public IEnumerator tirarCartaJugador(CardMono cartaTirada, CardMono tiraPosicio, bool girar)
    {
        tiraPosicio.card = cartaTirada.card;
        if (tiraPosicio == carta1Tirada)
            _leadPlacedInTrick = _trick;
        // A card played by a drop is still in the drag layer here, not in its hand position: the hand's list
        // says whose it is.
        var playerLed = tiraPosicio == carta1Tirada && maJugador1.Contains(cartaTirada);
        if (playerLed && _expert != null)
            prepareExpert(ViewFor(2, mayExchange: false));
        cartaTirada.setActive(false);
        if (girar)
            moureCartaEffect(cartaTirada, tiraPosicio.Node, getSprite(tiraPosicio), 15);
        else
            moureCartaEffect(cartaTirada, tiraPosicio.Node, null, 25);

        yield return Paced(SECONDS_WAIT_LONGTRIPLE);
        cartaTirada.card = new Card();
        if (tiraPosicio == carta2Tirada)
            StartCoroutine(comprovacioQuiGuanya());
        if (playerLed)
            tirarCartaJugador2();
    }

    /// <summary>The CPU plays: it answers the player's lead, or puts down the lead it chose as the trick began.</summary>
    public void tirarCartaJugador2() => tirarCartaJugador2(null);

    // With the exchange the CPU made just before, which is said with the play in one sentence: each sentence
    // cuts off the one before.
    private void tirarCartaJugador2((Card gave, Card took)? exchanged)
    {
        var led = comencaRondaJugador == 1 ? carta1Tirada : null;
        var place = comencaRondaJugador == 1 ? carta2Tirada! : carta1Tirada!;
        CardMono choice;
        if (led == null)
        {
            choice = _cpuLead ?? throw new InvalidOperationException("The CPU was to lead without having chosen its card.");
            _cpuLead = null;
        }
        else
        {
            choice = (Level == CpuLevel.expert ? expertChoice(led) : null) ?? NormalChoice(maJugador2, TrumpSuit, led);
            State!.Play(2, maJugador2.IndexOf(choice));
        }
        Observer?.CardPlayed(2, choice.card, led == null, maJugador2);
        Narrator?.CpuPlayed(choice.card, exchanged);
        StartCoroutine(tirarCartaJugador(choice, place, true));
    }

    // The CPU's lead, chosen as the trick began and shown by canviarEl7Jugador2.
    private CardMono? _cpuLead;
    private CardMono? _cpuGives;

    /// <summary>The CPU opens the trick: it decides at once whether it gives its 7 (or 2) of trumps for the
    /// turned card and which card it leads, and the match takes both; the table shows them over the next second.</summary>
    private void chooseCpuLead()
    {
        _cpuGives = null;
        if (Level == CpuLevel.expert)
            _cpuGives = expertLead();
        else
            _cpuGives = maJugador2.Find(p => IsLive(p) && IsSevenOfTrumps(p.card) && State!.MayExchange(2, p.card));
        _cpuLead = (Level == CpuLevel.expert ? expertChoice(null, _cpuGives) : null) ?? NormalChoice(maJugador2, TrumpSuit, null, _cpuGives);
        if (_cpuGives != null)
            State!.Exchange(2, maJugador2.IndexOf(_cpuGives));
        State!.Play(2, maJugador2.IndexOf(_cpuLead));
    }

    /// <summary>The CPU's turn at a trick it opens: one second after the start it gives its 7 of trumps for
    /// the turned card when it chose to, and it plays (at once, or alongside that exchange).</summary>
    public IEnumerator canviarEl7Jugador2()
    {
        if (_cpuGives is { } given)
        {
            _cpuGives = null;
            // The expert's second is not paced: it is the time the table gives its thinking.
            yield return Level == CpuLevel.expert ? new WaitForSeconds(SECONDS_WAIT_LONGTRIPLE) : Paced(SECONDS_WAIT_LONGTRIPLE);
            // The exchange is made now, before the play that goes with it; its two flights only show it.
            var exchange = (gave: given.card, took: cartaTrumfo!.card);
            Observer?.CardsExchanged(2, exchange.gave, exchange.took);
            StartCoroutine(canviarEl7Jugador(given, 2));
            if (DropZoneTrunfo != null)
                DropZoneTrunfo.Enabled = false;
            tirarCartaJugador2(exchange);
            yield break;
        }
        if (DropZoneTrunfo != null)
            DropZoneTrunfo.Enabled = false;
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
        var trumpCopy = Node.Instantiate(cartaTrumfo.Node, FlightLayer ?? Node, worldPositionStays: true, active: false).GetComponent<CardMono>()!;

        moureCartaEffect(cartaCanviar, cartaTrumfo.Node, jugador == 1 ? null : getSprite(cartaCanviar), 10);
        yield return Paced(SECONDS_WAIT_LONGTRIPLE);
        moureCartaEffect(trumpCopy, cartaCanviar.Node, jugador == 1 ? null : getSpriteBack(), 10);
        yield return Paced(1.5f);

        cartaTrumfo.card = sevenCard;
        cartaCanviar.card = trumpCard;
        _exchangesRunning--;
        // The player's exchange counts once its cards have changed places (the hand waits for it); the CPU's
        // was told as it gave its card.
        if (jugador == 1)
            Observer?.CardsExchanged(jugador, sevenCard, trumpCard);
        if (jugador == 1)
            habilitarCartes();
        trumpCopy.Node.Destroy();
    }

    /// <summary>The exchange key: at a trick the player opens and before playing to it, the 7 of trumps goes
    /// as a tap sends it, and the 2 of trumps takes a turned 7 with the same two flights rather than the
    /// drop's instant swap. False when the card at <paramref name="position"/> may not be exchanged now.</summary>
    public override bool ExchangeByKey(CardMono position)
    {
        if (comencaRondaJugador != 1 || DropZoneTrunfo is not { IsActiveAndEnabled: true } || !IsClickable(position) || cartaTrumfo == null)
            return false;
        if (!MayExchange(position.card))
            return false;
        if (IsSevenOfTrumps(position.card))
        {
            ButtonClickCard(position);
            return true;
        }
        deshabilitarCartes();
        DropZoneTrunfo.Enabled = false;
        State!.Exchange(1, maJugador1.IndexOf(position));
        StartCoroutine(canviarEl7Jugador(position, 1));
        return true;
    }
}
