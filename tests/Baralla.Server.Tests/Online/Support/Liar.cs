using Baralla.Navigation;
using Baralla.Online;
using Baralla.Rules;

namespace Baralla.Server.Tests.Online;

/// <summary>A client of the real service that says what it likes in the match's own messages, as a modified
/// game could: it makes a room, lets the game in, brings it to the table and then deals as the test says.</summary>
internal static class Liar
{
    public const string Room = "liars";

    /// <summary><paramref name="game"/> joins <paramref name="liar"/>'s room from its lobby and is brought to the table.</summary>
    public static Task Seat(OnlinePlayer liar, OnlineGame game)
    {
        liar.Client.CreateRoom(Room, new RoomOptions { PlayerTtl = 10_000 });
        Players.RunUntil(() => liar.Client.InRoom, liar);
        game.OpenLobby();
        OnlineGames.RunUntil(() => game.Lobby!.cachedRoomList.ContainsKey(Room), 10, [game], liar);
        game.Do(() => game.Lobby!.OnPlayButtonClicked(Room));
        OnlineGames.RunUntil(() => liar.Client.CurrentRoom!.PlayerCount == 2, 10, [game], liar);
        liar.Client.AutomaticallySyncScene = true;
        liar.Runtime.MakeCurrent();
        // The liar has no screens of its own; the service still brings the game to the table.
        liar.Client.LoadScreen(SceneManagerMirot.GameSceneMultiplayer);
        return Task.CompletedTask;
    }

    /// <summary>Sends the deck message with whatever starter and cards the test gives.</summary>
    public static void Deal(OnlinePlayer liar, int starter, Card[] cards)
    {
        GameMultiplayer.RegisterCardType(liar.Client);
        liar.Client.Rpc(MatchMessages.TABLE_OBJECT, MatchMessages.RPC_ENVIAR_BARALLA, starter, cards);
    }

    public static void Play(OnlinePlayer liar, int pos, bool lead) =>
        liar.Client.Rpc(MatchMessages.TABLE_OBJECT, MatchMessages.RPC_TIRAR_CARTA, pos, lead);

    public static void Exchange(OnlinePlayer liar, int pos) =>
        liar.Client.Rpc(MatchMessages.TABLE_OBJECT, MatchMessages.RPC_CANVIAR_EL_7, pos);
}
