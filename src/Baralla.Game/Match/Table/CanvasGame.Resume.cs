/*
 * Puts a saved match back on the table and lets play continue from the phase it was saved in.
 * setUp consumes NextResume, takes hand size and level from it and starts resumeMatch, which
 * adopts the saved state, fills the table from it, pauses, then calls goOn. goOn enters the normal
 * trick flow at the point that fits the phase. keepMatch also serves freshly dealt matches.
 */
using System.Collections;
using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Match;

// A match that waited for the player: every card back where it was, and the match going on from there.
public sealed partial class CanvasGame
{
    private static readonly RuntimeLocal<SavedMatch?> ResumeNext = new(() => null);

    /// <summary>A saved match the next table continues instead of dealing; used once.</summary>
    public static SavedMatch? NextResume
    {
        get => ResumeNext.Value;
        set => ResumeNext.Value = value;
    }

    /// <summary>Whether this table continues a saved match.</summary>
    public bool Resumed { get; private set; }

    /// <summary>Saves the match as it goes.</summary>
    public MatchKeeper? Keeper { get; private set; }

    /// <summary>
    /// The leader here is the one who opened the first trick, not the current one, which is why
    /// resumeMatch passes saved.Leader and not state.Leader.
    /// </summary>
    private void keepMatch(IReadOnlyList<Card> deck, int leader)
    {
        Keeper = GetComponent<MatchKeeper>() ?? AddComponent<MatchKeeper>();
        Keeper.Table = this;
        Keeper.Deck = deck;
        Keeper.Leader = leader;
    }

    private IEnumerator resumeMatch(SavedMatch saved)
    {
        Resumed = true;
        var state = saved.state;
        State = state;
        // A separate list, so changes to cartesBaralla leave the deck handed to the keeper
        // untouched.
        cartesBaralla = [.. saved.Deck];
        comencaRondaJugador = state.Leader;
        _trick = state.Trick;
        Observer?.SidesChosen(Level, GetComponent<IPlayerBot>()?.Brain);
        Observer?.MatchResumed(nCartesJugador, saved.Deck[0], saved.Leader, saved.Deck, state);
        keepMatch(saved.Deck, saved.Leader);

        layTurned(state);
        for (var k = 0; k < state.Stock.Count; k++)
            LayStockPiece(state.Stock[k], k);
        // StockShown reports 0 until this is set.
        StockLaid = true;
        piloBarallaSombra?.SetActive(state.StockCount > 0);
        layHand(maJugador1, state.Hand(1), faceUp: true);
        layHand(maJugador2, state.Hand(2), faceUp: false);
        layTrickPlace(carta1Tirada, state.Lead);
        layTrickPlace(carta2Tirada, state.Answer);
        // Marks the lead as down for this trick; LeadIsDown and BothCardsDown both compare these
        // two numbers.
        if (state.Lead != null)
            _leadPlacedInTrick = _trick;
        cartesGuanyadesJugador1 = [.. state.Won(1)];
        cartesGuanyadesJugador2 = [.. state.Won(2)];
        layPile(piloGuanyadesJugador1, state.Won(1));
        layPile(piloGuanyadesJugador2, state.Won(2));
        LastTrick = lastCollected(state);
        LastTrickView?.Refresh();
        RunningScore?.Set(state.Points(1), state.Points(2));

        yield return Paced(SECONDS_WAIT_LONGTRIPLE);
        goOn(state);
    }

    // From the place the match was saved at, as the table would have gone on.
    private void goOn(MatchState state)
    {
        switch (state.Phase)
        {
            case MatchPhase.Lead:
                // comencarRonda counts the trick it starts.
                _trick = state.Trick - 1;
                // The thinking has to begin before comencarRonda, which makes the CPU choose its
                // lead at once. With a save at trick 5, _trick is 4 here and 5 again after the
                // call.
                prepareCpuLead(state.Leader);
                comencarRonda();
                break;
            case MatchPhase.Answer when state.Leader == 1:
                if (_expert != null)
                    prepareExpert(ViewFor(2, mayExchange: false));
                tirarCartaJugador2();
                break;
            // The CPU has led and the player must answer. comencarRonda would count another trick
            // and choose another lead, so only its stock drag and hand steps are repeated.
            case MatchPhase.Answer:
                if (TopOfStock() is { } top)
                {
                    if (top.GetComponent<DraggablePilo>() is { } drag)
                        drag.Enabled = true;
                    cartaDraggable = top;
                }
                habilitarCartes();
                break;
            case MatchPhase.Complete:
                StartCoroutine(comprovacioQuiGuanya());
                break;
        }
    }

    private void layTurned(MatchState state)
    {
        cartaTrumfo!.card = state.Turned;
        cartaTrumfo.setImage(getSprite(cartaTrumfo));
        cartaTrumfo.setActive(true);
        // Drawn last, it stays where it lay, faded, as after its flight.
        if (state.TurnedTaken)
            cartaTrumfo.setColor(new Color(1, 1, 1, 0.3f));
        cartaTrumfoSombra?.SetActive(!state.TurnedTaken);
        Narrator?.TrumpTurned(state.Turned);
    }

    /// <summary>
    /// A played card leaves a null entry, shown as an empty position, so the indexes still match
    /// those passed to State.Play and State.Exchange.
    /// </summary>
    private void layHand(List<CardMono> hand, IReadOnlyList<Card?> cards, bool faceUp)
    {
        for (var i = 0; i < nCartesJugador && i < hand.Count; i++)
        {
            var position = hand[i];
            position.card = cards[i] ?? new Card();
            if (cards[i] != null)
                position.setImage(faceUp ? getSprite(position) : getSpriteBack());
            position.setActive(cards[i] != null);
        }
    }

    private void layTrickPlace(CardMono? place, Card? card)
    {
        if (place == null)
            return;
        place.card = card ?? new Card();
        if (card != null)
            place.setImage(Faces.getSprite(card));
        place.setActive(card != null);
    }

    private void layPile(Node? pile, IReadOnlyList<Card> won)
    {
        if (pile == null || won.Count == 0)
            return;
        // The pile shows the card won last.
        if (pile.GetComponent<Image>() is { } image)
            image.Sprite = Faces.getSprite(won[^1]);
        pile.SetActive(true);
    }

    // The two plays of the last trick collected, from the match's history.
    private static LastTrick? lastCollected(MatchState state)
    {
        var plays = state.History.Where(e => e.Kind == MatchEventKind.Play).ToList();
        // Plays of the unfinished trick, which must be skipped. With 7 plays and only a lead down,
        // open is 1, so the last collected trick is at indexes 4 and 5.
        var open = state.Lead == null ? 0 : state.Answer == null ? 1 : 2;
        // No trick has been collected yet.
        if (plays.Count - open < 2)
            return null;
        var first = plays[plays.Count - open - 2];
        var second = plays[plays.Count - open - 1];
        var winner = Puntuacio.quiGuanya(first.Card, second.Card, state.TrumpSuit, first.Leader);
        return new LastTrick(first.Card, second.Card, first.Leader, winner);
    }
}
