using System.Collections;
using Baralla.Engine;
using Baralla.Progress;

namespace Baralla.Match;

// Collecting a trick.
public abstract partial class CardTable
{
    /// <summary>The trick goes to <paramref name="guanya"/>'s won cards and flies to that pile; a trick with
    /// points won by the player shows them, and against the CPU reports them.</summary>
    public void guanyadorAcumulaLesCartes(int guanya)
    {
        var first = carta1Tirada!.card;
        var second = carta2Tirada!.card;
        var points = first.getValor() + second.getValor();
        if (guanya == 1)
        {
            if (points > 0)
                showPoints(points);
            wonCards(1).Add(first);
            wonCards(1).Add(second);
            if (GamePref.getGameMode() == GamePref.PLAY_ALONE)
                PlayGames.unlockArchievement(points, false);
        }
        else
        {
            wonCards(2).Add(first);
            wonCards(2).Add(second);
        }
        carta1Tirada.setActive(false);
        carta2Tirada.setActive(false);
        var pile = guanya == 1 ? piloGuanyadesJugador1! : piloGuanyadesJugador2!;
        var firstFlight = moureCartaEffect(carta1Tirada, pile, null, 15);
        var secondFlight = moureCartaEffect(carta2Tirada, pile, null, 15);
        lastTrick = new LastTrick(first, second, trickLeader, guanya);
        lastTrickView?.refresh();
        if (runningScore != null)
            StartCoroutine(scoreOnLanding(firstFlight, secondFlight, guanya, points));
    }

    /// <summary>Whether both won lists hold the whole deck.</summary>
    protected bool allCardsWon => wonCards(1).Count + wonCards(2).Count == 4 * nCartesPal;

    // The running score moves when the trick reaches its pile, not before.
    private IEnumerator scoreOnLanding(Node? firstFlight, Node? secondFlight, int guanya, int points)
    {
        while (inFlight(firstFlight) || inFlight(secondFlight))
            yield return null;
        runningScore?.add(guanya, points);
    }

    private static bool inFlight(Node? copy) => copy is { IsDestroyed: false, IsBeingDestroyed: false };
}
