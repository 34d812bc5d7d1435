namespace Baralla.Online;

/// <summary>Why the client is not connected any more.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The game asked for it (<see cref="IMatchClient.Disconnect"/>).</summary>
    ClientRequest,
    /// <summary>The service holds as many players as it may.</summary>
    MaxUsersReached,
    /// <summary>The connection dropped and could not be taken back.</summary>
    ConnectionLost,
    /// <summary>No service answered at the address.</summary>
    ServerUnreachable,
    /// <summary>The service cut the client off for sending too much.</summary>
    Flooding,
    /// <summary>The service could not handle something the client sent.</summary>
    BadMessage,
}

/// <summary>Why the client left its room.</summary>
public enum LeaveCause
{
    /// <summary>The game asked for it (<see cref="IMatchClient.LeaveRoom"/>).</summary>
    Requested,
    /// <summary>The connection dropped and did not come back within the room's player time.</summary>
    SeatExpired,
    /// <summary>The connection to the service ended.</summary>
    Disconnected,
}

/// <summary>A creation or a join that failed: a code of <see cref="Wire.MatchCodes"/> and the service's message.</summary>
public sealed record RoomFailed(int Code, string Message, string RoomName);

/// <summary>A match ended on a forfeit: the user id of the player that broke the rules, whether that is this
/// client's own player, and what the service found wrong.</summary>
public sealed record MatchForfeit(string UserId, bool IsLocal, string Reason);

/// <summary>Changed custom properties and the user id of whoever set them, stamped by the service.</summary>
public sealed record PropertiesChanged(IReadOnlyDictionary<string, object?> Changes, string SenderId);
