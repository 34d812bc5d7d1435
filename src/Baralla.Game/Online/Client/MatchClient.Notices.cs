/*
 * Turns the messages arriving on the service's connection into changes of the client's state and
 * then into the events the game listens to. Listen ties a handler to each message name, and Post
 * passes the handler's work on to the main thread. Welcome, EnteredRoom and LeaveRoomHere move the
 * client between being connected, seated and without a room, while ReadSnapshot rebuilds a room
 * from the service's picture of it. They share _room, which is null outside a room and which most
 * room notices check first. State is mostly changed before the event that reports it, so a
 * listener reads the new values.
 */
using Baralla.Diagnostics;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR.Client;
using static Baralla.Online.Wire.MatchHubNames;

namespace Baralla.Online;

// What the service says, applied on the main thread.
public sealed partial class MatchClient
{
    public event Action? Connected;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? Reconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CountsUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<RoomFailed>? CreateRoomFailed;
    public event Action<RoomFailed>? JoinRoomFailed;
    public event Action<RoomFailed>? JoinRandomFailed;
    public event Action<LeaveCause>? LeftRoom;
    public event Action<MatchPlayer>? PlayerEntered;
    public event Action<MatchPlayer>? PlayerLeft;
    public event Action<MatchPlayer>? PlayerChanged;
    public event Action<MatchPlayer>? MasterClientSwitched;
    public event Action<PropertiesChanged>? RoomPropertiesChanged;
    public event Action? RoomOptionsChanged;
    public event Action<MatchForfeit>? MatchForfeited;
    public event Action<MatchResultMessage>? MatchResultArrived;
    public event Action<Refusal>? Refused;
    public event Action<RematchMessage>? RematchChanged;
    public event Action<MatchPlayer, int>? ReactionArrived;

    /// <summary>
    /// Handlers belong to the given link and carry the given generation into Post, so a new
    /// connection needs its own call.
    /// </summary>
    private void Listen(HubConnection link, int generation)
    {
        void On<T>(string name, Action<T> apply) => link.On<T>(name, value =>
        {
            // Counted on arrival, on whichever thread SignalR calls from, hence the interlocked
            // add. The count can therefore run ahead of the notices already applied.
            Interlocked.Increment(ref _noticesReceived);
            Post(generation, () => apply(value));
        });

        On<HelloReply>(OnWelcome, Welcome);
        On<DisconnectMessage>(OnDisconnect, m =>
        {
            // Only remembers the cause; Disconnected is not raised here. A code without a case of
            // its own reads as a lost connection.
            _serverCause = m.Cause switch
            {
                // Too many players from this address reads to the player as a full service.
                MatchCodes.MaxUsersReached or MatchCodes.TooManyConnections => DisconnectCause.MaxUsersReached,
                MatchCodes.Flooding => DisconnectCause.Flooding,
                MatchCodes.BadMessage => DisconnectCause.BadMessage,
                _ => DisconnectCause.ConnectionLost,
            };
            Logs.warn($"The match service ends the connection: {m.Reason}.");
        });
        On<string>(MatchHubNames.OnJoinedLobby, _ =>
        {
            _inLobby = true;
            _lobbyAsked = false;
            JoinedLobby?.Invoke();
        });
        On<string>(MatchHubNames.OnLeftLobby, _ =>
        {
            _inLobby = false;
            LeftLobby?.Invoke();
        });
        On<RoomInfo[]>(OnRoomList, rows => RoomListUpdated?.Invoke(rows));
        On<ServiceCounts>(OnCounts, counts =>
        {
            CountOfPlayers = counts.Players;
            CountOfRooms = counts.Rooms;
            CountsUpdated?.Invoke();
        });
        On<RoomSnapshot>(MatchHubNames.OnJoinedRoom, EnteredRoom);
        On<RoomFailure>(OnRoomFailed, RoomRequestFailed);
        // If the room was already given up here, LeaveRoomHere finds no room and LeftRoom is not
        // raised a second time.
        On<int>(MatchHubNames.OnLeftRoom, _ => LeaveRoomHere(LeaveCause.Requested));
        On<PlayerInfo>(OnPlayerEntered, info =>
        {
            // A room this client has asked to leave takes in nobody: a player who came in as the leave crossed
            // the service would otherwise start a match in a room this client is already gone from.
            if (_room == null || _leaveAsked || _room.Find(info.UserId) != null)
                return;
            var player = ToPlayer(info);
            _room.Players.Add(player);
            PlayerEntered?.Invoke(player);
        });
        On<PlayerLeftMessage>(OnPlayerLeft, m =>
        {
            var player = _room?.Find(m.Player.UserId);
            if (player == null)
                return;
            // Removed before the event, so a listener that counts the players gets those who
            // remain. The event still hands over the object that was in the list.
            _room!.Players.Remove(player);
            PlayerLeft?.Invoke(player);
        });
        On<PlayerInfo>(OnPlayerChanged, info =>
        {
            var player = _room?.Find(info.UserId);
            if (player == null)
                return;
            // Changed in place, so a MatchPlayer the game already holds shows the new values.
            player.NickName = info.Nickname;
            player.IsInactive = info.IsInactive;
            player.Rating = info.Rating;
            player.Provisional = info.Provisional;
            PlayerChanged?.Invoke(player);
        });
        On<string>(OnMasterChanged, id =>
        {
            if (_room == null)
                return;
            // The id is kept even if no listed member has it; in that case no event is raised.
            _room.MasterClientId = id;
            if (_room.Find(id) is { } master)
                MasterClientSwitched?.Invoke(master);
        });
        On<RoomSnapshot>(OnRoomOptions, snapshot =>
        {
            // Options of a room with another name, such as one left a moment ago, must not
            // overwrite the current room's.
            if (_room == null || _room.Name != snapshot.Name)
                return;
            CopyOptions(snapshot, _room);
            RoomOptionsChanged?.Invoke();
        });
        On<PropertiesMessage>(OnProperties, PropertiesArrived);
        On<RpcMessage>(OnRpc, call =>
        {
            if (_room == null)
                return;
            // Keeps the highest number seen: after 7, a call numbered 5 leaves it at 7. The call
            // is confirmed only once it has been delivered.
            _lastSeq = Math.Max(_lastSeq, call.Seq);
            _objects.Deliver(call);
            Confirm(call);
        });
        On<string>(OnScreen, OpenSyncedScreen);
        On<MatchEndedMessage>(OnMatchEnded, m =>
        {
            if (_room != null)
                MatchForfeited?.Invoke(new MatchForfeit(m.ForfeitedBy, m.ForfeitedBy == _userId, m.Reason));
        });
        On<MatchResultMessage>(OnMatchResult, m =>
        {
            // The message brings no public id, so the one from the last welcome is carried over.
            // There is no room check: a result counts even after the room was left.
            _localPlayer = (_localPlayer.Id, m.RatingAfter, m.Provisional);
            MatchResultArrived?.Invoke(m);
        });
        On<RematchMessage>(OnRematch, m =>
        {
            if (_room == null)
                return;
            // A new match begins: nothing held for the last one's tables may reach the next.
            if (m.Started)
            {
                _objects.DropHeld();
                ForgetUnconfirmed();
            }
            RematchChanged?.Invoke(m);
        });
        On<ReactionMessage>(OnReaction, m =>
        {
            // Drops the player's own reactions, those of senders not in the room, and numbers
            // outside 0 to Reactions.Count − 1.
            if (_room?.Find(m.Sender) is { IsLocal: false } sender && m.Reaction >= 0 && m.Reaction < Reactions.Count)
                ReactionArrived?.Invoke(sender, m.Reaction);
        });
        On<Refusal>(OnRefused, r =>
        {
            Logs.warn($"The match service refused {r.What}: {r.Reason}.");
            Refused?.Invoke(r);
            // The service holds no seat for this client: nothing is left to wait for.
            if (r.What == MatchHubNames.LeaveRoom)
                LeaveRoomHere(LeaveCause.Requested);
        });
    }

