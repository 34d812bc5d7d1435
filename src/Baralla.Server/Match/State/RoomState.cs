using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>One seat of a room.</summary>
public sealed class Seat
{
    public required string UserId { get; init; }
    public required string Nickname { get; set; }

    /// <summary>The member's live connection; null while the seat is held for a dropped member.</summary>
    public string? ConnectionId { get; set; }

    /// <summary>Server time (ms since start) at which a held seat is given up.</summary>
    public long HeldUntil { get; set; }

    /// <summary>The player behind the seat; null for an unrated user.</summary>
    public RatedPlayer? Player { get; set; }

    public bool IsInactive => ConnectionId == null;

    public PlayerInfo ToInfo() => new()
    {
        UserId = UserId,
        Nickname = Nickname,
        IsInactive = IsInactive,
        PlayerId = Player?.Id ?? "",
        Rating = Player?.Rating ?? 0,
        Provisional = Player?.Provisional ?? false,
    };
}

/// <summary>Everything the service keeps about one room. Changed only inside <see cref="IRoomStore.UpdateRoom{T}"/>.</summary>
public sealed class RoomState
{
    public required string Name { get; init; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int PlayerTtlMs { get; set; }
    public int EmptyRoomTtlMs { get; set; }

    /// <summary>The member that deals and may change the room: its creator, then the next member in seat order.</summary>
    public string MasterId { get; set; } = "";

    /// <summary>Members in the order they came in.</summary>
    public List<Seat> Seats { get; } = [];

    /// <summary>Custom properties; each value is one value of the wire format.</summary>
    public Dictionary<string, byte[]> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The room's remote calls in the order relayed, for members who join later.</summary>
    public CallBuffer Calls { get; } = new();

    public long LastSeq { get; set; }

    /// <summary>The screen the master last opened with synchronisation.</summary>
    public string? Screen { get; set; }

    /// <summary>Server time (ms since start) when the last seat went, or null while someone sits here.</summary>
    public long? EmptySince { get; set; }

    /// <summary>The room's match as the referee follows it, from its first call to the table.</summary>
    public Referee.RefereedMatch? Match { get; set; }

    /// <summary>The code a friend joins this room by; null for a room anyone may find. A private room's name
    /// is made from its code and cannot be asked for by name.</summary>
    public string? Code { get; init; }

    /// <summary>Players of the match just played out who asked for another, in the order they asked.</summary>
    public List<string> RematchVotes { get; } = [];

    /// <summary>Server time (ms since start) at which an unanswered rematch vote ends; 0 while none runs.</summary>
    public long RematchUntil { get; set; }

    /// <summary>Taken out of the store; a late update that still holds it must change nothing.</summary>
    public bool Removed { get; set; }

    /// <summary>Written out: every relayed call asks, and a lambda over the id would be garbage each time.</summary>
    public Seat? SeatOf(string userId)
    {
        foreach (var seat in Seats)
        {
            if (seat.UserId == userId)
                return seat;
        }
        return null;
    }

    public RoomInfo ToInfo() => new()
    {
        Name = Name,
        PlayerCount = Seats.Count,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        Removed = Removed,
        HostName = Seats.Count > 0 ? Seats[0].Nickname : "",
        HostRating = Seats.Count > 0 ? Seats[0].Player?.Rating ?? 0 : 0,
        HostProvisional = Seats.Count > 0 && (Seats[0].Player?.Provisional ?? false),
    };

    public RoomSnapshot ToSnapshot() => new()
    {
        Name = Name,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        PlayerTtlMs = PlayerTtlMs,
        EmptyRoomTtlMs = EmptyRoomTtlMs,
        MasterId = MasterId,
        Players = [.. Seats.Select(s => s.ToInfo())],
        Properties = new Dictionary<string, byte[]>(Properties, StringComparer.Ordinal),
        Screen = Screen,
        Code = Code ?? "",
        LastSeq = LastSeq,
    };
}
