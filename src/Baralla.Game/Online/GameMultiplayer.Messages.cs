using Baralla.Diagnostics;
using Baralla.Rules;

namespace Baralla.Online;

// The other device's plays and exchanges. Each is applied to the state it was sent from: one that comes
// while this device is still dealing, resolving a trick or showing an exchange waits for that to finish, in
// the order they came. One that cannot belong to the match (out of turn, a position outside the hand or
// already played, an exchange the rules do not allow) would leave the two tables telling different
// matches, so it ends the match.
public sealed partial class GameMultiplayer
{
    private readonly Queue<Move> _waiting = new();

    /// <summary>Messages of the other device waiting for this one to get where they were sent from.</summary>
    public int WaitingMessages => _waiting.Count;

    /// <summary>A play (or exchange) of the other device: its hand position, whether it leads, its sender; or,
    /// on a table that returned to its match, one of this device's own (<paramref name="Own"/>).</summary>
    private readonly record struct Move(bool Exchange, int pos, bool isPrimeraCarta, string user, bool Own = false);

    private enum Verdict
    {
        Apply,
        Wait,
        OutOfStep,
    }

    private void receive(Move move)
    {
        if (_phase is Phase.Over or Phase.Stopped)
            return;
        _waiting.Enqueue(move);
        applyWaiting();
    }

    /// <summary>Applies the waiting messages that this device is ready for, in order.</summary>
    private void applyWaiting()
    {
        while (_waiting.Count > 0 && _phase is not (Phase.Over or Phase.Stopped))
        {
            var move = _waiting.Peek();
            var verdict = judge(move, out var why);
            if (verdict == Verdict.Wait)
                return;
            _waiting.Dequeue();
            if (verdict == Verdict.OutOfStep)
            {
                outOfStep($"{(move.Exchange ? "an exchange" : "a play")} of position {move.pos} from {move.user} {why}");
                return;
            }
            if (move.Own && move.Exchange)
                replayOwnExchange(move.pos);
            else if (move.Own)
                tirarCartaJugador1(move.pos, move.isPrimeraCarta, tell: false);
            else if (move.Exchange)
                canviarEl7ITirarContrincant(move.pos);
            else
                tirarCartaJugador2(move.pos, move.isPrimeraCarta);
        }
    }

    private Verdict judge(Move move, out string why)
    {
        why = "";
        if (_phase is Phase.Opening or Phase.Dealing or Phase.Resolving || _showingExchange)
            return Verdict.Wait;
        if (move.Own)
            return judgeOwn(move, out why);
        var leads = _phase == Phase.OpponentLead;
        if (_phase is not (Phase.OpponentLead or Phase.OpponentAnswer))
        {
            why = "came in this device's turn";
            return Verdict.OutOfStep;
        }
        if (move.Exchange ? !leads : move.isPrimeraCarta != leads)
        {
            why = leads ? "does not open the trick the opponent leads" : "came when the opponent was to answer";
            return Verdict.OutOfStep;
        }
        if ((move.Exchange ? State!.WhyNotExchange(2, move.pos) : State!.WhyNotPlay(2, move.pos)) is { } refused)
        {
            why = refused;
            return Verdict.OutOfStep;
        }
        // A card still flying into the hand is played once it shows.
        if (!maJugador2[move.pos].Node.ActiveSelf)
            return Verdict.Wait;
        return Verdict.Apply;
    }

    // One of this device's own moves, played again after a return: it must fit where this side stands.
    private Verdict judgeOwn(Move move, out string why)
    {
        why = "";
        var leads = _phase == Phase.LocalLead;
        if (_phase is not (Phase.LocalLead or Phase.LocalAnswer) || (move.Exchange ? !leads : move.isPrimeraCarta != leads))
        {
            why = "does not fit this device's turn";
            return Verdict.OutOfStep;
        }
        if ((move.Exchange ? State!.WhyNotExchange(1, move.pos) : State!.WhyNotPlay(1, move.pos)) is { } refused)
        {
            why = refused;
            return Verdict.OutOfStep;
        }
        if (!maJugador1[move.pos].Node.ActiveSelf)
            return Verdict.Wait;
        return Verdict.Apply;
    }

    /// <summary>The two tables no longer tell the same match: it ends here, with nothing recorded.</summary>
    private void outOfStep(string what)
    {
        if (_phase is Phase.Over or Phase.Stopped)
            return;
        Logs.error($"The online match is out of step: {what}. It ends without a result.");
        stop();
        Client?.LeaveRoom();
        showDialog(DialogOutOfStep);
    }
}
