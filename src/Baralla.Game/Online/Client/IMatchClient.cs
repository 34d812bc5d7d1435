using Baralla.Online.Wire;

namespace Baralla.Online;

/// <summary>
/// The game's client of the real-time match service: the lobby, rooms, custom room properties, remote calls
/// to networked objects, the shared server clock and screen synchronisation. Every operation is called on
/// the main thread and returns at once; its outcome arrives as a notice. Every notice (the events below) is
/// raised on the main thread between frames, through the dispatcher of the runtime the client belongs to.
/// </summary>
public interface IMatchClient
{
    // ---- State ----------------------------------------------------------------------------------------

    /// <summary>Connected and welcomed by the service, so requests can be made.</summary>
    bool IsConnectedAndReady { get; }

    /// <summary>The connection dropped and the client is taking its seat back within the room's player time.</summary>
    bool IsReconnecting { get; }

    /// <summary>In the default lobby, receiving room-list updates and the service-wide counts.</summary>
    bool InLobby { get; }

    /// <summary>Holding a seat in a room (also while reconnecting to it).</summary>
    bool InRoom { get; }

    /// <summary>The id the service gave this client; null before the first welcome.</summary>
    string? UserId { get; }

    /// <summary>The local player's nickname. Set it before <see cref="Connect"/>; a later change is sent to
    /// the service and reaches the other members.</summary>
    string NickName { get; set; }

    /// <summary>The game's player key, sent with every hello so the service knows the player and rates its
    /// matches; null plays unrated. Set it before <see cref="Connect"/>.</summary>
    string? PlayerKey { get; set; }

    /// <summary>The local player as the service knows it, from the last welcome or result: its public id
    /// (empty when unrated), rating and whether that is still provisional.</summary>
    (string Id, int Rating, bool Provisional) LocalPlayer { get; }

    /// <summary>The room this client sits in, or null.</summary>
    MatchRoom? CurrentRoom { get; }

    /// <summary>The current room's members other than this client's player.</summary>
    IReadOnlyList<MatchPlayer> PlayerListOthers { get; }

    /// <summary>True when this client is the room's master: its creator, or the member that took over.</summary>
    bool IsMasterClient { get; }

    /// <summary>When on, a screen that the master opens through <see cref="LoadScreen"/> opens on every member.</summary>
    bool AutomaticallySyncScene { get; set; }

    /// <summary>The service's clock in milliseconds, estimated from round trips. It may be negative and it
    /// wraps: compare two readings only by their difference.</summary>
    int ServerTimestamp { get; }

    /// <summary>The service's address this client tried last; null before its first try.</summary>
    Uri? ServerAddress { get; }

    /// <summary>Players connected to the service, as last reported in the lobby.</summary>
    int CountOfPlayers { get; }

    /// <summary>Rooms on the service (open, closed and hidden ones), as last reported in the lobby.</summary>
    int CountOfRooms { get; }

    // ---- Connection and lobby -------------------------------------------------------------------------

    /// <summary>Connects with <see cref="NickName"/>: <see cref="Connected"/>, or <see cref="Disconnected"/> with a cause.</summary>
    void Connect();

    /// <summary>Ends the connection and gives up any seat; <see cref="Disconnected"/> follows.</summary>
    void Disconnect();

    /// <summary>Joins the default lobby: <see cref="JoinedLobby"/>, then room-list updates. No effect in a room.</summary>
    void JoinLobby();

    void LeaveLobby();

    // ---- Rooms ----------------------------------------------------------------------------------------

    /// <summary><see cref="CreatedRoom"/> and <see cref="JoinedRoom"/>, or <see cref="CreateRoomFailed"/> (name taken, bad name).</summary>
    void CreateRoom(string name, RoomOptions options);

    /// <summary><see cref="JoinedRoom"/>, or <see cref="JoinRoomFailed"/> (gone, full or closed).</summary>
    void JoinRoom(string name);

    /// <summary>Joins an open, listed room with a free seat: <see cref="JoinedRoom"/> or <see cref="JoinRandomFailed"/>.</summary>
    void JoinRandomRoom();

    /// <summary>Makes a hidden room for a friend under a code the service makes (<see cref="MatchRoom.Code"/>):
    /// <see cref="CreatedRoom"/> and <see cref="JoinedRoom"/>, or <see cref="CreateRoomFailed"/>.</summary>
    void CreatePrivateRoom(RoomOptions options);

    /// <summary>Joins a friend's room by its code: <see cref="JoinedRoom"/>, or <see cref="JoinRoomFailed"/>
    /// (<see cref="MatchCodes.WrongCode"/>, or <see cref="MatchCodes.TooManyCodes"/> after many wrong ones).</summary>
    void JoinRoomByCode(string code);

