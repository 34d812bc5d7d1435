using Baralla.Engine;
using Baralla.Online;

namespace Baralla.Autoplay;

/// <summary>
/// The autoplay bot in the lobby: once the lobby shows, it asks for any room, which makes a room of its own
/// when none is free. Two bots that ask at the same moment would each wait in a room of their own, so one
/// that has waited alone for a while (a random time, on the service's clock, which passes the same however
/// fast this game runs) leaves and asks again. After a lost connection it presses the retry control.
/// </summary>
public sealed class LobbyAutoplay : Component
{
    /// <summary>Shortest and longest wait alone in a room before asking again, in milliseconds.</summary>
    public const int MinPatienceMs = 1500;
    public const int MaxPatienceMs = 4000;

    public Random Random = new();

    private LobbyMainPanel? _lobby;
    private bool _asked;
    private bool _leaving;
    private int? _aloneSince;
    private int _patience;

    /// <summary>Times this bot asked for a room.</summary>
    public int Requests { get; private set; }

    protected override void OnCreate() => _lobby = Node.GetComponent<LobbyMainPanel>();

    protected override void Update()
    {
        if (_lobby?.Client is not { } client)
            return;
        if (_lobby.retryButton is { ActiveSelf: true })
        {
            _lobby.OnRetry();
            return;
        }
        if (!client.InRoom)
        {
            _aloneSince = null;
            _leaving = false;
            if (_asked && _lobby.ActivePanel == _lobby.LobbyPanel)
                _asked = false;
            if (!_asked && client.IsConnectedAndReady && client.InLobby && _lobby.ActivePanel == _lobby.LobbyPanel)
            {
                _asked = true;
                Requests++;
                _lobby.OnPlayButtonClicked(true);
            }
            return;
        }
        if (_leaving || client.CurrentRoom is not { PlayerCount: 1 })
            return;
        var now = client.ServerTimestamp;
        if (_aloneSince is not { } since)
        {
            _aloneSince = now;
            _patience = Random.Next(MinPatienceMs, MaxPatienceMs);
            return;
        }
        if (unchecked(now - since) > _patience)
        {
            _leaving = true;
            _lobby.OnCancelWaiting();
        }
    }
}
