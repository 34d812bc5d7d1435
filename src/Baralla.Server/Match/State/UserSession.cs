namespace Baralla.Server.Match;

/// <summary>One player known to the service: from its hello until it disconnects, or until its held seat
/// expires. Changed only inside <see cref="IRoomStore.UpdateUser{T}"/>.</summary>
public sealed class UserSession
{
    public required string UserId { get; init; }
    public required string Nickname { get; set; }

    /// <summary>Takes this user back after a drop; replaced at every hello.</summary>
    public required string RejoinToken { get; set; }

    /// <summary>The live connection, or null while a dropped user waits to come back.</summary>
    public string? ConnectionId { get; set; }

    /// <summary>The room it has a seat in, or null.</summary>
    public string? RoomName { get; set; }

    /// <summary>The player behind the user when its hello carried a key; null for an unrated user.</summary>
    public RatedPlayer? Player { get; set; }

    /// <summary>Gone for good: its seat expired or it left while disconnected.</summary>
    public bool Removed { get; set; }
}
