using System.Collections;
using System.Globalization;
using Baralla.Engine;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Match;

// Resolving a trick, collecting it and the end of the match.
public sealed partial class CanvasGame
{
    /// <summary>Names the winner, collects the trick, lets both draw (the winner first) and starts the next
    /// trick or ends the match.</summary>
    public IEnumerator comprovacioQuiGuanya()
    {
        // The player may have answered before the CPU led; the trick is resolved once both cards are down.
        while (_leadPlacedInTrick != _trick)
            yield return null;

        var first = carta1Tirada!.card;
        var second = carta2Tirada!.card;
        var guanya = Puntuacio.quiGuanya(first, second, trumpSuit, comencaRondaJugador);
        observer?.trickResolved(comencaRondaJugador, first, second, guanya, first.getValor() + second.getValor());
        narrator?.trickWon(guanya, first.getValor() + second.getValor());
        yield return paced(SECONDS_WAIT_LONG);
        // A lead that comes with an exchange of the 7 may still be turning over in its place; collecting
        // before it shows would leave it on the table and send a stale picture to the pile.
        while (!carta1Tirada.Node.ActiveSelf || !carta2Tirada.Node.ActiveSelf)
            yield return null;
        guanyadorAcumulaLesCartes(guanya);
        yield return paced(SECONDS_WAIT_LONG);

        // A running exchange swaps its cards 2.5 s after it began; drawing before then could hand out the
        // turned card twice.
        while (isExchanging)
            yield return null;

        if (stockHasCards)
        {
            agafarCarta(guanya);
            yield return paced(SECONDS_WAIT_MEDIUM);
            agafarCarta(guanya == 1 ? 2 : 1);
            yield return paced(SECONDS_WAIT_LONG);
        }
        else
        {
            yield return paced(SECONDS_WAIT_LONG);
        }
        if (!allCardsWon)
            prepareCpuLead(guanya);
        yield return paced(SECONDS_WAIT_LONG);

        if (allCardsWon)
        {
            endMatch();
            yield break;
        }
        comencaRondaJugador = guanya;
        comencarRonda();
    }

    private void endMatch()
    {
        var points1 = Puntuacio.recomptePunts(cartesGuanyadesJugador1);
        var points2 = Puntuacio.recomptePunts(cartesGuanyadesJugador2);
        observer?.matchEnded(points1, points2, cartesGuanyadesJugador1.Count, cartesGuanyadesJugador2.Count);
        narrator?.matchEnded(points1, points2);
        // This build shows no advertisements, so the end of the match goes straight to the result.
        SceneManagerMirot.openSceneStatic(SceneManagerMirot.FinishScene);
    }
}
