using System.Collections;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Navigation;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

// Resolving a trick and collecting it.
public abstract partial class CardTable
{
    /// <summary>Names the winner, collects the trick, lets both draw (the winner first) and starts the next
    /// trick or ends the match.</summary>
    public IEnumerator comprovacioQuiGuanya()
    {
        while (!BothCardsDown)
            yield return null;

        var first = carta1Tirada!.card;
        var second = carta2Tirada!.card;
        var guanya = State!.TrickWinner;
        Observer?.TrickResolved(TrickLeader, first, second, guanya, first.getValor() + second.getValor());
        Narrator?.TrickWon(guanya, first.getValor() + second.getValor());
        yield return Paced(SECONDS_WAIT_LONG);
        // A lead that comes with an exchange of the 7 may still be turning over in its place; collecting
        // before it shows would leave it on the table and send a stale picture to the pile.
        while (!carta1Tirada.Node.ActiveSelf || !carta2Tirada.Node.ActiveSelf)
            yield return null;
        guanyadorAcumulaLesCartes(guanya);
        yield return Paced(SECONDS_WAIT_LONG);

        // A running exchange swaps its cards some time after it began; drawing before then could hand out
        // the turned card twice.
        while (IsExchanging)
            yield return null;

        if (State.NextDrawer != 0)
        {
            agafarCarta(guanya);
            yield return Paced(SECONDS_WAIT_MEDIUM);
            agafarCarta(guanya == 1 ? 2 : 1);
            yield return Paced(SECONDS_WAIT_LONG);
        }
        else
        {
            yield return Paced(SECONDS_WAIT_LONG);
        }
        if (!AllCardsWon)
            Drawn(guanya);
        yield return Paced(SECONDS_WAIT_LONG);

        if (AllCardsWon)
        {
            endMatch();
            yield break;
        }
        NextTrick(guanya);
    }

    /// <summary>Whether the trick's two cards are in their places, so it may be resolved.</summary>
    protected virtual bool BothCardsDown => true;

    /// <summary>Both have drawn for the trick <paramref name="winner"/> is to lead next.</summary>
    protected virtual void Drawn(int winner)
    {
    }

    /// <summary>The winner of the trick just resolved leads the next.</summary>
    protected abstract void NextTrick(int winner);

    /// <summary>All 48 cards are won: the result opens. False from <see cref="MatchEnding"/> stops it here.</summary>
    private void endMatch()
    {
        if (!MatchEnding())
            return;
        var points1 = State!.Points(1);
        var points2 = State.Points(2);
        Observer?.MatchEnded(points1, points2, WonCards(1).Count, WonCards(2).Count);
        Narrator?.MatchEnded(points1, points2);
        // This build shows no advertisements, so the end of the match goes straight to the result.
        SceneManagerMirot.openSceneStatic(SceneManagerMirot.FinishScene);
    }

    /// <summary>The match is about to end with its result; false when it is not to be counted after all.</summary>
    protected virtual bool MatchEnding() => true;

    /// <summary>The trick goes to <paramref name="guanya"/>'s won cards and flies to that pile; a trick with
    /// points won by the player shows them, and against the CPU reports them.</summary>
    public void guanyadorAcumulaLesCartes(int guanya)
    {
        var trick = State!.CollectTrick();
        if (trick.Winner != guanya)
            throw new InvalidOperationException($"The trick was given to player {guanya}, but player {trick.Winner} took it.");
        var first = trick.First;
        var second = trick.Second;
        var points = trick.Points;
        if (guanya == 1)
        {
            if (points > 0)
                ShowPoints(points);
            WonCards(1).Add(first);
            WonCards(1).Add(second);
            if (GamePref.getGameMode() == GamePref.PLAY_ALONE)
                PlayGames.unlockArchievement(points, false);
        }
        else
        {
            WonCards(2).Add(first);
            WonCards(2).Add(second);
        }
        carta1Tirada!.setActive(false);
        carta2Tirada!.setActive(false);
        var pile = guanya == 1 ? piloGuanyadesJugador1! : piloGuanyadesJugador2!;
        var firstFlight = moureCartaEffect(carta1Tirada, pile, null, 15);
        var secondFlight = moureCartaEffect(carta2Tirada, pile, null, 15);
        LastTrick = new LastTrick(first, second, trick.Leader, guanya);
        LastTrickView?.Refresh();
        if (RunningScore != null)
            StartCoroutine(scoreOnLanding(flightOf(firstFlight), flightOf(secondFlight), guanya, points));
    }

    /// <summary>Whether every card has been won.</summary>
    protected bool AllCardsWon => State!.IsOver;

    // The running score moves when the trick reaches its pile, not before.
    private IEnumerator scoreOnLanding((CardMono, int)? firstFlight, (CardMono, int)? secondFlight, int guanya, int points)
    {
        yield return new WaitUntilChanged(() => !inFlight(firstFlight) && !inFlight(secondFlight));
        RunningScore?.Add(guanya, points);
    }

    // A copy flies again once it has landed: its flight is the copy with the number it had.
    private static (CardMono, int)? flightOf(Node? copy) => copy?.GetComponent<CardMono>() is { } mono ? (mono, mono.Flight) : null;

    private static bool inFlight((CardMono Copy, int Number)? flight) =>
        flight is var (copy, number) && copy.Node is { IsDestroyed: false, IsBeingDestroyed: false, ActiveSelf: true } && copy.Flight == number;
}