    /// <summary>After a match played out, asks the other player for another: <see cref="RematchChanged"/>.</summary>
    void AskRematch();

    /// <summary>Sends one of the fixed reactions (0 to <see cref="Reactions.Count"/> − 1) to the other player.</summary>
    void React(int reaction);

    /// <summary>Gives up the seat; <see cref="LeftRoom"/> follows and the client can join the lobby again.</summary>
    void LeaveRoom();

    /// <summary>Changes the current room's options (only the master may): null leaves an option as it is.</summary>
    void SetRoomOptions(bool? isOpen = null, bool? isVisible = null, int? playerTtl = null, int? emptyRoomTtl = null);

    // ---- Inside a room --------------------------------------------------------------------------------

    /// <summary>Sets custom room properties (a null value removes its key). Every member, possibly the
    /// setter too, gets <see cref="RoomPropertiesChanged"/> with the setter's stamped user id.</summary>
    void SetCustomProperties(IReadOnlyDictionary<string, object?> properties);

    /// <summary>
    /// Calls <paramref name="method"/> on the networked object <paramref name="target"/> of every member, this
    /// one included, in the order sent; the room keeps the call for members who join later. The receiving
    /// method gets <paramref name="args"/> and, as its last parameter, the sender's user id as the service
    /// stamped it: a client cannot speak for another.
    /// </summary>
    void Rpc(string target, string method, params object?[] args);

    /// <summary>Makes <paramref name="target"/>'s <see cref="RemoteCallAttribute"/> methods callable as
    /// <paramref name="id"/>. Calls that arrived for it before it registered are delivered now, in order.</summary>
    void RegisterNetworkedObject(string id, object target);

    void UnregisterNetworkedObject(string id);

    /// <summary>Lets values of <paramref name="type"/> travel in calls and properties under <paramref name="code"/>;
    /// registering the same again is harmless.</summary>
    bool RegisterCustomType(Type type, byte code, CustomEncoder encoder, CustomDecoder decoder);

    /// <summary>Opens <paramref name="screen"/>; when this client is the master and synchronisation is on, the
    /// other members open it too.</summary>
    void LoadScreen(string screen);

    // ---- Notices --------------------------------------------------------------------------------------

    /// <summary>Connected and welcomed; <see cref="UserId"/> is set.</summary>
    event Action? Connected;

    event Action<DisconnectCause>? Disconnected;

    /// <summary>The connection dropped and came back within the player time; the seat and the room are as they were.</summary>
    event Action? Reconnected;

    event Action? JoinedLobby;
    event Action? LeftLobby;

    /// <summary>Rooms added, changed, closed, hidden or removed since the last update (the whole list after joining).</summary>
    event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    /// <summary><see cref="CountOfPlayers"/> and <see cref="CountOfRooms"/> changed.</summary>
    event Action? CountsUpdated;

    /// <summary>This client created the room it is now in (followed by <see cref="JoinedRoom"/>).</summary>
    event Action? CreatedRoom;

    event Action? JoinedRoom;
    event Action<RoomFailed>? CreateRoomFailed;
    event Action<RoomFailed>? JoinRoomFailed;
    event Action<RoomFailed>? JoinRandomFailed;
    event Action<LeaveCause>? LeftRoom;

    /// <summary>Another player took a seat in the current room (not told once a leave of the room is asked).</summary>
    event Action<MatchPlayer>? PlayerEntered;

    /// <summary>A player's seat is gone: it left, or did not come back within the player time.</summary>
    event Action<MatchPlayer>? PlayerLeft;

    /// <summary>A player's nickname changed, or its connection dropped or came back (<see cref="MatchPlayer.IsInactive"/>).</summary>
    event Action<MatchPlayer>? PlayerChanged;

    event Action<MatchPlayer>? MasterClientSwitched;

    event Action<PropertiesChanged>? RoomPropertiesChanged;

    /// <summary>The current room's open, visible or time options changed.</summary>
    event Action? RoomOptionsChanged;

    /// <summary>The room's match ended because a player sent what the rules forbid: that player's forfeit.</summary>
    event Action<MatchForfeit>? MatchForfeited;

    /// <summary>The service stored the result of the local player's match, with the rating it brought.</summary>
    event Action<MatchResultMessage>? MatchResultArrived;

    /// <summary>The room's rematch vote: someone asked (with the time left), both agreed and a new match
    /// begins (the master has changed first), or the time ran out.</summary>
    event Action<RematchMessage>? RematchChanged;

    /// <summary>The other player sent a reaction.</summary>
    event Action<MatchPlayer, int>? ReactionArrived;

    /// <summary>The service refused a request of this client (with <see cref="MatchCodes.ForbiddenMove"/> for a
    /// table call the rules forbid).</summary>
    event Action<Refusal>? Refused;
}
