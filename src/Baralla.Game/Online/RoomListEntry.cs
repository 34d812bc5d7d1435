using Baralla.Engine;
using Baralla.I18n;

namespace Baralla.Online;

/// <summary>
/// One row of the lobby's room list: a joinable room with its name, "1 / 2" and a join button, or a
/// placeholder for a room in play, "2 / 2" under a name of the language's word for a room and " ****".
/// A joinable room also shows who waits in it, with that player's rating.
/// </summary>
public sealed class RoomListEntry : Component
{
    public Label? RoomNameText;
    public Label? RoomPlayersText;

    /// <summary>The waiting player's name and rating, under the room's name.</summary>
    public Label? RoomHostText;

    /// <summary>The full-room marker, left as the template has it.</summary>
    public Node? textComplet;

    public Button? JoinRoomButton;

    /// <summary>The row's key: the room's name, or a placeholder key.</summary>
    public string roomName = "";

    public LobbyMainPanel? lobbyMainPanel;

    public bool IsPlaceholder => roomName.StartsWith(LobbyMainPanel.ROOM_COMPLETED, StringComparison.Ordinal);

    protected override void Start() => lobbyMainPanel ??= Scene.FindObjectOfType<LobbyMainPanel>();

    public void Initialize(string name)
    {
        roomName = name;
        if (!IsPlaceholder)
        {
            JoinRoomButton?.OnClick.AddListener(() => lobbyMainPanel?.OnPlayButtonClicked(roomName));
            textComplet?.SetActive(false);
            show(RoomPlayersText, "1 / 2");
            show(RoomNameText, name);
            return;
        }
        JoinRoomButton?.Node.SetActive(false);
        show(RoomPlayersText, "2 / 2");
        show(RoomNameText, (Idioma.getIdioma() == "es" ? "Sala" : "Room") + " ****");
    }

    /// <summary>Who waits in the room, and that player's rating when it has one.</summary>
    public void ShowHost(string name, int rating, bool provisional)
    {
        var shown = RatingText.of(rating, provisional);
        show(RoomHostText, shown.Length == 0 ? name : name.Length == 0 ? shown : name + " · " + shown);
    }

    private static void show(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
