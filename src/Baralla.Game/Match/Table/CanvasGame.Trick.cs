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

    private bool allCardsWon => cartesGuanyadesJugador1.Count + cartesGuanyadesJugador2.Count == 4 * nCartesPal;

    /// <summary>The trick goes to <paramref name="guanya"/>'s won cards and flies to that pile; a trick with
    /// points won by the player shows them and reports them.</summary>
    public void guanyadorAcumulaLesCartes(int guanya)
    {
        var first = carta1Tirada!.card;
        var second = carta2Tirada!.card;
        var points = first.getValor() + second.getValor();
        if (guanya == 1)
        {
            if (points > 0)
                showPoints(points);
            cartesGuanyadesJugador1.Add(first);
            cartesGuanyadesJugador1.Add(second);
            if (GamePref.getGameMode() == GamePref.PLAY_ALONE)
                PlayGames.unlockArchievement(points, false);
        }
        else
        {
            cartesGuanyadesJugador2.Add(first);
            cartesGuanyadesJugador2.Add(second);
        }
        carta1Tirada.setActive(false);
        carta2Tirada.setActive(false);
        var pile = guanya == 1 ? piloGuanyadesJugador1! : piloGuanyadesJugador2!;
        var firstFlight = moureCartaEffect(carta1Tirada, pile, null, 15);
        var secondFlight = moureCartaEffect(carta2Tirada, pile, null, 15);
        lastTrick = new LastTrick(first, second, comencaRondaJugador, guanya);
        lastTrickView?.refresh();
        if (runningScore != null)
            StartCoroutine(scoreOnLanding(firstFlight, secondFlight, guanya, points));
    }

    // The running score moves when the trick reaches its pile, not before.
    private IEnumerator scoreOnLanding(Node? firstFlight, Node? secondFlight, int guanya, int points)
    {
        yield return new WaitUntilChanged(() => !inFlight(firstFlight) && !inFlight(secondFlight));
        runningScore?.add(guanya, points);
    }

    private static bool inFlight(Node? copy) => copy is { IsDestroyed: false, IsBeingDestroyed: false };

    private void showPoints(int points)
    {
        var template = points <= 9 ? pointsLabelSmall : points <= 19 ? pointsLabelMedium : pointsLabelLarge;
        if (template == null)
            return;
        var label = Node.Instantiate(template, pointsLayer ?? Node);
        label.SetActive(true);
        var text = label.GetComponent<Label>() ?? label.GetComponentInChildren<Label>();
        if (text != null)
            text.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(pointsSound());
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
