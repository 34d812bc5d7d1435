using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Online;

// The turn timer: each turn's start on the service's clock, shared through the room, the countdown shown
// every frame, the limit the player to move enforces and the watch on the opponent.
public sealed partial class GameMultiplayer
{
    /// <summary>Seconds past the end of the countdown before the player to move leaves (34 s after the turn began).</summary>
    public const int SECONDS_GRACE = 3;

    /// <summary>Starts the running turn: the player's own (<paramref name="isMeuTemps"/>) or the opponent's,
    /// from the service's clock now, and tells the room.</summary>
    public void actualitzarTemps(bool isMeuTemps)
    {
        var now = ServerTime;
        if (now == 0)
            now = ServerTime;
        if (isMeuTemps)
        {
            animJugador1?.Play(TurnClip);
            timeCPU = 0;
            timeJugador = now;
            if (!_returning)
                Client?.SetCustomProperties(new Dictionary<string, object?> { [MatchMessages.TIME] = timeJugador, [MatchMessages.USER] = jugadorIDmultiplayer });
        }
        else
        {
            animJugador2?.Play(TurnClip);
            timeJugador = 0;
            timeCPU = now;
            if (!_returning)
                Client?.SetCustomProperties(new Dictionary<string, object?> { [MatchMessages.TIME_OTHER] = timeCPU, [MatchMessages.USER] = jugadorIDmultiplayer });
        }
    }

    /// <summary>Neither side is to move: both turn marks stop, white, and both countdowns hide.</summary>
    public void deshabilitarAnimacionsTorn()
    {
        Logs.debug("deshabilitarAnimacionsTorn");
        foreach (var mark in new[] { animJugador1, animJugador2 })
        {
            if (mark == null)
                continue;
            mark.Stop();
            if (mark.Node.GetComponent<Image>() is { } image)
                image.Color = ColorUtil.hexToColor("FFFFFFFF");
        }
        textTempsJugador1?.Node.SetActive(false);
        textTempsJugador2?.Node.SetActive(false);
        TextYourTurn?.Node.SetActive(false);
    }

    protected override void Update()
    {
        if (_phase == Phase.Stopped || isShowing(dialogDesconnectatCompany))
            return;
        if (_waiting.Count > 0)
            applyWaiting();
        updateReturn();
        var away = updateAway();
        var mine = animJugador1?.IsPlaying(TurnClip) == true;
        var theirs = animJugador2?.IsPlaying(TurnClip) == true;
        setShown(textTempsJugador1, mine && !away);
        setShown(textTempsJugador2, theirs && !away);
        setShown(TextYourTurn, mine && !away);

        // An opponent that left for good is named, whoever is to move: this player's own time is not what ended it.
        if ((mine || theirs) && Client is { InRoom: true, CurrentRoom.PlayerCount: <= 1 })
        {
            showOpponentGone();
            return;
        }
        // While the opponent's seat waits for it, or this device takes its own back, no time runs out.
        if (away || Client is { IsReconnecting: true })
            return;
        if (theirs && timeCPU != 0)
            showRemaining(textTempsJugador2, RemainingSeconds(timeCPU), own: false);
        if (mine && timeJugador != 0)
        {
            var remaining = RemainingSeconds(timeJugador);
            showRemaining(textTempsJugador1, remaining, own: true);
            if (remaining <= -SECONDS_GRACE && Client is { InRoom: true })
                timedOut();
        }
    }

    /// <summary>Whole seconds left of a turn that began at <paramref name="start"/> on the service's clock; a
    /// start in the future counts like one in the past, and the clock may wrap.</summary>
    public int RemainingSeconds(int start)
    {
        var elapsed = Math.Abs((long)unchecked(ServerTime - start));
        return tempsMaxTirar - (int)(elapsed / 1000);
    }

    private static void setShown(Label? label, bool shown)
    {
        if (label != null && label.Node.ActiveSelf != shown)
            label.Node.SetActive(shown);
    }
}
