using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Widgets;

namespace Baralla.Screens;

/// <summary>
/// The lobby "MultiplayerScene" on the felt: the players and rooms online in the top bar; at the left the
/// nickname and, below it, the room name with the two ways to play (any room, a new room); at the right the
/// list of rooms, each with its join button. While connecting the lower left says so; while waiting for a
/// second player a panel in the middle shows the player and the room. The controller
/// <see cref="LobbyMainPanel"/> sits on the root.
/// </summary>
public static class LobbyScreen
{
    public const string RootName = "CanvasLobby";
    private const float BarY = 312;
    private const float LeftX = -300;
    private const float LeftWidth = 560;
    private const float ListX = 320;
    private const float ListWidth = 560;
    public const float RowHeight = 54;

    public static Node Build(Runtime runtime)
    {
        var root = FeltScreen.Canvas(runtime, RootName);
        var lobby = root.AddComponent<LobbyMainPanel>();

        Ui.TopBar(root, BarY);
        var back = Ui.Button(root, "ButtonBack", -512, BarY, 220, 64, "back", ButtonStyle.OnFelt, icon: "icon_back");
        var backButton = root.AddComponent<BackButton>();
        backButton.ButtonBack = back;
        backButton.scene = SceneManagerMirot.MainScene;
        var title = Ui.Text(root, "TextTitle", -40, BarY, 460, 64, "play_online", Theme.HeadingSize, Theme.Gold, bold: true);
        title.Wrap = false;
        title.Shadow = true;
        Statistics(root, lobby);

        NamePanel(root, lobby);
        var panel = Ui.Place(root, "LobbyPanel", 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        lobby.LobbyPanel = panel;
        PlayPanel(panel, lobby);
        RoomList(panel, lobby);
        ServerPanel(root, lobby);
        WaitingPanel(root, lobby);
        panel.SetActive(false);

        DropdownMenu.Build(Ui.Place(root, "MenuSpot", 596, BarY, DropdownMenu.ButtonSize, DropdownMenu.ButtonSize));
        ScreenDialogs.Build(root);
        return root;
    }

    // Players and rooms on the service, in two pills at the right of the bar.
    private static void Statistics(Node root, LobbyMainPanel lobby)
    {
        var stats = Ui.Place(root, "StatisticsPanel", 330, BarY, 380, 60);
        lobby.StatisticsPanel = stats;
        lobby.nPlayers = Counter(stats, "Players", -95, "icon_user", "players");
        lobby.nRooms = Counter(stats, "Rooms", 95, "icon_online", "rooms");
    }

    // One line a pill, large enough to read at a glance: the icon, the number in gold, what it counts in white.
    // Until the service has said how many, the number is a dash, not a 0 that is not true.
    private static Label Counter(Node parent, string name, float x, string icon, string tag)
    {
        var pill = Ui.Image(parent, name, x, 0, 180, 56, Assets.Ui("pill"), new Color(0, 0, 0, 0.55f));
        Ui.Image(pill.Node, "Icon", -66, 0, 32, 32, Assets.Ui(icon), Theme.White);
        var count = Ui.Text(pill.Node, "Count", -22, 0, 52, 44, null, 28, Theme.Gold, bold: true, text: LobbyMainPanel.UnknownCount);
        count.Wrap = false;
        var caption = Ui.Text(pill.Node, "Caption", 42, 0, 78, 40, tag, Theme.SmallSize, Theme.White, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        return count;
    }

    private static void NamePanel(Node root, LobbyMainPanel lobby)
    {
        var (holder, panel) = PanelIn(root, "NamePlayerPanel", LeftX, 180, LeftWidth, 140);
        lobby.NamePlayerPanel = holder;
        Caption(panel, "CaptionName", 40, "player_name");
        lobby.PlayerNameInput = Ui.TextField(panel, "PlayerNameInput", 0, -18, LeftWidth - 60, 58, "name_placeholder");
    }

    // The room name and the ways into a room: any room, a new room, a hidden room for a friend, a friend's code.
    private static void PlayPanel(Node parent, LobbyMainPanel lobby)
    {
        var (_, panel) = PanelIn(parent, "PlayPanel", LeftX, -110, LeftWidth, 400);
        const float inner = LeftWidth - 60;
        Caption(panel, "CaptionRoom", 166, "room_name");
        lobby.RoomNameInputField = Ui.TextField(panel, "RoomNameInputField", 0, 116, inner, 56, "room_name");
        var random = Ui.Button(panel, "ButtonRandomRoom", 0, 40, inner, 76, "play_random", ButtonStyle.Primary,
            () => lobby.OnPlayButtonClicked(true), icon: "icon_play", textSize: 28);
        random.FocusFirst = true;
        const float half = (inner - 12) / 2;
        Ui.Button(panel, "ButtonNewRoom", -(half + 12) / 2, -42, half, 60, "create_room", ButtonStyle.Secondary,
            () => lobby.OnPlayButtonClicked(false), icon: "icon_online", textSize: Theme.SmallSize);
        Ui.Button(panel, "ButtonPlayFriend", (half + 12) / 2, -42, half, 60, "play_friend", ButtonStyle.Secondary,
            lobby.OnPlayWithFriend, icon: "icon_user", textSize: Theme.SmallSize);
        lobby.CodeInputField = Ui.TextField(panel, "CodeInputField", -(half + 12) / 2, -114, half, 56, "code_placeholder", 12);
        Ui.Button(panel, "ButtonJoinCode", (half + 12) / 2, -114, half, 56, "join_code", ButtonStyle.Secondary,
            lobby.OnJoinWithCode, icon: "icon_play", textSize: Theme.SmallSize);
        var failed = Ui.Text(panel, "TextRoomFailed", 0, -172, LeftWidth - 40, 30, null, 16, Theme.Red, bold: true);
        failed.Node.SetActive(false);
        lobby.TextRoomFailed = failed;
    }

    private static void RoomList(Node parent, LobbyMainPanel lobby)
    {
        var (_, panel) = PanelIn(parent, "RoomListPanel", ListX, -40, ListWidth, 550);
        Caption(panel, "CaptionRooms", 244, "rooms");
        var content = Ui.Place(panel, "RoomListContent", 0, -20, ListWidth - 40, 470);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        lobby.RoomListContent = content;
        lobby.MaxShownRows = (int)((470 + 6) / (RowHeight + 6));
        var empty = Ui.Text(panel, "TextNoRooms", 0, 0, ListWidth - 80, 120, "no_rooms", Theme.BodySize, Theme.InkSoft);
        lobby.TextNoRooms = empty;
        lobby.RoomListEntryTemplate = RowTemplate();
    }

    /// <summary>One row of the list: the room's name, its players, and its join button or the full mark.</summary>
    private static Node RowTemplate()
    {
        var row = new Node("RoomListEntry") { Size = new Vector2(ListWidth - 40, RowHeight) };
        var back = row.AddComponent<Image>();
        back.Sprite = Assets.Ui("button");
        back.Type = ImageType.Sliced;
        back.Color = Theme.PaperShade;
        var entry = row.AddComponent<RoomListEntry>();
        entry.RoomNameText = Ui.Text(row, "RoomNameText", -96, 9, 300, 30, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        entry.RoomNameText.Wrap = false;
        entry.RoomHostText = Ui.Text(row, "RoomHostText", -96, -14, 300, 22, null, Theme.SmallSize - 2, Theme.InkSoft, TextAnchor.MiddleLeft);
        entry.RoomHostText.Wrap = false;
        entry.RoomPlayersText = Ui.Text(row, "RoomPlayersText", 96, 0, 80, RowHeight - 8, null, Theme.SmallSize, Theme.InkSoft);
        entry.JoinRoomButton = Ui.Button(row, "JoinRoomButton", 196, 0, 120, RowHeight - 10, "join", ButtonStyle.Primary, textSize: Theme.SmallSize);
        var full = Ui.Text(row, "TextComplet", 196, 0, 120, RowHeight - 10, "room_full", Theme.SmallSize, Theme.Red, bold: true);
        entry.textComplet = full.Node;
        row.SetActive(false);
        return row;
    }

    // While connecting: a turning mark, what is happening and where. When the connection fails: why, large, the
    // address tried and "Try again", in the same place; one of the two at a time.
    private static void ServerPanel(Node root, LobbyMainPanel lobby)
    {
        var (holder, panel) = PanelIn(root, "WaitingServerPanel", LeftX, -96, LeftWidth, 340);
        lobby.WaitingServerPanel = holder;
        var mark = Ui.Image(panel, "LoadImage", 0, 70, 84, 84, Assets.Ui("icon_globe"), Theme.GoldDark);
        mark.Node.AddComponent<LoadingCircle>();
        lobby.LoadImage = mark.Node;
        lobby.TextConnecting = Ui.Text(panel, "TextConnecting", 0, -4, LeftWidth - 60, 48, "connecting", Theme.HeadingSize - 4, Theme.Ink, bold: true);
        var error = Ui.Text(panel, "ErrorConectionText", 0, 56, LeftWidth - 60, 110, null, Theme.HeadingSize, Theme.Ink, bold: true);
        error.Node.SetActive(false);
        lobby.errorConectionText = error;
        var address = Ui.Text(panel, "TextServerAddress", 0, lobby.AddressYConnecting, LeftWidth - 60, 36, null, Theme.BodySize, Theme.InkSoft);
        address.Wrap = false;
        lobby.TextServerAddress = address;
        var retry = Ui.Button(panel, "RetryButton", 0, -112, 300, 72, "retry", ButtonStyle.Primary, lobby.OnRetry, textSize: Theme.BodySize);
        retry.FocusFirst = true;
        retry.Node.SetActive(false);
        lobby.retryButton = retry.Node;
        holder.SetActive(false);
    }

    private static void WaitingPanel(Node root, LobbyMainPanel lobby)
    {
        var (holder, panel) = PanelIn(root, "WaitingPlayersPanel", 0, -30, 700, 430);
        lobby.WaitingPlayersPanel = holder;
        var appear = holder.AddComponent<Appear>();
        appear.distance = new Vector3(0, -60, 0);
        appear.smoothTime = 0.3f;
        Ui.Text(panel, "TextWaiting", 0, 160, 640, 50, "waiting_player", Theme.HeadingSize, Theme.Ink, bold: true);
        Ui.Image(panel, "IconUser", -250, 70, 44, 44, Assets.Ui("icon_user"), Theme.Ink);
        lobby.textNamePlayer = Ui.Text(panel, "TextNamePlayer", 20, 70, 480, 48, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Image(panel, "IconRoom", -250, 6, 44, 44, Assets.Ui("icon_online"), Theme.InkSoft);
        lobby.textSalaName = Ui.Text(panel, "TextSalaName", 20, 6, 480, 48, null, Theme.BodySize, Theme.InkSoft, TextAnchor.MiddleLeft);
        // A room for a friend: its code, large, with the button that copies it (Ctrl+C does too).
        var code = Ui.Text(panel, "TextCode", -60, -76, 420, 64, null, 44, Theme.GoldDark, bold: true);
        code.Wrap = false;
        code.Node.SetActive(false);
        lobby.TextCode = code;
        var copy = Ui.Button(panel, "ButtonCopyCode", 220, -76, 170, 56, "copy_code", ButtonStyle.Secondary, lobby.OnCopyCode, textSize: Theme.SmallSize);
        copy.Node.SetActive(false);
        lobby.CopyCodeButton = copy.Node;
        var mark = Ui.Image(panel, "WaitingMark", 0, -76, 64, 64, Assets.Ui("icon_globe"), Theme.GoldDark);
        mark.Node.AddComponent<LoadingCircle>();
        lobby.WaitingMark = mark.Node;
        var cancel = Ui.Button(panel, "ButtonCancel", 0, -168, 300, 64, "cancel", ButtonStyle.Secondary, lobby.OnCancelWaiting, icon: "icon_close");
        cancel.FocusFirst = true;
        holder.SetActive(false);
    }

    // A paper panel with its shadow under one holder, so that showing and hiding the holder takes both.
    private static (Node Holder, Node Panel) PanelIn(Node parent, string name, float x, float y, float w, float h)
    {
        var holder = Ui.Place(parent, name, x, y, w, h);
        return (holder, Ui.Panel(holder, "Panel", 0, 0, w, h).Node);
    }

    private static void Caption(Node panel, string name, float y, string tag)
    {
        var caption = Ui.Text(panel, name, 0, y, LeftWidth - 60, 34, tag, 22, Theme.InkSoft, TextAnchor.MiddleLeft, bold: true);
        caption.Wrap = false;
    }
}
