using System.Collections;
using Baralla.Engine;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Online;

// Resolving a trick and the end of the match, the same on both devices from the same cards.
public sealed partial class GameMultiplayer
{
    /// <summary>Names the winner, collects the trick, lets both draw (the winner first) and starts the next
    /// trick, or opens the result once all 48 cards are won.</summary>
    public IEnumerator comprovacioQuiGuanya()
    {
        var first = carta1Tirada!.card;
        var second = carta2Tirada!.card;
        var guanya = Puntuacio.quiGuanya(first, second, trumpSuit, trickLeader);
        observer?.trickResolved(trickLeader, first, second, guanya, first.getValor() + second.getValor());
        narrator?.trickWon(guanya, first.getValor() + second.getValor());
        yield return paced(SECONDS_WAIT_LONG);
        // Collected before a card has landed in its place, it would land there again after.
        while (!carta1Tirada.Node.ActiveSelf || !carta2Tirada.Node.ActiveSelf)
            yield return null;
        guanyadorAcumulaLesCartes(guanya);
        yield return paced(SECONDS_WAIT_LONG);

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
        yield return paced(SECONDS_WAIT_LONG);

        if (_phase == Phase.Stopped)
            yield break;
        if (allCardsWon)
        {
            endMatch();
            yield break;
        }
        jugadorComenca = guanya;
        comencarRonda();
    }

    /// <summary>Both devices find the end by counting their own lists; no message marks it. The room is
    /// left later, by the back key or when the lobby opens again.</summary>
    private void endMatch()
    {
        _phase = Phase.Over;
        var points1 = Puntuacio.recomptePunts(cartesGuanyadesJugador1);
        var points2 = Puntuacio.recomptePunts(cartesGuanyadesJugador2);
        observer?.matchEnded(points1, points2, wonCards(1).Count, wonCards(2).Count);
        narrator?.matchEnded(points1, points2);
        // This build shows no advertisements, so the end of the match goes straight to the result.
        SceneManagerMirot.openSceneStatic(SceneManagerMirot.FinishScene);
    }
}
