using System.Collections;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.Online;

// The deck, its one message and the deal that both devices run from it.
public sealed partial class GameMultiplayer
{
    /// <summary>The wait after the sixth draw before the first trick.</summary>
    public const float SECONDS_WAIT_AFTER_DEAL = 3f;

    private static readonly RuntimeLocal<List<Card>?> PresetDeck = new(() => null);

    /// <summary>A known deal for the next table this device deals (a replay, a test): the deck in deck order,
    /// its first card the one turned up. Used once, instead of a shuffle.</summary>
    public static List<Card>? NextDeck
    {
        get => PresetDeck.Value;
        set => PresetDeck.Value = value;
    }

    /// <summary>The dealer: the starter the lobby drew, a shuffled deck sent to the other device, and the deal.</summary>
    private void repartir()
    {
        jugadorComenca = GamePref.getJugadorComenca() == 1 ? 1 : 2;
        if (NextDeck is { } preset)
        {
            cartesBaralla = [.. preset];
            NextDeck = null;
        }
        else
        {
            inicialitzarBaralla();
        }
        Client!.Rpc(MatchMessages.TABLE_OBJECT, MatchMessages.RPC_ENVIAR_BARALLA, jugadorComenca, cartesBaralla.ToArray());
        startDeal();
    }

    /// <summary>Builds and shuffles the deck: four suits of the numbers 1 to 12.</summary>
    public void inicialitzarBaralla()
    {
        cartesBaralla.Clear();
        Deck.inicialitzarBaralla(cartesBaralla, nCartesPal, StringUtil.rnd);
    }

    /// <summary>The dealer's starter and deck. The starter read in this device's numbering leads the other
    /// way: 1 (the dealer leads) makes this device's starter 2, anything else 1. A deck that is not the 48
    /// cards once each would deal two different matches, so it ends the match instead.</summary>
    [RemoteCall]
    public void RPC_EnviarBaralla(int jugadorNoComenca, Card[] cartes, string user)
    {
        if (user == jugadorIDmultiplayer && !_returning)
            return;
        if (_phase != Phase.Opening)
        {
            outOfStep($"a second deck came from {user}");
            return;
        }
        if (!Deck.IsWholeDeck(cartes, nCartesPal))
        {
            outOfStep($"the deck from {user} is not the {4 * nCartesPal} cards once each");
            return;
        }
        if (user == jugadorIDmultiplayer)
        {
            returnedDeck(jugadorNoComenca, cartes);
            return;
        }
        jugadorComenca = jugadorNoComenca == 1 ? 2 : 1;
        cartesBaralla = [.. cartes];
        startDeal();
    }

    private void startDeal()
    {
        State = MatchState.Deal(cartesBaralla, nCartesJugador, TrickLeader);
        _phase = Phase.Dealing;
        StartCoroutine(prepararTaulerIJugar());
    }

    /// <summary>Turns up the trump card, lays the stock and deals three cards each, the leader first; three
    /// seconds later the first trick starts.</summary>
    public IEnumerator prepararTaulerIJugar()
    {
        Observer?.PlaysOnline(GetComponent<IPlayerBot>()?.Brain);
        Observer?.MatchStarted(nCartesJugador, cartesBaralla[0], TrickLeader, cartesBaralla.ToArray());
        TurnTrump();
        yield return Paced(SECONDS_WAIT_SHORT);
        yield return LayStock();
        yield return DealHands();
        yield return Paced(SECONDS_WAIT_AFTER_DEAL);
        comencarRonda();
    }

    /// <summary>Starts a trick: the leader's turn timer runs, and when the leader is this device, its cards
    /// and the trump drop zone are live.</summary>
    public void comencarRonda()
    {
        if (_phase == Phase.Stopped)
            return;
        _trick++;
        var local = jugadorComenca == 1;
        _phase = local ? Phase.LocalLead : Phase.OpponentLead;
        if (local && !_returning)
        {
            if (DropZoneTrunfo != null)
                DropZoneTrunfo.Enabled = true;
            habilitarCartes();
        }
        actualitzarTemps(local);
        applyWaiting();
    }

    public override void ExchangedByDrop(CardMono hand, Card gave, Card took)
    {
        State!.Exchange(1, maJugador1.IndexOf(hand));
        Observer?.CardsExchanged(1, gave, took);
    }
}
