using Baralla.Diagnostics;
using Baralla.Online.Wire;

namespace Baralla.Online;

// A game started again while the service still holds its seat (it was closed or crashed in an online match)
// takes the seat back with the rejoin token it kept, as a dropped connection does; but it remembers nothing
// of the match, so it asks for every call of the room from the first and its table rebuilds the match from
// them before it goes on.
public sealed partial class MatchClient
{
    private bool _returning;
    private long? _catchUpTo;

    /// <summary>The token that takes this client's seat back; kept by the game so that it can return after a restart.</summary>
    public string? RejoinToken => _rejoinToken;

    /// <summary>The number of the last call of the room that arrived.</summary>
    public long LastCallSeq => _lastSeq;

    /// <summary>True while the calls a return asked for are still arriving.</summary>
    public bool CatchingUp => _catchUpTo is { } last && _lastSeq < last && _room != null;

    /// <summary>The answer to <see cref="ReturnToSeat"/> (main thread): true with the room entered and its
    /// calls on their way, false when the seat is gone (the client stays connected, in no room).</summary>
    public event Action<bool>? ReturnAnswered;

    /// <summary>Connects and takes back the seat <paramref name="token"/> held; the calls of the room come from
    /// the first. The answer comes as <see cref="ReturnAnswered"/>.</summary>
    public void ReturnToSeat(string token)
    {
        if (_connecting || _ready || _reconnecting)
            return;
        _connecting = true;
        _returning = true;
        _closeRequested = false;
        _serverCause = null;
        _lastSeq = 0;
        StartLink(new HelloRequest { Nickname = _nickName, PlayerKey = PlayerKey, RejoinToken = token, LastCallSeq = 0 }, deadline: null);
    }

    // The player leaves the room: a seat kept for a return after a restart is given up with it, in this
    // client's own game's store (a process may run several games, as the tests do).
    private void GiveUpKeptSeat() => SavedSeat.Clear(_runtime.Preferences);

    /// <summary>The welcome of a return; false when this welcome is not one.</summary>
    private bool ReturnWelcomed(HelloReply reply)
    {
        if (!_returning)
            return false;
        _returning = false;
        Connected?.Invoke();
        if (reply.Room == null)
        {
            Logs.warn("The seat this game kept is gone: the match it was in cannot be continued.");
            ReturnAnswered?.Invoke(false);
            return true;
        }
        _lobbyAsked = _leaveAsked = false;
        _objects.DropHeld();
        ForgetUnconfirmed();
        _room = new MatchRoom(reply.Room.Name);
        ReadSnapshot(reply.Room, _room);
        _catchUpTo = reply.Room.LastSeq;
        Logs.info($"Took the seat in '{reply.Room.Name}' back after a restart; {reply.Room.LastSeq} call(s) to catch up.");
        JoinedRoom?.Invoke();
        ReturnAnswered?.Invoke(true);
        return true;
    }
}
