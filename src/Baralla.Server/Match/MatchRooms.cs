using System.Collections.Concurrent;
using System.Security.Cryptography;
using Baralla.Online.Wire;
using Baralla.Server.Match.Limits;
using Baralla.Server.Referee;
using static Baralla.Online.Wire.MatchHubNames;

namespace Baralla.Server.Match;

/// <summary>
/// The rules of the match service, top to bottom: connecting, the lobby, rooms, what members send each other,
/// and what time does to dropped members and empty rooms. The hub only hands requests in with the calling
/// connection; what a client claims about itself (its user id, being the master) is never read from it.
/// State lives in <see cref="IRoomStore"/>; notices leave through <see cref="IMatchOutbox"/>, finished matches
/// through <see cref="IMatchResults"/>. Every call to the table goes past the <see cref="MatchReferee"/> first.
/// Whatever a client names or sends is bounded here: names by <see cref="MatchNames"/>, a room's kept calls in
/// number and bytes, new rooms and joins by the process's <see cref="MemoryBudget"/>, and what it writes to the
/// log by the <see cref="LogLimiter"/>.
/// </summary>
public sealed class MatchRooms(IRoomStore store, IMatchOutbox outbox, ServerClock clock, MatchOptions options, MemoryBudget budget,
    LogLimiter logs, MatchReferee referee, IMatchResults results, TimeProvider time, ILogger<MatchRooms> log)
{
    private readonly SharedNames _names = new();
    private int _countsDirty = 1;
    private long _countsSentAt = long.MinValue / 2;
    private long _roomListSentAt = long.MinValue / 2;

    // ---- Connecting -------------------------------------------------------------------------------------

    /// <summary>The first request of a connection: a new user id, or the old one and its seat when the
    /// rejoin token is still good. Only a connection that said hello counts against the limit of users; one
    /// beyond it is told so and closed. <paramref name="player"/> is who the hello's key signed in, if anyone.</summary>
    public void Hello(string connectionId, HelloRequest request, RatedPlayer? player = null)
    {
        if (store.UserOfConnection(connectionId) != null)
        {
            Refuse(connectionId, nameof(Hello), "this connection has already said hello");
            return;
        }
        if (!store.TryAddConnection(connectionId, options.MaxUsers))
        {
            logs.Warn(connectionId, "users", "refused: the limit of concurrent users is reached.");
            outbox.Close(connectionId, MatchCodes.MaxUsersReached, "the limit of concurrent users is reached");
            return;
        }
        var nickname = MatchNames.Nickname(request.Nickname, options.MaxNicknameLength);
        var seatCode = MatchCodes.Ok;
        if (!string.IsNullOrEmpty(request.RejoinToken))
        {
            if (TryRejoin(connectionId, nickname, request, player))
                return;
            seatCode = MatchCodes.SeatExpired;
        }
        var user = new UserSession { UserId = NewId(), Nickname = nickname, RejoinToken = NewToken(), ConnectionId = connectionId, Player = player };
        store.AddUser(user);
        outbox.Send(connectionId, OnWelcome, new HelloReply
        {
            UserId = user.UserId,
            RejoinToken = user.RejoinToken,
            SeatCode = seatCode,
            PlayerId = player?.Id ?? "",
            Rating = player?.Rating ?? 0,
            Provisional = player?.Provisional ?? false,
        });
        _countsDirty = 1;
    }

    private bool TryRejoin(string connectionId, string nickname, HelloRequest request, RatedPlayer? player)
    {
        var userId = store.UserOfToken(request.RejoinToken!);
        if (userId == null)
            return false;
        return store.UpdateUser(userId, user =>
        {
            // A seat goes back only to the player that left it: the token alone, without that player's key, is not enough.
            if (user?.RoomName == null || user.Player?.Id != player?.Id)
                return false;
            return store.UpdateRoom(user.RoomName, room =>
            {
                var seat = room?.SeatOf(user.UserId);
                if (room == null || seat == null)
                    return false;
                // The client may notice a broken connection before the server does: the new connection
                // takes the seat over and the old one, if it is still open here, is closed.
                var oldConnection = user.ConnectionId;
                if (oldConnection != null)
                    outbox.Close(oldConnection, MatchCodes.ConnectionLost, "the player came back on another connection");
                var oldToken = user.RejoinToken;
                user.ConnectionId = connectionId;
                user.RejoinToken = NewToken();
                user.Nickname = nickname;
                store.Reindex(user, oldConnection, oldToken);
                seat.ConnectionId = connectionId;
                seat.Nickname = nickname;
                seat.HeldUntil = 0;
                outbox.Send(connectionId, OnWelcome, new HelloReply
                {
                    UserId = user.UserId,
                    RejoinToken = user.RejoinToken,
                    Room = room.ToSnapshot(),
                    PlayerId = user.Player?.Id ?? "",
                    Rating = user.Player?.Rating ?? 0,
                    Provisional = user.Player?.Provisional ?? false,
                });
                foreach (var call in room.Calls.After(request.LastCallSeq))
                    outbox.Send(connectionId, OnRpc, call);
                TellOthers(room, user.UserId, OnPlayerChanged, seat.ToInfo());
                log.LogInformation("User {User} took its seat in room {Room} back.", user.UserId, LogText.Safe(room.Name));
                _countsDirty = 1;
                return true;
            });
        });
    }

    /// <summary>Sets the user's nickname; answers the player behind the user, whose stored name follows.</summary>
    public RatedPlayer? SetNickname(string connectionId, string nickname)
    {
        RatedPlayer? player = null;
        WithUser(connectionId, nameof(SetNickname), user =>
        {
            player = user.Player;
            user.Nickname = MatchNames.Nickname(nickname, options.MaxNicknameLength);
            if (user.RoomName != null)
            {
                store.UpdateRoom(user.RoomName, room =>
                {
                    var seat = room?.SeatOf(user.UserId);
                    if (room == null || seat == null)
                        return 0;
                    seat.Nickname = user.Nickname;
                    TellAll(room, OnPlayerChanged, seat.ToInfo());
                    return 0;
                });
            }
        });
        return player;
    }

    /// <summary>A connection ended. A member of a room with a player time keeps its seat that long; anyone
    /// else is gone at once.</summary>
    public void Disconnected(string connectionId)
    {
        store.RemoveConnection(connectionId);
        var userId = store.UserOfConnection(connectionId);
        if (userId == null)
            return;
        store.UpdateUser(userId, user =>
        {
            if (user == null || user.ConnectionId != connectionId)
                return 0;
            LeaveLobbyOf(user);
            var held = user.RoomName != null && store.UpdateRoom(user.RoomName, room =>
            {
                var seat = room?.SeatOf(user.UserId);
                if (room == null || seat == null || room.PlayerTtlMs <= 0)
                    return false;
                seat.ConnectionId = null;
                seat.HeldUntil = clock.Elapsed + room.PlayerTtlMs;
                TellOthers(room, user.UserId, OnPlayerChanged, seat.ToInfo());
                store.Watch(room.Name);
                return true;
            });
            var old = user.ConnectionId;
            user.ConnectionId = null;
            store.Reindex(user, old, null);
            if (!held)
            {
                if (user.RoomName != null)
                    LeaveRoomOf(user, MatchCodes.ConnectionLost);
                store.RemoveUser(user);
            }
            _countsDirty = 1;
            return 0;
        });
    }

    // ---- The lobby --------------------------------------------------------------------------------------

    /// <summary>Joins the default lobby: the whole room list, then every change to it. No effect while in a room.</summary>
    public void JoinLobby(string connectionId)
    {
        WithUser(connectionId, nameof(JoinLobby), user =>
        {
            if (user.RoomName != null)
                return;
            store.UpdateLobby(lobby =>
            {
                if (lobby.Members.ContainsKey(user.UserId))
                    return 0;
                // The changes so far go to those already here; the newcomer has them in its whole list.
                SendUnsent(lobby);
                lobby.Members.Add(user.UserId, connectionId);
                outbox.Send(connectionId, OnJoinedLobby, "");
                outbox.Send(connectionId, OnRoomList, lobby.Rooms.Values.ToArray());
                outbox.Send(connectionId, OnCounts, Counts());
                return 0;
            });
        });
    }

    public void LeaveLobby(string connectionId) => WithUser(connectionId, nameof(LeaveLobby), LeaveLobbyOf);

    private void LeaveLobbyOf(UserSession user)
    {
        store.UpdateLobby(lobby =>
        {
            if (lobby.Members.Remove(user.UserId, out var connection))
                outbox.Send(connection, OnLeftLobby, "");
            return 0;
        });
    }

    /// <summary>Publishes a room's row to the lobby; call with the room locked. A room that is hidden or gone
    /// is published once more as such, then no longer listed. The row waits in the store's queue until the
    /// lobby is next taken (at the latest, the next tick), so a room's change never waits for the lobby's
    /// lock; the members learn it with the others of the same moment (<see cref="SendRoomList"/>), so rooms
    /// that come and go fast cost the lobby a few notices a second, not one per change per member.</summary>
    private void Publish(RoomState room)
    {
        store.QueueRow(room.ToInfo());
        _countsDirty = 1;
    }

    /// <summary>Takes the rows rooms queued into the list, in the order they were published; call inside the
    /// lobby's update before reading its rows.</summary>
    private static void TakeQueued(LobbyState lobby)
    {
        foreach (var info in lobby.Queued)
        {
            if (info.IsVisible && !info.Removed)
                lobby.Rooms[info.Name] = info;
            else if (!lobby.Rooms.Remove(info.Name) && !lobby.Unsent.ContainsKey(info.Name))
                continue;
            lobby.Unsent[info.Name] = info;
        }
        lobby.Queued.Clear();
    }

    /// <summary>Sends the lobby's members the rows changed since the last time, the latest state of each; a
    /// member that joins first sends the others theirs, so every member sees each change once, after its list.</summary>
    private void SendRoomList() => store.UpdateLobby(SendUnsent);

    private int SendUnsent(LobbyState lobby)
    {
        TakeQueued(lobby);
        if (lobby.Unsent.Count == 0)
            return 0;
        var rows = lobby.Unsent.Values.ToArray();
        lobby.Unsent.Clear();
        foreach (var connection in lobby.Members.Values)
            outbox.Send(connection, OnRoomList, rows);
        return 0;
    }

    private ServiceCounts Counts() => new() { Players = store.UserCount, Rooms = store.RoomCount };

    // ---- Rooms ------------------------------------------------------------------------------------------

    public void CreateRoom(string connectionId, NewRoom wanted)
    {
        WithUser(connectionId, nameof(CreateRoom), user =>
        {
            var name = MatchNames.RoomName(wanted.Name, options.MaxRoomNameLength);
            if (user.RoomName != null)
            {
                Fail(connectionId, RoomRequest.Create, wanted.Name, MatchCodes.AlreadyInRoom, "Leave the current room first.");
                return;
            }
            if (name == null || wanted.MaxPlayers < 1 || wanted.MaxPlayers > options.MaxPlayersPerRoom)
            {
                Fail(connectionId, RoomRequest.Create, wanted.Name ?? "", MatchCodes.InvalidRoom,
                    $"A room needs a name of 1 to {options.MaxRoomNameLength} characters that shows, without hidden characters or extra spaces, and 1 to {options.MaxPlayersPerRoom} players.");
                return;
            }
            if (budget.IsSpent)
            {
                Busy(connectionId, RoomRequest.Create, name);
                return;
            }
            var room = new RoomState
            {
                Name = name,
                MaxPlayers = wanted.MaxPlayers,
                IsOpen = wanted.IsOpen,
                IsVisible = wanted.IsVisible,
                PlayerTtlMs = Ttl(wanted.PlayerTtlMs, options.DefaultPlayerTtlMs, options.MaxPlayerTtlMs),
                EmptyRoomTtlMs = Ttl(wanted.EmptyRoomTtlMs, options.DefaultEmptyRoomTtlMs, options.MaxEmptyRoomTtlMs),
                MasterId = user.UserId,
            };
            room.Seats.Add(new Seat { UserId = user.UserId, Nickname = user.Nickname, ConnectionId = connectionId, Player = user.Player });
            if (!store.TryAddRoom(room, added => EnterRoom(user, added, connectionId, created: true)))
                Fail(connectionId, RoomRequest.Create, name, MatchCodes.NameTaken, $"There is already a room called '{name}'.");
        });
    }

    /// <summary>Letters and digits of room codes, without the look-alikes 0/O, 1/I/L.</summary>
    public const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public const int CodeLength = 6;

    // A private room's name is its code behind a character no room name may hold: nobody can make or
    // ask for one by name, and two rooms can never share a code.
    private const char PrivateMark = '\u0001';

    /// <summary>A hidden room for a friend: the server makes a code, unique while the room lives, and the
    /// creator learns it with the room. The room is never listed nor joined at random, only by its code.</summary>
    public void CreatePrivateRoom(string connectionId, NewRoom wanted)
    {
        WithUser(connectionId, nameof(CreatePrivateRoom), user =>
        {
            if (user.RoomName != null)
            {
                Fail(connectionId, RoomRequest.Create, "", MatchCodes.AlreadyInRoom, "Leave the current room first.");
                return;
            }
            if (wanted.MaxPlayers < 2 || wanted.MaxPlayers > options.MaxPlayersPerRoom)
            {
                Fail(connectionId, RoomRequest.Create, "", MatchCodes.InvalidRoom, $"A room for a friend has 2 to {options.MaxPlayersPerRoom} players.");
                return;
            }
            if (budget.IsSpent)
            {
                Busy(connectionId, RoomRequest.Create, "");
                return;
            }
            // 31^6 codes: a few tries find a free one however many rooms there are.
            for (var attempt = 0; attempt < 16; attempt++)
            {
                var code = NewCode();
                var room = new RoomState
                {
                    Name = PrivateMark + code,
                    Code = code,
                    MaxPlayers = wanted.MaxPlayers,
                    IsOpen = true,
                    IsVisible = false,
                    PlayerTtlMs = Ttl(wanted.PlayerTtlMs, options.DefaultPlayerTtlMs, options.MaxPlayerTtlMs),
                    EmptyRoomTtlMs = Ttl(wanted.EmptyRoomTtlMs, options.DefaultEmptyRoomTtlMs, options.MaxEmptyRoomTtlMs),
                    MasterId = user.UserId,
                };
                room.Seats.Add(new Seat { UserId = user.UserId, Nickname = user.Nickname, ConnectionId = connectionId, Player = user.Player });
                if (store.TryAddRoom(room, added => EnterRoom(user, added, connectionId, created: true)))
                    return;
            }
            Busy(connectionId, RoomRequest.Create, "");
        });
    }

    /// <summary>Joins the private room with this code (any case, spaces and dashes ignored). Answers
    /// <see cref="MatchCodes.WrongCode"/> when no room has it, which the caller counts against the guesser.</summary>
    public int JoinRoomByCode(string connectionId, string code)
    {
        var result = MatchCodes.Ok;
        WithUser(connectionId, nameof(JoinRoomByCode), user =>
        {
            if (user.RoomName != null)
            {
                Fail(connectionId, RoomRequest.JoinByCode, "", MatchCodes.AlreadyInRoom, "Leave the current room first.");
                result = MatchCodes.AlreadyInRoom;
                return;
            }
            if (budget.IsSpent)
            {
                Busy(connectionId, RoomRequest.JoinByCode, "");
                result = MatchCodes.ServerBusy;
                return;
            }
            var clean = NormalCode(code);
            var (joined, message) = clean == null ? (MatchCodes.RoomNotFound, "") : TryJoin(user, connectionId, PrivateMark + clean, byCode: true);
            result = joined == MatchCodes.RoomNotFound ? MatchCodes.WrongCode : joined;
            if (result != MatchCodes.Ok)
                Fail(connectionId, RoomRequest.JoinByCode, "", result, result == MatchCodes.WrongCode ? "No room has this code." : message);
        });
        return result;
    }

    /// <summary>The code in capitals without spaces or dashes, or null when it cannot be one.</summary>
    public static string? NormalCode(string? code)
    {
        if (code == null || code.Length > 32)
            return null;
        var kept = new System.Text.StringBuilder(CodeLength);
        foreach (var c in code)
        {
            if (c is ' ' or '-')
                continue;
            var upper = char.ToUpperInvariant(c);
            if (!CodeAlphabet.Contains(upper, StringComparison.Ordinal))
                return null;
            kept.Append(upper);
        }
        return kept.Length == CodeLength ? kept.ToString() : null;
    }

    private static string NewCode()
    {
        Span<char> code = stackalloc char[CodeLength];
        for (var i = 0; i < CodeLength; i++)
            code[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
        return new string(code);
    }

    public void JoinRoom(string connectionId, string name)
    {
        WithUser(connectionId, nameof(JoinRoom), user =>
        {
            if (user.RoomName != null)
            {
                Fail(connectionId, RoomRequest.Join, name, MatchCodes.AlreadyInRoom, "Leave the current room first.");
                return;
            }
            if (budget.IsSpent)
            {
                Busy(connectionId, RoomRequest.Join, name ?? "");
                return;
            }
            var (code, message) = TryJoin(user, connectionId, name ?? "");
            if (code != MatchCodes.Ok)
                Fail(connectionId, RoomRequest.Join, name ?? "", code, message);
        });
    }

    /// <summary>Joins any open, listed room with a free seat, or fails with <see cref="MatchCodes.NoRoomAvailable"/>.</summary>
    public void JoinRandomRoom(string connectionId)
    {
        WithUser(connectionId, nameof(JoinRandomRoom), user =>
        {
            if (user.RoomName != null)
            {
                Fail(connectionId, RoomRequest.JoinRandom, "", MatchCodes.AlreadyInRoom, "Leave the current room first.");
                return;
            }
            if (budget.IsSpent)
            {
                Busy(connectionId, RoomRequest.JoinRandom, "");
                return;
            }
            var candidates = store.UpdateLobby(lobby =>
            {
                TakeQueued(lobby);
                return lobby.Rooms.Values.Where(r => r.IsOpen && r.PlayerCount < r.MaxPlayers).Select(r => r.Name).ToArray();
            });
            Random.Shared.Shuffle(candidates);
            foreach (var name in candidates)
            {
                if (TryJoin(user, connectionId, name, mustBeListed: true).Code == MatchCodes.Ok)
                    return;
            }
            Fail(connectionId, RoomRequest.JoinRandom, "", MatchCodes.NoRoomAvailable, "No open room has a free seat.");
        });
    }

    private (int Code, string Message) TryJoin(UserSession user, string connectionId, string name, bool mustBeListed = false, bool byCode = false)
    {
        return store.UpdateRoom(name, room =>
        {
            if (room == null || (mustBeListed && !room.IsVisible) || (room.Code != null) != byCode)
                return (MatchCodes.RoomNotFound, $"There is no room called '{name}'.");
            if (!room.IsOpen)
                return (MatchCodes.RoomClosed, $"The room '{name}' is closed.");
            if (room.Seats.Count >= room.MaxPlayers)
                return (MatchCodes.RoomFull, $"The room '{name}' is full.");
            // One key is one player: it cannot play itself from two games, whatever it hopes to win by it.
            if (user.Player != null && room.Seats.Exists(s => s.Player?.Id == user.Player.Id))
                return (MatchCodes.SamePlayer, $"This player already sits in the room '{name}'.");
            var seat = new Seat { UserId = user.UserId, Nickname = user.Nickname, ConnectionId = connectionId, Player = user.Player };
            room.Seats.Add(seat);
            room.EmptySince = null;
            if (room.Seats.Count == 1)
                room.MasterId = user.UserId;
            EnterRoom(user, room, connectionId, created: false);
            TellOthers(room, user.UserId, OnPlayerEntered, seat.ToInfo());
            return (MatchCodes.Ok, "");
        });
    }

    /// <summary>The user has its seat: it leaves the lobby, learns the room and receives the room's buffered calls.</summary>
    private void EnterRoom(UserSession user, RoomState room, string connectionId, bool created)
    {
        user.RoomName = room.Name;
        LeaveLobbyOf(user);
        outbox.Send(connectionId, OnJoinedRoom, room.ToSnapshot());
        foreach (var call in room.Calls.After(0))
            outbox.Send(connectionId, OnRpc, call);
        Publish(room);
        log.LogDebug("User {User} {How} room {Room}.", user.UserId, created ? "created" : "joined", LogText.Safe(room.Name));
    }

    public void LeaveRoom(string connectionId)
    {
        WithUser(connectionId, nameof(LeaveRoom), user =>
        {
            if (user.RoomName == null)
            {
                Refuse(connectionId, nameof(LeaveRoom), "not in a room");
                return;
            }
            LeaveRoomOf(user, MatchCodes.LeftByRequest);
            outbox.Send(connectionId, OnLeftRoom, MatchCodes.LeftByRequest);
        });
    }

    /// <summary>Gives up the user's seat: the others are told, the master passes on, the user's buffered calls
    /// go, and an empty room starts its empty-room time.</summary>
    private void LeaveRoomOf(UserSession user, int cause)
    {
        var name = user.RoomName!;
        user.RoomName = null;
        store.UpdateRoom(name, room =>
        {
            var seat = room?.SeatOf(user.UserId);
            if (room == null || seat == null)
                return 0;
            room.Seats.Remove(seat);
            room.Calls.RemoveSender(user.UserId);
            room.RematchVotes.Clear();
            room.RematchUntil = 0;
            MatchReferee.Left(room, user.UserId);
            TellAll(room, OnPlayerLeft, new PlayerLeftMessage { Player = seat.ToInfo(), Cause = cause });
            if (room.MasterId == user.UserId && room.Seats.Count > 0)
            {
                room.MasterId = (room.Seats.Find(s => !s.IsInactive) ?? room.Seats[0]).UserId;
                TellAll(room, OnMasterChanged, room.MasterId);
            }
            if (room.Seats.Count == 0)
            {
                room.EmptySince = clock.Elapsed;
                if (room.EmptyRoomTtlMs <= 0)
                    store.RemoveRoom(room);
                else
                    store.Watch(room.Name);
            }
            Publish(room);
            return 0;
        });
    }

    /// <summary>The master changes the room's options: open, visible, player time, empty-room time.</summary>
    public void SetRoomOptions(string connectionId, RoomOptionsChange change)
    {
        WithMasterRoom(connectionId, nameof(SetRoomOptions), (user, room) =>
        {
            room.IsOpen = change.IsOpen ?? room.IsOpen;
            room.IsVisible = change.IsVisible ?? room.IsVisible;
            if (change.PlayerTtlMs is { } playerTtl)
            {
                room.PlayerTtlMs = Ttl(playerTtl, options.DefaultPlayerTtlMs, options.MaxPlayerTtlMs);
                // Seats already held are not held longer than the new time.
                foreach (var seat in room.Seats.Where(s => s.IsInactive))
                    seat.HeldUntil = Math.Min(seat.HeldUntil, clock.Elapsed + room.PlayerTtlMs);
            }
            if (change.EmptyRoomTtlMs is { } emptyTtl)
                room.EmptyRoomTtlMs = Ttl(emptyTtl, options.DefaultEmptyRoomTtlMs, options.MaxEmptyRoomTtlMs);
            TellAll(room, OnRoomOptions, room.ToSnapshot());
            Publish(room);
        });
    }

    // ---- What members send each other -------------------------------------------------------------------

    /// <summary>Sets custom properties (a value that is the wire format's null removes its key) and tells every
    /// member, the setter included, stamped with the setter's user id.</summary>
    public void SetProperties(string connectionId, Dictionary<string, byte[]> changes)
    {
        if (changes == null || changes.Count == 0 || changes.Count > options.MaxPropertiesPerRoom)
        {
            Refuse(connectionId, nameof(SetProperties), $"a change needs 1 to {options.MaxPropertiesPerRoom} properties");
            return;
        }
        foreach (var (key, value) in changes)
        {
            if (!MatchNames.IsIdentifier(key, options.MaxIdentifierLength) || value == null || value.Length > options.MaxPropertyValueBytes || !IsWellFormed(value, asArgs: false, out _))
            {
                Refuse(connectionId, nameof(SetProperties), $"the property '{Shorten(key)}' is not a well-formed value of at most {options.MaxPropertyValueBytes} bytes");
                return;
            }
        }
        WithMemberRoom(connectionId, nameof(SetProperties), (user, room) =>
        {
            var added = changes.Keys.Count(k => !room.Properties.ContainsKey(k) && !IsNull(changes[k]));
            if (room.Properties.Count + added > options.MaxPropertiesPerRoom)
            {
                Refuse(connectionId, nameof(SetProperties), $"a room holds at most {options.MaxPropertiesPerRoom} properties");
                return;
            }
            foreach (var (key, value) in changes)
            {
                if (IsNull(value))
                    room.Properties.Remove(key);
                else
                    room.Properties[key] = value;
            }
            TellAll(room, OnProperties, new PropertiesMessage { Sender = user.UserId, Changes = changes });
        });
    }

    /// <summary>Relays a remote call to every member, the sender included, numbered in the room's order,
    /// stamped with the sender's user id, and kept for members who join later. A call to the table that the
    /// referee refuses goes nowhere; one the rules forbid also ends the match as the sender's forfeit, which
    /// every member is told. A match sends these all the time, so this path allocates little: the seat check
    /// under the room's lock is the membership test.</summary>
    public void Rpc(string connectionId, string target, string method, byte[] args)
    {
        if (!MatchNames.IsIdentifier(target, options.MaxIdentifierLength) || !MatchNames.IsIdentifier(method, options.MaxIdentifierLength))
        {
            Refuse(connectionId, nameof(Rpc), $"a call needs an object and a method name of 1 to {options.MaxIdentifierLength} characters");
            return;
        }
        string? problem = null;
        if (args == null || !IsWellFormed(args, asArgs: true, out problem))
        {
            Refuse(connectionId, nameof(Rpc), $"the parameters of '{Shorten(method)}' are malformed: {problem ?? "none given"}");
            return;
        }
        var userId = store.UserOfConnection(connectionId);
        var roomName = userId == null ? null : store.PeekUser(userId)?.RoomName;
        var call = new RpcMessage { Sender = userId ?? "", Target = _names.Share(target), Method = _names.Share(method), Args = args };
        var (refusal, code) = roomName == null
            ? ("not in a room", 0)
            : store.UpdateRoom(roomName, (this, call, connectionId), static (room, s) => s.Item1.RelayLocked(room, s.call, s.connectionId));
        if (refusal != null)
            Refuse(connectionId, nameof(Rpc), refusal, code);
    }

    /// <summary>The relay under the room's lock: the refusal and its code, or nulls when the call went out.</summary>
    private (string? Refusal, int Code) RelayLocked(RoomState? room, RpcMessage call, string connectionId)
    {
        if (room?.SeatOf(call.Sender) is not { ConnectionId: var c } || c != connectionId)
            return ("not in a room", 0);
        if (room.Calls.Count >= options.MaxBufferedCallsPerRoom)
            return ($"the room keeps at most {options.MaxBufferedCallsPerRoom} calls", 0);
        if (room.Calls.Bytes + call.Args.Length > options.MaxBufferedBytesPerRoom)
            return ($"the room keeps at most {options.MaxBufferedBytesPerRoom} bytes of calls", 0);
        var ruling = referee.Judge(room, call.Sender, call);
        if (ruling.Kind == RulingKind.Refuse)
            return (ruling.Reason, 0);
        if (ruling.Kind == RulingKind.Forfeit)
        {
            logs.Warn(connectionId, "forfeit", $"forfeits the match in room {LogText.Safe(room.Name, 60)}: {LogText.Safe(ruling.Reason, 160)}.");
            TellAll(room, OnMatchEnded, new MatchEndedMessage { ForfeitedBy = call.Sender, Reason = ruling.Reason! });
        }
        else
        {
            call.Seq = ++room.LastSeq;
            room.Calls.Add(call);
            TellAll(room, OnRpc, call);
        }
        if (ruling.Ended != null)
            results.Finished(new FinishedMatch(room.Name, ruling.Ended, time.GetUtcNow()));
        return ruling.Kind == RulingKind.Forfeit ? (ruling.Reason, MatchCodes.ForbiddenMove) : (null, 0);
    }

    /// <summary>A finished match was stored: each of its players still here learns the result and its new
    /// rating, which its session keeps for the lobby.</summary>
    public void TellResult(FinishedMatch finished, RecordedResultView[] views)
    {
        foreach (var view in views)
        {
            store.UpdateUser(view.UserId, user =>
            {
                if (user == null)
                    return 0;
                user.Player = view.Player;
                if (user.ConnectionId != null)
                    outbox.Send(user.ConnectionId, OnMatchResult, view.Message);
                return 0;
            });
        }
        log.LogDebug("The result of the match in room {Room} reached its players.", finished.RoomName);
    }

    /// <summary>The master opened a screen with synchronisation on: the other members are told to open it,
    /// and so are members who join later.</summary>
    public void SyncScreen(string connectionId, string screen)
    {
        if (!MatchNames.IsIdentifier(screen, options.MaxIdentifierLength))
        {
            Refuse(connectionId, nameof(SyncScreen), "not a screen name");
            return;
        }
        WithMasterRoom(connectionId, nameof(SyncScreen), (user, room) =>
        {
            room.Screen = screen;
            TellOthers(room, user.UserId, OnScreen, screen);
        });
    }

    /// <summary>A player of the match just played out asks for another against the same player. The other
    /// learns it with the time left; when both have asked in time the room starts a new match, dealt by
    /// the one who did not deal the last, and forgets the last one's calls and properties.</summary>
    public void AskRematch(string connectionId)
    {
        WithMemberRoom(connectionId, nameof(AskRematch), (user, room) =>
        {
            if (room.Match is not { } match || !match.HasResult || match.ForfeitedBy >= 0 || match.SeatOf(user.UserId) < 0)
            {
                Refuse(connectionId, nameof(AskRematch), "a rematch follows a match played out in this room");
                return;
            }
            if (room.Seats.Count != 2 || room.Seats.Exists(s => s.IsInactive || match.SeatOf(s.UserId) < 0))
            {
                Refuse(connectionId, nameof(AskRematch), "a rematch needs both players of the match here");
                return;
            }
            if (!room.RematchVotes.Contains(user.UserId))
                room.RematchVotes.Add(user.UserId);
            if (room.RematchVotes.Count == 1)
            {
                if (room.RematchUntil == 0)
                    room.RematchUntil = clock.Elapsed + options.RematchWindowMs;
                store.Watch(room.Name);
                var left = (int)Math.Max(0, room.RematchUntil - clock.Elapsed);
                TellAll(room, OnRematch, new RematchMessage { UserId = user.UserId, MillisecondsLeft = left });
                return;
            }
            room.RematchVotes.Clear();
            room.RematchUntil = 0;
            room.MasterId = match.Users[1];
            room.Match = null;
            room.Calls.Clear();
            room.Properties.Clear();
            TellAll(room, OnMasterChanged, room.MasterId);
            TellAll(room, OnRematch, new RematchMessage { UserId = user.UserId, Started = true, MasterId = room.MasterId });
            log.LogDebug("Room {Room} starts a rematch.", LogText.Safe(room.Name));
        });
    }

    /// <summary>Relays one of the fixed reactions to the room's other members; never kept, never replayed.</summary>
    public void React(string connectionId, int reaction)
    {
        if (reaction < 0 || reaction >= Reactions.Count)
        {
            Refuse(connectionId, nameof(React), $"a reaction is a number from 0 to {Reactions.Count - 1}");
            return;
        }
        WithMemberRoom(connectionId, nameof(React), (user, room) =>
            TellOthers(room, user.UserId, OnReaction, new ReactionMessage { Sender = user.UserId, Reaction = reaction }));
    }

    public int ServerTime() => clock.Now;

    // ---- What time does ---------------------------------------------------------------------------------

    /// <summary>Gives up seats held longer than the room's player time, removes rooms empty for longer than
    /// their empty-room time, and sends the lobby fresh counts. The service's timer calls it.</summary>
    public void Tick()
    {
        var now = clock.Elapsed;
        foreach (var name in store.Watched())
        {
            // A room that needs the timer no more is unmarked under its lock, so that a seat dropped at
            // the same moment marks it again after, never before.
            var expired = store.UpdateRoom(name, room =>
            {
                if (room == null)
                {
                    store.Unwatch(name);
                    return Array.Empty<string>();
                }
                var due = room.Seats.Where(s => s.IsInactive && s.HeldUntil <= now).Select(s => s.UserId).ToArray();
                if (room.RematchUntil > 0 && room.RematchUntil <= now)
                {
                    room.RematchVotes.Clear();
                    room.RematchUntil = 0;
                    TellAll(room, OnRematch, new RematchMessage { Declined = true });
                }
                if (room.Seats.Count == 0 && room.EmptySince is { } since && now - since >= room.EmptyRoomTtlMs)
                {
                    store.RemoveRoom(room);
                    Publish(room);
                    store.Unwatch(name);
                    return due;
                }
                if (!(room.Seats.Count == 0 || room.RematchUntil > 0 || room.Seats.Any(s => s.IsInactive)))
                    store.Unwatch(name);
                return due;
            });
            foreach (var userId in expired)
                ExpireSeat(userId, name, now);
        }
        if (now - _roomListSentAt >= options.RoomListIntervalMs)
        {
            _roomListSentAt = now;
            SendRoomList();
        }
        if (Interlocked.Exchange(ref _countsDirty, 0) == 1)
        {
            if (now - _countsSentAt >= options.CountsIntervalMs)
            {
                _countsSentAt = now;
                var counts = Counts();
                store.UpdateLobby(lobby =>
                {
                    foreach (var connection in lobby.Members.Values)
                        outbox.Send(connection, OnCounts, counts);
                    return 0;
                });
            }
            else
            {
                _countsDirty = 1;
            }
        }
    }

    private void ExpireSeat(string userId, string roomName, long now)
    {
        store.UpdateUser(userId, user =>
        {
            if (user == null || user.ConnectionId != null || user.RoomName != roomName)
                return 0;
            var stillDue = store.UpdateRoom(roomName, room => room?.SeatOf(userId) is { IsInactive: true } seat && seat.HeldUntil <= now);
            if (!stillDue)
                return 0;
            log.LogInformation("User {User} did not come back to room {Room} in time; its seat is gone.", userId, LogText.Safe(roomName));
            LeaveRoomOf(user, MatchCodes.SeatExpired);
            store.RemoveUser(user);
            _countsDirty = 1;
            return 0;
        });
    }

    // ---- Helpers ----------------------------------------------------------------------------------------

    private void WithUser(string connectionId, string what, Action<UserSession> action)
    {
        var userId = store.UserOfConnection(connectionId);
        var done = userId != null && store.UpdateUser(userId, user =>
        {
            if (user == null || user.ConnectionId != connectionId)
                return false;
            action(user);
            return true;
        });
        if (!done)
            Refuse(connectionId, what, "say hello first");
    }

    private void WithMemberRoom(string connectionId, string what, Action<UserSession, RoomState> action)
    {
        WithUser(connectionId, what, user =>
        {
            var done = user.RoomName != null && store.UpdateRoom(user.RoomName, room =>
            {
                if (room?.SeatOf(user.UserId) is not { IsInactive: false })
                    return false;
                action(user, room);
                return true;
            });
            if (!done)
                Refuse(connectionId, what, "not in a room");
        });
    }

    private void WithMasterRoom(string connectionId, string what, Action<UserSession, RoomState> action)
    {
        WithMemberRoom(connectionId, what, (user, room) =>
        {
            if (room.MasterId != user.UserId)
            {
                Refuse(connectionId, what, "only the room's master may do this");
                return;
            }
            action(user, room);
        });
    }

    private void TellAll(RoomState room, string method, object arg)
    {
        foreach (var seat in room.Seats)
        {
            if (seat.ConnectionId != null)
                outbox.Send(seat.ConnectionId, method, arg);
        }
    }

    private void TellOthers(RoomState room, string userId, string method, object arg)
    {
        foreach (var seat in room.Seats)
        {
            if (seat.UserId != userId && seat.ConnectionId != null)
                outbox.Send(seat.ConnectionId, method, arg);
        }
    }

    private void Fail(string connectionId, int request, string roomName, int code, string message) =>
        outbox.Send(connectionId, OnRoomFailed, new RoomFailure { Request = request, RoomName = roomName, Code = code, Message = message });

    private void Busy(string connectionId, int request, string roomName)
    {
        logs.Warn(connectionId, "busy", "refused a room: the memory budget is spent.");
        Fail(connectionId, request, roomName, MatchCodes.ServerBusy, "The service is too busy for new rooms just now; try again in a moment.");
    }

    private void Refuse(string connectionId, string what, string reason, int code = 0)
    {
        logs.Warn(connectionId, what, $"refused {what}: {LogText.Safe(reason, 160)}.");
        outbox.Send(connectionId, OnRefused, new Refusal { What = what, Reason = reason, Code = code });
    }

    private static bool IsWellFormed(byte[] payload, bool asArgs, out string? problem)
    {
        try
        {
            WireReader.Check(payload, asArgs);
            problem = null;
            return true;
        }
        catch (WireFormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool IsNull(byte[] value) => value.Length == 1 && value[0] == (byte)WireTag.Null;

    private static int Ttl(int asked, int fallback, int max) => Math.Clamp(asked < 0 ? fallback : asked, 0, max);

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "…";

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
