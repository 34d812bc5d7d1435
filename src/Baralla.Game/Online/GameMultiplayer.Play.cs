using System.Collections;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Online;

// The plays of both sides and the other side's exchange of the 7.
public sealed partial class GameMultiplayer
{
    /// <summary>How long a played card takes before its place in the hand is free and the trick goes on.</summary>
    public const float SECONDS_PLAY = 1.5f;

    /// <summary>Cards move to the trick and to the hands at this speed, both sides alike.</summary>
    public const float SPEED_PLAY = 15f;

    private bool _showingExchange;

    /// <summary>A tap on the card piece of the player's hand (or a drop on the table).</summary>
    public void ButtonClickCard(CardMono piece) => ButtonClickCard(maJugador1.IndexOf(piece));

    /// <summary>Plays the card at hand position <paramref name="pos"/>, when the player may play it now.</summary>
    public void ButtonClickCard(int pos)
    {
        if (_phase is not (Phase.LocalLead or Phase.LocalAnswer) || _returning || pos < 0 || pos >= nCartesJugador)
            return;
        var piece = maJugador1[pos];
        if (!piece.Node.ActiveInHierarchy || piece.card.IsEmpty || State?.WhyNotPlay(1, pos) != null)
            return;
        tirarCartaJugador1(pos, jugadorComenca == 1);
    }

    /// <summary>The local play: the card goes to its place, the other side's timer starts after a lead, and
    /// the other device is told which position was played.</summary>
    public void tirarCartaJugador1(int pos, bool isPrimeraCarta) => tirarCartaJugador1(pos, isPrimeraCarta, tell: true);

    // A play of this device's own that comes back from the room's calls after a return is not sent again.
    private void tirarCartaJugador1(int pos, bool isPrimeraCarta, bool tell)
    {
        if (DropZoneTrunfo != null)
            DropZoneTrunfo.Enabled = false;
        deshabilitarCartes();
        deshabilitarAnimacionsTorn();
        var piece = maJugador1[pos];
        State!.Play(1, pos);
        Observer?.CardPlayed(1, piece.card, isPrimeraCarta, maJugador1);
        if (isPrimeraCarta)
        {
            _phase = Phase.OpponentAnswer;
            StartCoroutine(tirarCartaJugador(piece, carta1Tirada!, false));
            actualitzarTemps(false);
        }
        else
        {
            _phase = Phase.Resolving;
            StartCoroutine(tirarCartaJugador(piece, carta2Tirada!, false));
        }
        if (tell)
            Client?.Rpc(MatchMessages.TABLE_OBJECT, MatchMessages.RPC_TIRAR_CARTA, pos, isPrimeraCarta);
    }

    [RemoteCall]
    public void RPC_TirarCarta(int pos, bool isPrimeraCarta, string user)
    {
        if (user != jugadorIDmultiplayer || _returning)
            receive(new Move(Exchange: false, pos, isPrimeraCarta, user, Own: user == jugadorIDmultiplayer));
    }

    [RemoteCall]
    public void RPC_CanviarEl7(int pos, string user)
    {
        if (user != jugadorIDmultiplayer || _returning)
            receive(new Move(Exchange: true, pos, isPrimeraCarta: false, user, Own: user == jugadorIDmultiplayer));
    }

    /// <summary>The opponent's play of hand position <paramref name="pos"/>, turned face up on its way.</summary>
    public void tirarCartaJugador2(int pos, bool isPrimeraCarta)
    {
        deshabilitarAnimacionsTorn();
        var piece = maJugador2[pos];
        State!.Play(2, pos);
        Observer?.CardPlayed(2, piece.card, isPrimeraCarta, maJugador2);
        Narrator?.CpuPlayed(piece.card);
        if (!isPrimeraCarta)
        {
            _phase = Phase.Resolving;
            StartCoroutine(tirarCartaJugador(piece, carta2Tirada!, true));
            return;
        }
        _phase = Phase.LocalAnswer;
        StartCoroutine(tirarCartaJugador(piece, carta1Tirada!, true));
        actualitzarTemps(true);
        if (!_returning)
            habilitarCartes();
    }

    /// <summary>One play: the trick's place takes the card and a copy flies there; 1.5 s later the hand
    /// position is free and, after the answer, the trick is resolved.</summary>
    public IEnumerator tirarCartaJugador(CardMono cartaTirada, CardMono tiraPosicio, bool girar)
    {
        tiraPosicio.card = cartaTirada.card;
        _plays++;
        if (tiraPosicio == carta1Tirada)
            _leadPlacedInTrick = _trick;
        cartaTirada.setActive(false);
        moureCartaEffect(cartaTirada, tiraPosicio.Node, girar ? getSprite(tiraPosicio) : null, SPEED_PLAY);
        yield return Paced(SECONDS_PLAY);
        cartaTirada.card = new Card();
        if (tiraPosicio == carta2Tirada)
            StartCoroutine(comprovacioQuiGuanya());
    }

    /// <summary>The opponent gave the card at <paramref name="pos"/> for the turned card. The two cards change
    /// places at once, so whatever the opponent does next meets the cards it saw; the turn over, the flight
    /// to the turned card's place and the flight back run afterwards (3.5 s), and the next message waits for them.</summary>
    public void canviarEl7ITirarContrincant(int pos)
    {
        var piece = maJugador2[pos];
        var exchanged = State!.Exchange(2, pos);
        piece.card = exchanged.Took;
        cartaTrumfo!.card = exchanged.Gave;
        Observer?.CardsExchanged(2, exchanged.Gave, exchanged.Took);
        Narrator?.CpuExchanged(exchanged.Gave, exchanged.Took);
        StartCoroutine(showOpponentExchange(piece, exchanged.Gave));
    }

    private IEnumerator showOpponentExchange(CardMono piece, Card given)
    {
        _showingExchange = true;
        // The turned card flies back from where it lies now, showing what it was.
        var trumpCopy = Node.Instantiate(cartaTrumfo!.Node, Node, worldPositionStays: true, active: false).GetComponent<CardMono>()!;
        var flip = piece.AddComponent<FlipCardSimple>();
        flip.Rate = Pace.Instant ? float.PositiveInfinity : Pace.MotionScale;
        flip.StartMoving(spriteBack, Faces.getSprite(given));
        yield return Paced(SECONDS_WAIT_LONGTRIPLE);

        piece.setActive(false);
        moureCartaEffect(piece, cartaTrumfo.Node, null, 10);
        yield return Paced(SECONDS_WAIT_LONGTRIPLE);
        moureCartaEffect(trumpCopy, piece.Node, getSpriteBack(), 10);
        yield return Paced(1.5f);
        trumpCopy.Node.Destroy();
        _showingExchange = false;
        applyWaiting();
    }

    /// <summary>The exchange key: the same as dropping the card on the turned card.</summary>
    public override bool ExchangeByKey(CardMono position)
    {
        if (_phase != Phase.LocalLead || DropZoneTrunfo is not { IsActiveAndEnabled: true } zone || !IsClickable(position) || cartaTrumfo == null)
            return false;
        if (!MayExchange(position.card))
            return false;
        zone.DropCard(position.Node);
        return true;
    }
}
