using System.Globalization;
using Baralla.Diagnostics;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Online;

// What the match service tells the lobby, from connecting to the second player entering.
public sealed partial class LobbyMainPanel
{
    /// <summary>How long a player whose connection drops keeps the seat, in the room made by name and, once the
    /// match starts, in every room: the service's own hold (a minute unless its operator says otherwise), long
    /// enough for a game that was stopped or restarted to come back to its match.</summary>
    public const int RoomPlayerTtlMs = -1;

    private bool _subscribed;

    private void subscribe()
    {
        var service = Client!;
        service.Connected += connected;
        service.Disconnected += disconnected;
        service.JoinedLobby += joinedLobby;
        service.LeftLobby += leftLobby;
        service.RoomListUpdated += OnRoomListUpdate;
        service.CountsUpdated += countsUpdated;
        service.JoinRandomFailed += joinRandomFailed;
        service.JoinRoomFailed += joinFailed;
        service.CreateRoomFailed += createFailed;
        service.JoinedRoom += joinedRoom;
        service.LeftRoom += leftRoom;
        service.PlayerEntered += playerEntered;
        Runtime.PauseChanged += paused;
        _subscribed = true;
    }

    private void unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        var service = Client!;
        service.Connected -= connected;
        service.Disconnected -= disconnected;
        service.JoinedLobby -= joinedLobby;
        service.LeftLobby -= leftLobby;
        service.RoomListUpdated -= OnRoomListUpdate;
        service.CountsUpdated -= countsUpdated;
        service.JoinRandomFailed -= joinRandomFailed;
        service.JoinRoomFailed -= joinFailed;
        service.CreateRoomFailed -= createFailed;
        service.JoinedRoom -= joinedRoom;
        service.LeftRoom -= leftRoom;
        service.PlayerEntered -= playerEntered;
        Runtime.PauseChanged -= paused;
    }

    private void connected()
    {
        if (!Client!.InLobby)
            Client.JoinLobby();
    }

    private void joinedLobby() => setActivePanel(LobbyPanel);

    private void leftLobby()
    {
        cachedRoomList.Clear();
        ClearRoomListView();
    }

    // No room had a free seat: this player opens one and waits there.
    private void joinRandomFailed(RoomFailed failure)
    {
        var name = defaultName("Sala", "Room");
        Client!.CreateRoom(name, new RoomOptions { MaxPlayers = 2 });
        if (textSalaName != null)
            textSalaName.Text = name;
    }

    private void joinFailed(RoomFailed failure) => roomFailed(failure.Code switch
    {
        Wire.MatchCodes.WrongCode => "code_wrong",
        Wire.MatchCodes.TooManyCodes => "code_too_many",
        _ => "room_join_failed",
    }, failure);

    private void createFailed(RoomFailed failure) => roomFailed("room_create_failed", failure);

    private void roomFailed(string tag, RoomFailed failure)
    {
        Logs.warn($"The room '{failure.RoomName}' could not be entered: {failure.Message}");
        if (TextRoomFailed != null)
        {
            TextRoomFailed.Text = Idioma.getText(tag).Replace("XXX", "'" + failure.RoomName + "'", StringComparison.Ordinal);
            TextRoomFailed.Node.SetActive(true);
        }
        if (Client!.IsConnectedAndReady)
            setActivePanel(LobbyPanel);
    }

    private void joinedRoom()
    {
        // The table keeps the name of the player it meets; known here, it can name one who has gone already.
        if (Client!.PlayerListOthers.Count > 0)
            GamePref.saveUserVsName(Client.PlayerListOthers[0].NickName);
        GamePref.saveGameMode(GamePref.PLAY_MULTIPLAYER);
        GamePref.saveJugadorComenca(Runtime.Random.Next(1, 3));
        TextRoomFailed?.Node.SetActive(false);
        showWaiting(Client!.CurrentRoom is { IsPrivate: true } ? "" : Client.CurrentRoom?.Name);
    }

    private void leftRoom(LeaveCause cause)
    {
        if (Client!.IsConnectedAndReady && ActivePanel == WaitingPlayersPanel)
            setActivePanel(LobbyPanel);
    }

    /// <summary>The second player came in: the room closes and hides, both its times go to the match's, a new
    /// starter is drawn, and the table opens here and, through the service, on the other device.</summary>
    private void playerEntered(MatchPlayer player)
    {
        var service = Client!;
        if (service.CurrentRoom is not { PlayerCount: >= 2 })
            return;
        GamePref.saveUserVsName(player.NickName);
        // The room's player time is the service's hold rather than none, so a drop does not end the match.
        service.SetRoomOptions(isOpen: false, isVisible: false, playerTtl: RoomPlayerTtlMs, emptyRoomTtl: 0);
        GamePref.saveGameMode(GamePref.PLAY_MULTIPLAYER);
        GamePref.saveJugadorComenca(Runtime.Random.Next(1, 3));
        Logs.info(string.Create(CultureInfo.InvariantCulture, $"{player.NickName} came into '{service.CurrentRoom.Name}': the match begins."));
        service.LoadScreen(SceneManagerMirot.GameSceneMultiplayer);
    }

    // The window was minimised: the service is let go and the main screen shows.
    private void paused(bool isPaused)
    {
        if (!isPaused || GamePref.getGameMode() != GamePref.PLAY_MULTIPLAYER || !Client!.IsConnectedAndReady)
            return;
        Client.Disconnect();
        SceneManagerMirot.openSceneStatic(SceneManagerMirot.MainScene);
    }
}