    /// <summary>
    /// Ends in one of three ways. A first connection raises Connected unless ReturnWelcomed takes
    /// the welcome over. A reconnection to the same room raises only Reconnected. Any other
    /// reconnection leaves the client without a room and raises Connected, so the game starts again
    /// from there.
    /// </summary>
    private void Welcome(HelloReply reply)
    {
        _userId = reply.UserId;
        _rejoinToken = reply.RejoinToken;
        _localPlayer = (reply.PlayerId, reply.Rating, reply.Provisional);
        _ready = true;
        _connecting = false;
        if (!_reconnecting)
        {
            if (!ReturnWelcomed(reply))
                Connected?.Invoke();
            return;
        }
        _reconnecting = false;
        if (reply.Room != null && _room != null && reply.Room.Name == _room.Name)
        {
            // Refills the existing MatchRoom, so references to it stay good. _lastSeq is not
            // reset, unlike on entering a room, because the same room's calls go on.
            ReadSnapshot(reply.Room, _room);
            Reconnected?.Invoke();
            ExpectReplay(reply.Room.LastSeq);
            return;
        }
        if (reply.Room != null && _room == null)
        {
            // The game gave the seat up while the connection was away: the service is told now.
            Enqueue(MatchHubNames.LeaveRoom);
        }
        else
        {
            Logs.warn("The connection came back too late: the seat in the room is gone.");
            LeaveRoomHere(LeaveCause.SeatExpired);
        }
        // By now _room is null on both paths. If a seat was lost, LeftRoom has already been
        // raised, so listeners hear of the loss before the new start.
        Connected?.Invoke();
    }

