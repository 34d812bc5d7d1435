namespace Baralla.Online;

// From one trick to the next, and to the end, found on both devices from the same cards.
public sealed partial class GameMultiplayer
{
    protected override void NextTrick(int winner)
    {
        if (_phase == Phase.Stopped)
            return;
        jugadorComenca = winner;
        comencarRonda();
    }

    /// <summary>Both devices find the end by counting their own lists; no message marks it. The room is
    /// left later, by the back key or when the lobby opens again.</summary>
    protected override bool MatchEnding()
    {
        if (_phase == Phase.Stopped)
            return false;
        _phase = Phase.Over;
        return true;
    }
}
