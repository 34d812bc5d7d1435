using Baralla.Engine;

namespace Baralla.Online;

/// <summary>
/// Keeps the seat of the online table in the store while its match runs, as the keeper of the match against
/// the CPU keeps that one: again whenever the token or the last call changes, and every few seconds besides,
/// so that the time the service's hold began is known within that much after a crash. When the match is over,
/// stopped or left, the seat is cleared; a window closed mid-match leaves it for "Return to your match".
/// </summary>
public sealed class SeatKeeper : Component
{
    /// <summary>How often the time of a seat still taken is written again.</summary>
    public const double RefreshSeconds = 2;

    public GameMultiplayer? Table;

    /// <summary>Saves made so far (tests count them).</summary>
    public int Saves { get; private set; }

    private (string? token, long seq) _saved;
    private DateTime _savedAt;
    private bool _cleared;

    protected override void Update() => Keep(DateTime.UtcNow);

    // The result screen may open in the frame the match ends.
    protected override void OnDestroy()
    {
        if (!_cleared && Table?.CurrentPhase is GameMultiplayer.Phase.Over or GameMultiplayer.Phase.Stopped)
            SavedSeat.Clear();
    }

    public void Keep(DateTime now)
    {
        if (_cleared || Table == null || Table.Client is not MatchClient client)
            return;
        if (Table.CurrentPhase is GameMultiplayer.Phase.Over or GameMultiplayer.Phase.Stopped || (!client.InRoom && !client.IsReconnecting))
        {
            _cleared = true;
            SavedSeat.Clear();
            return;
        }
        // While the connection is being taken back the service's hold runs from the drop: the last save stands.
        if (client.IsReconnecting || client.CurrentRoom is not { PlayerTtl: > 0 } room || client.RejoinToken is not { } token)
            return;
        var at = (token, client.LastCallSeq);
        if (at == _saved && (now - _savedAt).TotalSeconds < RefreshSeconds)
            return;
        _saved = at;
        _savedAt = now;
        new SavedSeat(room.Name, token, client.LastCallSeq, room.PlayerTtl, now).Save();
        Saves++;
    }
}
