using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>
/// Where the service keeps its state: connections, players, rooms with their members, properties and
/// buffered calls, and the lobby's list. Every change goes through one of the Update methods, which apply
/// it atomically to one object; the room rules never hold state of their own. One process keeps it in
/// memory (<see cref="MemoryRoomStore"/>); a store shared by several processes implements the same methods.
/// Locks are taken in the order user, room, lobby, and the rules never nest them the other way.
/// </summary>
public interface IRoomStore
{
    /// <summary>Counts a new connection in, unless <paramref name="maxConnections"/> are already held.</summary>
    bool TryAddConnection(string connectionId, int maxConnections);

    void RemoveConnection(string connectionId);

    int ConnectionCount { get; }

    /// <summary>The user that said hello on a connection, if any.</summary>
    string? UserOfConnection(string connectionId);

    /// <summary>Adds a new user and ties it to its connection.</summary>
    void AddUser(UserSession user);

    /// <summary>The user that holds this rejoin token, if any.</summary>
    string? UserOfToken(string token);

    /// <summary>The user as it is now, unlocked: for reading a hint that a locked update then checks.</summary>
    UserSession? PeekUser(string userId);

    /// <summary>Runs <paramref name="change"/> on the user (null when there is none) with the user locked.</summary>
    T UpdateUser<T>(string userId, Func<UserSession?, T> change);

    /// <summary>Ties or unties a connection and re-indexes the token; call inside the user's update.</summary>
    void Reindex(UserSession user, string? oldConnectionId, string? oldToken);

    /// <summary>Forgets a user; call inside its update.</summary>
    void RemoveUser(UserSession user);

    int UserCount { get; }

    /// <summary>Adds a room and runs <paramref name="entered"/> on it with the room locked, before anyone else
    /// can find it, so that its first notices go out before any other; false when the name is taken.</summary>
    bool TryAddRoom(RoomState room, Action<RoomState> entered);

    /// <summary>Runs <paramref name="change"/> on the room (null when there is none) with the room locked.</summary>
    T UpdateRoom<T>(string name, Func<RoomState?, T> change);

    /// <summary>The same, handing <paramref name="state"/> to a change that captures nothing (the relay's hot path).</summary>
    T UpdateRoom<TState, T>(string name, TState state, Func<RoomState?, TState, T> change);

    /// <summary>Takes a room out; call inside its update, after marking it removed.</summary>
    void RemoveRoom(RoomState room);

    int RoomCount { get; }

    /// <summary>Runs <paramref name="change"/> on the lobby with the lobby locked, with the rows rooms queued
    /// since the lobby last took them in <see cref="LobbyState.Queued"/>.</summary>
    T UpdateLobby<T>(Func<LobbyState, T> change);

    /// <summary>Queues a room's new row for the lobby, so that a room's change does not wait for the lobby's
    /// lock; call inside the room's update. Rows come out in the order they went in.</summary>
    void QueueRow(RoomInfo row);

    /// <summary>Marks a room for the timer: a seat held, a rematch vote running, or the room empty.</summary>
    void Watch(string roomName);

    void Unwatch(string roomName);

    /// <summary>The rooms marked for the timer, of the whole service.</summary>
    IReadOnlyCollection<string> Watched();
}
