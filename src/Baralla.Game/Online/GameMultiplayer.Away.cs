using System.Diagnostics;
using System.Globalization;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Settings;

namespace Baralla.Online;

// A player away from the match: the service holds the seat of one whose connection dropped, and while it
// does the other table says so, with the seconds left, and the turn timer stands still. When the player is
// back the running turn starts over on both tables, so neither loses time to the drop; a game that was
// itself stopped (suspended, or frozen by its system) counts the frozen time as no time at all.
public sealed partial class GameMultiplayer
{
    /// <summary>A frame that comes this long after the last one means the game was frozen meanwhile.</summary>
    public const float FrozenSeconds = 3f;

    /// <summary>"Waiting for … to come back", shown while the opponent's seat waits for it.</summary>
    public Label? TextWaitingBack;

    private int? _awaySince;
    private long _lastFrame;

    /// <summary>The opponent's connection dropped and the service holds its seat.</summary>
    public bool OpponentAway => _awaySince != null;

    private void subscribeAway(IMatchClient service)
    {
        service.PlayerChanged += playerChanged;
        service.Reconnected += reconnected;
    }

    private void unsubscribeAway(IMatchClient service)
    {
        service.PlayerChanged -= playerChanged;
        service.Reconnected -= reconnected;
    }

    private void playerChanged(MatchPlayer player)
    {
        if (player.IsLocal || _phase is Phase.Stopped or Phase.Over)
            return;
        if (player.IsInactive && _awaySince == null)
        {
            _awaySince = ServerTime;
            Logs.info($"{player.NickName} dropped out of the match; the seat waits for a return.");
            say(waitingText());
        }
        else if (!player.IsInactive && _awaySince != null)
        {
            _awaySince = null;
            setShown(TextWaitingBack, false);
            Logs.info($"{player.NickName} is back in the match.");
            restartRunningTurn(tellRoom: true);
        }
    }

    // This device came back to its seat: its running turn starts over; the other table, seeing it back,
    // starts the same turn over and says so through the room.
    private void reconnected()
    {
        if (_phase is Phase.Stopped or Phase.Over)
            return;
        restartRunningTurn(tellRoom: false);
    }

    private void restartRunningTurn(bool tellRoom)
    {
        var now = ServerTime;
        if (timeJugador != 0)
        {
            timeJugador = now;
            if (tellRoom)
                Client?.SetCustomProperties(new Dictionary<string, object?> { [MatchMessages.TIME] = timeJugador, [MatchMessages.USER] = jugadorIDmultiplayer });
        }
        else if (timeCPU != 0)
        {
            timeCPU = now;
            if (tellRoom)
                Client?.SetCustomProperties(new Dictionary<string, object?> { [MatchMessages.TIME_OTHER] = timeCPU, [MatchMessages.USER] = jugadorIDmultiplayer });
        }
    }

    /// <summary>Once a frame, before the countdown: a frozen game's lost time is given back to the running
    /// turn, and while the opponent is away its message shows instead of the countdown. True while away.</summary>
    private bool updateAway()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastFrame != 0)
        {
            var gap = Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds;
            if (gap > FrozenSeconds)
            {
                var lost = (int)(gap * 1000);
                if (timeJugador != 0)
                    timeJugador = unchecked(timeJugador + lost);
                if (timeCPU != 0)
                    timeCPU = unchecked(timeCPU + lost);
            }
        }
        _lastFrame = now;
        if (_awaySince == null)
            return false;
        setShown(TextWaitingBack, true);
        if (TextWaitingBack != null)
        {
            var text = waitingText();
            if (TextWaitingBack.Text != text)
                TextWaitingBack.Text = text;
        }
        return true;
    }

    private string waitingText()
    {
        var hold = Client?.CurrentRoom?.PlayerTtl ?? 0;
        var since = _awaySince ?? ServerTime;
        var left = Math.Max(0, (int)Math.Ceiling((hold - (double)unchecked(ServerTime - since)) / 1000));
        return Idioma.getText("waiting_comeback")
            .Replace("XXX", GamePref.getUserVsName(), StringComparison.Ordinal)
            .Replace("YYY", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private static void say(string text)
    {
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(text);
    }
}