    private void EnteredRoom(RoomSnapshot snapshot)
    {
        // A lobby join that crossed this entry is dropped by the service.
        _lobbyAsked = _leaveAsked = false;
        _objects.DropHeld();
        ForgetUnconfirmed();
        // Numbers are kept per room: with 40 left over from the last one, Math.Max would hold 40
        // while the new room's calls began lower.
        _lastSeq = 0;
        _room = new MatchRoom(snapshot.Name);
        ReadSnapshot(snapshot, _room);
        // A private room's name is the service's own; its creator asked with an empty one.
        var created = _pendingCreate == snapshot.Name || (_pendingCreate == "" && snapshot.Code.Length > 0);
        // Cleared before the events: a listener may ask for another room at once, and clearing
        // later would wipe that request. Left set, it could make a later join look like a
        // creation.
        _pendingCreate = null;
        if (created)
            CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        // Comes after JoinedRoom, so a member entering late catches up with the screen the master
        // opened. The master is not sent to it.
        if (snapshot.Screen != null && !IsMasterClient)
            OpenSyncedScreen(snapshot.Screen);
    }

    /// <summary>
    /// Only a failed creation clears _pendingCreate. Requests other than Create and JoinRandom are
    /// reported through JoinRoomFailed.
    /// </summary>
    private void RoomRequestFailed(RoomFailure failure)
    {
        var failed = new RoomFailed(failure.Code, failure.Message, failure.RoomName);
        switch (failure.Request)
        {
            case RoomRequest.Create:
                _pendingCreate = null;
                CreateRoomFailed?.Invoke(failed);
                break;
            case RoomRequest.JoinRandom:
                JoinRandomFailed?.Invoke(failed);
                break;
            default:
                JoinRoomFailed?.Invoke(failed);
                break;
        }
    }

    /// <summary>
    /// Can be called again without harm: with no room it only clears _leaveAsked. _room is null
    /// before LeftRoom is raised, so a listener already finds the client out of the room.
    /// </summary>
    private void LeaveRoomHere(LeaveCause cause)
    {
        _leaveAsked = false;
        if (_room == null)
            return;
        _room = null;
        _objects.DropHeld();
        ForgetUnconfirmed();
        LeftRoom?.Invoke(cause);
    }

    private void PropertiesArrived(PropertiesMessage message)
    {
        if (_room == null)
            return;
        // Decoded in full before the room is touched, so a message applies whole or not at all: if
        // the third of three values is malformed, the first two are not set either.
        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            foreach (var (key, value) in message.Changes)
                changes[key] = WireReader.DecodeValue(value);
        }
        catch (WireFormatException e)
        {
            Logs.error($"A change of room properties from {message.Sender} is malformed ({e.Message}); it is dropped.");
            return;
        }
        foreach (var (key, value) in changes)
        {
            if (value == null)
                _room.CustomProperties.Remove(key);
            else
                _room.CustomProperties[key] = value;
        }
        // Removed keys stay in the changes with a null value, which is how listeners learn of a
        // removal.
        RoomPropertiesChanged?.Invoke(new PropertiesChanged(changes, message.Sender));
    }

    private void OpenSyncedScreen(string screen)
    {
        // A screen that is already open is not opened again, which would close it and start it
        // afresh.
        if (!AutomaticallySyncScene || _runtime.Screens.CurrentName == screen)
            return;
        if (!_runtime.Screens.IsRegistered(screen))
        {
            Logs.error($"The room's master opened the screen '{screen}', which this game does not have.");
            return;
        }
        _runtime.Screens.Open(screen);
    }

    /// <summary>
    /// Replaces players and properties entirely, so what the snapshot lacks is gone. The
    /// MatchPlayer objects are new: one kept from before a reconnection is no longer in the list. A
    /// malformed property is skipped alone, unlike in PropertiesArrived.
    /// </summary>
    private void ReadSnapshot(RoomSnapshot snapshot, MatchRoom room)
    {
        CopyOptions(snapshot, room);
        room.Players.Clear();
        foreach (var info in snapshot.Players)
            room.Players.Add(ToPlayer(info));
        room.CustomProperties.Clear();
        foreach (var (key, value) in snapshot.Properties)
        {
            try
            {
                room.CustomProperties[key] = WireReader.DecodeValue(value);
            }
            catch (WireFormatException e)
            {
                Logs.error($"The room property '{key}' is malformed ({e.Message}); it is left out.");
            }
        }
    }

    /// <summary>
    /// Also sets the master, without raising MasterClientSwitched; callers raise whatever event is
    /// due.
    /// </summary>
    private static void CopyOptions(RoomSnapshot snapshot, MatchRoom room)
    {
        room.MaxPlayers = snapshot.MaxPlayers;
        room.IsOpen = snapshot.IsOpen;
        room.IsVisible = snapshot.IsVisible;
        room.PlayerTtl = snapshot.PlayerTtlMs;
        room.EmptyRoomTtl = snapshot.EmptyRoomTtlMs;
        room.MasterClientId = snapshot.MasterId;
        room.Code = snapshot.Code ?? "";
    }

    /// <summary>
    /// Whether the player is local is fixed here by comparing ids, so _userId must be set first, as
    /// Welcome does before it reads a snapshot.
    /// </summary>
    private MatchPlayer ToPlayer(PlayerInfo info) => new(info.UserId, info.Nickname, info.IsInactive, info.UserId == _userId, info.Rating, info.Provisional);
}
