namespace Baralla.Online.Wire;

/// <summary>The address of the match hub and the names of its methods and notices.</summary>
public static class MatchHubNames
{
    /// <summary>Where the game's server listens unless told otherwise; the game looks for it there first.</summary>
    public const string DefaultServerUrl = "http://127.0.0.1:5757";

    /// <summary>Path of the hub on the server.</summary>
    public const string Path = "/match";

    // Client to server. Only GetServerTime answers with a value: everything else the server has to say comes
    // back as notices, in one order per connection, so a joined-room notice always precedes the room's calls.
    public const string Hello = "Hello";
    public const string SetNickname = "SetNickname";
    public const string JoinLobby = "JoinLobby";
    public const string LeaveLobby = "LeaveLobby";
    public const string CreateRoom = "CreateRoom";
    public const string JoinRoom = "JoinRoom";
    public const string JoinRandomRoom = "JoinRandomRoom";
    public const string LeaveRoom = "LeaveRoom";
    public const string SetRoomOptions = "SetRoomOptions";
    public const string SetProperties = "SetProperties";
    public const string Rpc = "Rpc";
    public const string SyncScreen = "SyncScreen";
    public const string GetServerTime = "GetServerTime";
    public const string CreatePrivateRoom = "CreatePrivateRoom";
    public const string JoinRoomByCode = "JoinRoomByCode";
    public const string AskRematch = "AskRematch";
    public const string React = "React";

    // Server to client.
    public const string OnWelcome = "OnWelcome";
    public const string OnDisconnect = "OnDisconnect";
    public const string OnJoinedLobby = "OnJoinedLobby";
    public const string OnLeftLobby = "OnLeftLobby";
    public const string OnJoinedRoom = "OnJoinedRoom";
    public const string OnRoomFailed = "OnRoomFailed";
    public const string OnLeftRoom = "OnLeftRoom";
    public const string OnRoomList = "OnRoomList";
    public const string OnCounts = "OnCounts";
    public const string OnPlayerEntered = "OnPlayerEntered";
    public const string OnPlayerLeft = "OnPlayerLeft";
    public const string OnPlayerChanged = "OnPlayerChanged";
    public const string OnMasterChanged = "OnMasterChanged";
    public const string OnRoomOptions = "OnRoomOptions";
    public const string OnProperties = "OnProperties";
    public const string OnRpc = "OnRpc";
    public const string OnScreen = "OnScreen";
    public const string OnRefused = "OnRefused";
    public const string OnMatchEnded = "OnMatchEnded";
    public const string OnMatchResult = "OnMatchResult";
    public const string OnRematch = "OnRematch";
    public const string OnReaction = "OnReaction";
}
