/*
 * Keeps users, rooms, connections and watched room names in concurrent dictionaries, which make
 * lookups safe without a lock, while changes to one user, room or the lobby run as callbacks under
 * that object's own monitor. An update finds the object first and locks it second, so removal sets
 * a Removed flag that the update checks once it has the lock. Two side indexes lead from a
 * connection or a rejoin token to a user id and have to be kept in step with the session through
 * Reindex. Room rows take a separate path: they wait in a concurrent queue until the next lobby
 * update drains them.
 */
using System.Collections.Concurrent;
using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>The service's state in this process's memory: one lock per user, per room and for the lobby.</summary>
public sealed class MemoryRoomStore : IRoomStore
{
    private readonly ConcurrentDictionary<string, byte> _connections = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _userOfConnection = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _userOfToken = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, UserSession> _users = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, RoomState> _rooms = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _watched = new(StringComparer.Ordinal);
    private readonly LobbyState _lobby = new();
    private readonly ConcurrentQueue<RoomInfo> _queued = new();
    private readonly Lock _connectionGate = new();
    private int _connectionCount;

    public bool TryAddConnection(string connectionId, int maxConnections)
    {
        lock (_connectionGate)
        {
            // The limit is tested first, so a refused connection leaves no entry behind; an id
            // already held also returns false and is not counted twice. With a limit of 2 and 2
            // held, a third id is refused.
            if (_connectionCount >= maxConnections || !_connections.TryAdd(connectionId, 0))
                return false;
            _connectionCount++;
            return true;
        }
    }

    public void RemoveConnection(string connectionId)
    {
        lock (_connectionGate)
        {
            // Counts down only when the id was present, so a repeated removal cannot lower the
            // count again.
            if (_connections.TryRemove(connectionId, out _))
                _connectionCount--;
        }
    }

    public int ConnectionCount => Volatile.Read(ref _connectionCount);

    public string? UserOfConnection(string connectionId) => _userOfConnection.GetValueOrDefault(connectionId);

    public void AddUser(UserSession user)
    {
        if (!_users.TryAdd(user.UserId, user))
            throw new InvalidOperationException($"user {user.UserId} exists");
        Reindex(user, null, null);
    }

    public string? UserOfToken(string token) => _userOfToken.GetValueOrDefault(token);

    public UserSession? PeekUser(string userId) => _users.GetValueOrDefault(userId);

    public T UpdateUser<T>(string userId, Func<UserSession?, T> change)
    {
        if (!_users.TryGetValue(userId, out var user))
            return change(null);
        // The user may have been removed between the lookup and the lock; the change then gets
        // null, just as for an unknown id.
        lock (user)
            return change(user.Removed ? null : user);
    }

    public void Reindex(UserSession user, string? oldConnectionId, string? oldToken)
    {
        // Removes the entry only if it still maps to this user, so an id since taken over by
        // another user keeps its new owner. The session must already carry its new connection and
        // token, because the entries added below are read from it.
        if (oldConnectionId != null)
            _userOfConnection.TryRemove(new KeyValuePair<string, string>(oldConnectionId, user.UserId));
        if (oldToken != null)
            _userOfToken.TryRemove(new KeyValuePair<string, string>(oldToken, user.UserId));
        if (user.ConnectionId != null)
            _userOfConnection[user.ConnectionId] = user.UserId;
        _userOfToken[user.RejoinToken] = user.UserId;
    }

    public void RemoveUser(UserSession user)
    {
        user.Removed = true;
        _users.TryRemove(user.UserId, out _);
        if (user.ConnectionId != null)
            _userOfConnection.TryRemove(new KeyValuePair<string, string>(user.ConnectionId, user.UserId));
        _userOfToken.TryRemove(new KeyValuePair<string, string>(user.RejoinToken, user.UserId));
    }

    public int UserCount => _users.Count;

    public bool TryAddRoom(RoomState room, Action<RoomState> entered)
    {
        // Locked before it is published: another thread can find the room once TryAdd succeeds,
        // but its update waits until entered has returned. When the name is taken, entered does
        // not run.
        lock (room)
        {
            if (!_rooms.TryAdd(room.Name, room))
                return false;
            entered(room);
            return true;
        }
    }

    public T UpdateRoom<T>(string name, Func<RoomState?, T> change)
    {
        if (!_rooms.TryGetValue(name, out var room))
            return change(null);
        lock (room)
            return change(room.Removed ? null : room);
    }

    public T UpdateRoom<TState, T>(string name, TState state, Func<RoomState?, TState, T> change)
    {
        if (!_rooms.TryGetValue(name, out var room))
            return change(null, state);
        lock (room)
            return change(room.Removed ? null : room, state);
    }

    public void RemoveRoom(RoomState room)
    {
        room.Removed = true;
        // Matches name and instance together, so a different room now under the same name stays.
        _rooms.TryRemove(new KeyValuePair<string, RoomState>(room.Name, room));
    }

    public int RoomCount => _rooms.Count;

    public T UpdateLobby<T>(Func<LobbyState, T> change)
    {
        lock (_lobby)
        {
            // Drained under the lobby's lock, so two updates cannot interleave the rows. They are
            // appended to what Queued still holds, so the change has to empty it or it will see
            // them again.
            while (_queued.TryDequeue(out var row))
                _lobby.Queued.Add(row);
            return change(_lobby);
        }
    }

    public void QueueRow(RoomInfo row) => _queued.Enqueue(row);

    public void Watch(string roomName) => _watched[roomName] = 0;

    public void Unwatch(string roomName) => _watched.TryRemove(roomName, out _);

    /// <summary>
    /// A copy, so the caller can unwatch rooms while going through it.
    /// </summary>
    public IReadOnlyCollection<string> Watched() => [.. _watched.Keys];
}
