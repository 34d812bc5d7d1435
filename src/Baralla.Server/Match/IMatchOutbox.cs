namespace Baralla.Server.Match;

/// <summary>
/// How the room rules talk to clients: one ordered queue of notices per connection. The rules enqueue while
/// they hold a room's lock, so every member sees a room's events in the one order the room decided.
/// </summary>
public interface IMatchOutbox
{
    /// <summary>Queues a notice; a connection that is gone or too slow to read drops it.</summary>
    void Send(string connectionId, string method, object arg);

    /// <summary>Queues <see cref="Online.Wire.MatchHubNames.OnDisconnect"/> with the cause, then closes the connection.</summary>
    void Close(string connectionId, int cause, string reason);
}
