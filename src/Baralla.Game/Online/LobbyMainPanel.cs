using System.Globalization;
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Online;

/// <summary>
/// The lobby ("MultiplayerScene"): it connects to the match service, keeps the nickname and the room name,
/// shows the rooms of the default lobby with the numbers of players and rooms online, and puts the player
/// into a random, a new or a listed room. When a second player enters, the device already in the room
/// closes it and opens the online table; the service brings the other device along. The room list is
/// LobbyMainPanel.Rooms.cs; the service's notices are LobbyMainPanel.Notices.cs.
/// </summary>
public sealed partial class LobbyMainPanel : Component
{
    /// <summary>Prefix of the keys of the rows that stand for full rooms.</summary>
    public static readonly string ROOM_COMPLETED = "#~~€**##ROOM_COMPLETED_";

    public Node? NamePlayerPanel;
    public TextField? PlayerNameInput;
    public Node? retryButton;
    public Label? errorConectionText;
    public Label? nPlayers;
    public Label? nRooms;
    public Node? LoadImage;
    public Node? LobbyPanel;
    public Node? StatisticsPanel;
    public TextField? RoomNameInputField;
    public Node? RoomListContent;

    /// <summary>Shown while the list has no row.</summary>
    public Label? TextNoRooms;

    /// <summary>The row copied for every room of the list.</summary>
    public Node? RoomListEntryTemplate;

    public Node? WaitingPlayersPanel;
    public Label? textNamePlayer;
    public Label? textSalaName;
    public Node? WaitingServerPanel;

    /// <summary>The code a friend types to join a hidden room.</summary>
    public TextField? CodeInputField;

    /// <summary>While waiting in a room for a friend: its code, and the button that copies it.</summary>
    public Label? TextCode;
    public Node? CopyCodeButton;
    public Node? WaitingMark;

    /// <summary>Tells the player that a room could not be joined or made; the lobby shows again beneath it.</summary>
    public Label? TextRoomFailed;

    /// <summary>The rooms that can be joined, by name.</summary>
    public Dictionary<string, Wire.RoomInfo> cachedRoomList = new(StringComparer.Ordinal);

    /// <summary>The rows shown, by room name or placeholder key.</summary>
    public Dictionary<string, Node> roomListEntries = new(StringComparer.Ordinal);

    /// <summary>Seconds between two refreshes of the counters and the placeholder rows.</summary>
    public float tempsUpdate = 2.0f;

    /// <summary>Seconds left until the next refresh; the first comes in the first frame.</summary>
    public float tempsUpdateActual;

    /// <summary>The match service client; the game's own unless a test gives one.</summary>
    public IMatchClient? Client;

    /// <summary>Which panel shows now.</summary>
    public Node? ActivePanel { get; private set; }

    protected override void OnCreate()
    {
        Client ??= OnlineService.Client;
        GamePref.saveGameMode(GamePref.PLAY_MULTIPLAYER);
        Client.AutomaticallySyncScene = true;
        cachedRoomList = new(StringComparer.Ordinal);
        roomListEntries = new(StringComparer.Ordinal);
        subscribe();

        var username = GamePref.getUsername();
        PlayerNameInput?.SetTextWithoutNotify(username.Length > 0 ? username : defaultName("Jugador", "Player"));
        var roomName = GamePref.getRoomName();
        RoomNameInputField?.SetTextWithoutNotify(roomName.Length > 0 ? roomName : defaultName("Sala", "Room"));
        PlayerNameInput?.OnValueChanged.AddListener(_ => OnPlayerNameChanged());
        RoomNameInputField?.OnValueChanged.AddListener(_ => OnRoomNameChanged());
        retryButton?.SetActive(false);

        // Back from a match in the lobby, the counts the client has are the service's.
        _countsKnown = Client.IsConnectedAndReady && Client.InLobby;
        // Back from a match, the room is left.
        if (Client.InRoom)
            Client.LeaveRoom();
        if (!Client.IsConnectedAndReady)
        {
            // The stored name as it is, even empty: the field shows a default but the service gets what is stored.
            if (!Client.IsReconnecting)
            {
                Client.NickName = username;
                Client.PlayerKey ??= PlayerIdentity.GetPlayerKey();
                Client.Connect();
            }
            showConnecting();
        }
        else
        {
            setActivePanel(LobbyPanel);
        }
    }

    protected override void Start() => Util.screenOn();

    protected override void OnDestroy()
    {
        unsubscribe();
        Util.screenOff();
    }

    protected override void Update()
    {
        var service = Client!;
        if (service.IsConnectedAndReady && !service.InLobby && !service.InRoom)
            service.JoinLobby();
        if (ActivePanel == WaitingPlayersPanel && Runtime.Keyboard.IsHeld(Key.Control) && Runtime.Keyboard.WentDown(Key.C))
            OnCopyCode();
        if (ActivePanel == WaitingServerPanel)
            showAddress();
        tempsUpdateActual -= Clock.DeltaTime;
        if (tempsUpdateActual < 0)
        {
            showCounts();
            tempsUpdateActual = tempsUpdate;
            RemoveCompletedRoomsListView();
            AddCompletedRoomsListView();
        }
    }

    /// <summary>The two play buttons: a random room (true) or a new room under the entered name (false).</summary>
    public void OnPlayButtonClicked(bool isRandom)
    {
        var service = Client!;
        if (!service.IsConnectedAndReady || service.InRoom)
            return;
        if (isRandom)
        {
            service.JoinRandomRoom();
            showWaiting(null);
            return;
        }
        var name = RoomNameInputField?.Text ?? "";
        if (name.Length == 0)
            name = defaultName("Sala", "Room");
        GamePref.saveRoomName(name);
        service.CreateRoom(name, new RoomOptions { MaxPlayers = 2, PlayerTtl = RoomPlayerTtlMs });
        showWaiting(name);
    }

