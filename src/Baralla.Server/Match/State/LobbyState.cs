using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>The default lobby: who is in it and the room list its members see. Changed only inside
/// <see cref="IRoomStore.UpdateLobby{T}"/>, so a member who joins gets the whole list and then every change
/// after it, never an older row after a newer one.</summary>
public sealed class LobbyState
{
    /// <summary>Members by user id, with their connection.</summary>
    public Dictionary<string, string> Members { get; } = new(StringComparer.Ordinal);

    /// <summary>The last row published for every listed room (visible rooms only).</summary>
    public Dictionary<string, RoomInfo> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>Rows changed since the members were last told, the latest of each room; they go out together.</summary>
    public Dictionary<string, RoomInfo> Unsent { get; } = new(StringComparer.Ordinal);

    /// <summary>Rows rooms published since the lobby last took them, oldest first (<see cref="IRoomStore.QueueRow"/>);
    /// the store fills it, the rules take them into <see cref="Rooms"/> and <see cref="Unsent"/> and empty it.</summary>
    public List<RoomInfo> Queued { get; } = [];
}
