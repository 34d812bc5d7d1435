namespace Baralla.Server.Match;

/// <summary>
/// How the room rules talk to clients: one ordered queue of notices per connection. The rules enqueue while
/// they hold a room's lock, so every member sees a room's events in the one order the room decided.
/// </summary>
public interface IMatchOutbox
{
    /// <summary>Queues a notice; a connection that is gone or too slow to read drops it.</summary>
    void Send(string connectionId, string method, object arg);

    /// <summary>Drops what waits for the connection, queues <see cref="Online.Wire.MatchHubNames.OnDisconnect"/>
    /// with the cause and closes the connection soon after. False when this process does not hold it.</summary>
    bool Close(string connectionId, int cause, string reason);
}