    /// <summary>"Play with a friend": a hidden room whose code the service makes; the waiting panel shows it.</summary>
    public void OnPlayWithFriend()
    {
        var service = Client!;
        if (!service.IsConnectedAndReady || service.InRoom)
            return;
        service.CreatePrivateRoom(new RoomOptions { MaxPlayers = 2, PlayerTtl = RoomPlayerTtlMs });
        showWaiting("");
    }

    /// <summary>"Join with a code": the friend's room, by the code typed (or pasted) in the field.</summary>
    public void OnJoinWithCode()
    {
        var service = Client!;
        var code = (CodeInputField?.Text ?? "").Trim();
        if (!service.IsConnectedAndReady || service.InRoom || code.Length == 0)
            return;
        service.JoinRoomByCode(code);
        showWaiting("");
    }

    /// <summary>Copies the code of the room this player waits in, for sending to a friend.</summary>
    public void OnCopyCode()
    {
        if (Client?.CurrentRoom is not { IsPrivate: true } room)
            return;
        Runtime.Platform.Clipboard.SetText(room.Code);
        Util.ShowToastOnItself(Idioma.getText("code_copied"), 1.5f);
    }

    /// <summary>A code as it reads best: two groups of three.</summary>
    public static string ShownCode(string code) => code.Length == 6 ? code[..3] + "-" + code[3..] : code;

    /// <summary>A listed room's join button.</summary>
    public void OnPlayButtonClicked(string roomName)
    {
        var service = Client!;
        if (!service.IsConnectedAndReady || service.InRoom)
            return;
        showWaiting(roomName);
        service.JoinRoom(roomName);
    }

    /// <summary>Leaves the room the player waits in and shows the lobby again.</summary>
    public void OnCancelWaiting()
    {
        if (Client!.InRoom)
            Client.LeaveRoom();
        setActivePanel(LobbyPanel);
    }


    public void OnPlayerNameChanged()
    {
        var name = PlayerNameInput?.Text ?? "";
        Client!.NickName = name;
        GamePref.saveUsername(name);
    }

    public void OnRoomNameChanged() => GamePref.saveRoomName(RoomNameInputField?.Text ?? "");

    /// <summary>Shows one panel; the others hide as the lobby's panel table says.</summary>
    public void setActivePanel(Node? panel)
    {
        if (panel == null)
            return;
        ActivePanel = panel;
        var lobby = panel == LobbyPanel;
        var server = panel == WaitingServerPanel;
        var waiting = panel == WaitingPlayersPanel;
        NamePlayerPanel?.SetActive(lobby || server);
        StatisticsPanel?.SetActive(lobby || waiting);
        WaitingServerPanel?.SetActive(server);
        LobbyPanel?.SetActive(lobby);
        WaitingPlayersPanel?.SetActive(waiting);
        if (!waiting && textSalaName != null)
            textSalaName.Text = "";
    }

    private void showWaiting(string? roomName)
    {
        setActivePanel(WaitingPlayersPanel);
        showCode(Client!.CurrentRoom is { IsPrivate: true } room ? room.Code : "");
        if (textNamePlayer != null)
            textNamePlayer.Text = Client!.NickName;
        if (textSalaName != null)
        {
            textSalaName.Node.SetActive(true);
            if (roomName != null)
                textSalaName.Text = roomName;
        }
    }

    // The code shows where the loading mark turns; said aloud letter by letter, so a friend can write it down.
    private void showCode(string code)
    {
        TextCode?.Node.SetActive(code.Length > 0);
        CopyCodeButton?.SetActive(code.Length > 0);
        WaitingMark?.SetActive(code.Length == 0);
        if (code.Length == 0 || TextCode == null)
            return;
        var shown = ShownCode(code);
        if (TextCode.Text == shown)
            return;
        TextCode.Text = shown;
        if (textSalaName != null)
            textSalaName.Text = Idioma.getText("room_code");
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(Idioma.getText("room_code") + ": " + string.Join(' ', code.ToCharArray()));
    }

    /// <summary>What a counter shows before the service has said how many.</summary>
    public const string UnknownCount = "–";

    private bool _countsKnown;

    private void showCounts()
    {
        if (!_countsKnown)
            return;
        show(nPlayers, Client!.CountOfPlayers);
        show(nRooms, Client.CountOfRooms);
    }

    // A connection that ended takes what it said with it.
    private void forgetCounts()
    {
        _countsKnown = false;
        if (nPlayers != null)
            nPlayers.Text = UnknownCount;
        if (nRooms != null)
            nRooms.Text = UnknownCount;
    }

    // The service's first counts since the lobby opened show at once rather than at the next refresh, so a
    // player arriving never reads a 0 that is not true; later ones wait for the refresh.
    private void countsUpdated()
    {
        if (_countsKnown)
            return;
        _countsKnown = true;
        showCounts();
        tempsUpdateActual = tempsUpdate;
    }

    // Only a new number is drawn anew.
    private static void show(Label? label, int count)
    {
        var text = count.ToString(CultureInfo.InvariantCulture);
        if (label != null && label.Text != text)
            label.Text = text;
    }

    /// <summary>"Sala" in Spanish, else the other prefix, followed by a number from 1000 to 9998.</summary>
    private string defaultName(string spanish, string other) =>
        (Idioma.getIdioma() == "es" ? spanish : other) + Runtime.Random.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
}
