using MessagePack;

namespace Baralla.Online.Wire;

// The objects the hub and its clients exchange. Plain classes with settable properties travel through
// both the MessagePack and the JSON protocol without attributes.

/// <summary>The first call of a connection: who the client is and, after a drop, the seat it takes back.</summary>
public sealed class HelloRequest
{
    public string Nickname { get; set; } = "";

    /// <summary>The token of the last reply, to take back the same user id and seat; null for a new player.</summary>
    public string? RejoinToken { get; set; }

    /// <summary>The sequence number of the last remote call received, so a returning member gets only what it missed.</summary>
    public long LastCallSeq { get; set; }

    /// <summary>The game's player key (<see cref="PlayerKeys"/>), so that its matches are rated; null to play unrated.</summary>
    public string? PlayerKey { get; set; }
}

public sealed class HelloReply
{
    public string UserId { get; set; } = "";

    /// <summary>Hands back this user id and seat after a drop; new with every reply, secret to this client.</summary>
    public string RejoinToken { get; set; } = "";

    /// <summary>The room whose seat was taken back, when the hello carried a token that was still valid.</summary>
    public RoomSnapshot? Room { get; set; }

    /// <summary>Set when a token was given but its seat is gone (<see cref="MatchCodes.SeatExpired"/>).</summary>
    public int SeatCode { get; set; }

    /// <summary>The player's public id when the hello carried a key the server could sign in; empty otherwise.</summary>
    public string PlayerId { get; set; } = "";

    public int Rating { get; set; }
    public bool Provisional { get; set; }
}

/// <summary>A room to create: the options of the room.</summary>
public sealed class NewRoom
{
    public string Name { get; set; } = "";
    public int MaxPlayers { get; set; } = 2;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;

    /// <summary>How long a member whose connection dropped keeps its seat; negative for the service default.</summary>
    public int PlayerTtlMs { get; set; } = -1;

    /// <summary>How long the room lives once nobody is in it; negative for the service default.</summary>
    public int EmptyRoomTtlMs { get; set; } = -1;
}

/// <summary>Changes to a room's options; null leaves an option as it is.</summary>
public sealed class RoomOptionsChange
{
    public bool? IsOpen { get; set; }
    public bool? IsVisible { get; set; }
    public int? PlayerTtlMs { get; set; }
    public int? EmptyRoomTtlMs { get; set; }
}

public sealed class PlayerInfo
{
    public string UserId { get; set; } = "";
    public string Nickname { get; set; } = "";

    /// <summary>The connection dropped and the seat is being held for the room's player time.</summary>
    public bool IsInactive { get; set; }

    /// <summary>The player's public id, empty for a player without a key; its rating (0 when unrated) and
    /// whether that rating is still provisional.</summary>
    public string PlayerId { get; set; } = "";

    public int Rating { get; set; }
    public bool Provisional { get; set; }
}

/// <summary>Everything a member knows about its room.</summary>
public sealed class RoomSnapshot
{
    public string Name { get; set; } = "";
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int PlayerTtlMs { get; set; }
    public int EmptyRoomTtlMs { get; set; }
    public string MasterId { get; set; } = "";
    public PlayerInfo[] Players { get; set; } = [];

    /// <summary>Custom properties: each value is one value of the wire format.</summary>
    public Dictionary<string, byte[]> Properties { get; set; } = [];

    /// <summary>The screen the master last opened with synchronisation, or null.</summary>
    public string? Screen { get; set; }

    /// <summary>The code a friend joins this room by; empty for a room anyone may find.</summary>
    public string Code { get; set; } = "";

    /// <summary>The number of the room's last call: a member taking its seat back is replayed the calls up to it.</summary>
    public long LastSeq { get; set; }
}

/// <summary>Which request a <see cref="RoomFailure"/> answers.</summary>
public static class RoomRequest
{
    public const int Create = 1;
    public const int Join = 2;
    public const int JoinRandom = 3;
    public const int JoinByCode = 4;
}

/// <summary>A creation or a join that did not happen: which request, a code of <see cref="MatchCodes"/> and a message.</summary>
public sealed class RoomFailure
{
    public int Request { get; set; }
    public string RoomName { get; set; } = "";
    public int Code { get; set; }
    public string Message { get; set; } = "";
}

/// <summary>A request that the server refused without ending anything: what it was and why.</summary>
public sealed class Refusal
{
    public string What { get; set; } = "";
    public string Reason { get; set; } = "";

    /// <summary>0, or a code of <see cref="MatchCodes"/>: <see cref="MatchCodes.ForbiddenMove"/> for a table
    /// call the rules forbid, which the sender's match ends on.</summary>
    public int Code { get; set; }
}

/// <summary>The room's match ended before its last trick because a player sent what the rules forbid: that
/// player forfeits it. Sent to every member, the forfeiting one included.</summary>
public sealed class MatchEndedMessage
{
    /// <summary>The user id of the player that forfeited.</summary>
    public string ForfeitedBy { get; set; } = "";

    public string Reason { get; set; } = "";
}

/// <summary>A match the server refereed and stored, as one of its two players sees it.</summary>
public sealed class MatchResultMessage
{
    public string ResultId { get; set; } = "";
    public int Points { get; set; }
    public int OpponentPoints { get; set; }

    /// <summary>1 won, 0 drawn, -1 lost.</summary>
    public int Outcome { get; set; }

    /// <summary>The match ended in a forfeit (<see cref="Outcome"/> says whose).</summary>
    public bool Forfeit { get; set; }

    public int RatingBefore { get; set; }
    public int RatingAfter { get; set; }
    public bool Provisional { get; set; }
}

/// <summary>Why a connection ends, sent just before the server closes it.</summary>
public sealed class DisconnectMessage
{
    public int Cause { get; set; }
    public string Reason { get; set; } = "";
}

/// <summary>One row of the lobby's room list; incremental, so a row may announce a change or a removal.</summary>
public sealed class RoomInfo
{
    public string Name { get; set; } = "";
    public int PlayerCount { get; set; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public bool Removed { get; set; }

    /// <summary>The first member (the one waiting, in a room with a free seat): its nickname, its rating (0 when
    /// unrated) and whether that rating is still provisional.</summary>
    public string HostName { get; set; } = "";

    public int HostRating { get; set; }
    public bool HostProvisional { get; set; }
}

public sealed class ServiceCounts
{
    public int Players { get; set; }
    public int Rooms { get; set; }
}

/// <summary>A remote call as the server relays it: numbered in the room and stamped with its sender. The
/// message a match sends most, so over MessagePack it is an array, without the names of its fields.</summary>
[MessagePackObject]
public sealed class RpcMessage
{
    /// <summary>Position in the room's order of calls, from 1.</summary>
    [Key(0)]
    public long Seq { get; set; }

    /// <summary>The user id of the connection that sent it, set by the server.</summary>
    [Key(1)]
    public string Sender { get; set; } = "";

    /// <summary>The networked object it is addressed to.</summary>
    [Key(2)]
    public string Target { get; set; } = "";

    [Key(3)]
    public string Method { get; set; } = "";

    /// <summary>The parameters: one array of the wire format.</summary>
    [Key(4)]
    public byte[] Args { get; set; } = [];
}

/// <summary>Changed custom properties, stamped with who set them.</summary>
public sealed class PropertiesMessage
{
    public string Sender { get; set; } = "";
    public Dictionary<string, byte[]> Changes { get; set; } = [];
}

/// <summary>What became of a player's seat when it left the room.</summary>
public sealed class PlayerLeftMessage
{
    public PlayerInfo Player { get; set; } = new();
    public int Cause { get; set; }
}

/// <summary>The rematch vote of a room whose match was played out.</summary>
public sealed class RematchMessage
{
    /// <summary>Who asked; empty when the vote ended without one.</summary>
    public string UserId { get; set; } = "";

    /// <summary>Milliseconds left for the other to agree.</summary>
    public int MillisecondsLeft { get; set; }

    /// <summary>Both agreed: a new match begins, dealt by <see cref="MasterId"/>.</summary>
    public bool Started { get; set; }

    /// <summary>Not agreed in time: both go back to the lobby.</summary>
    public bool Declined { get; set; }

    public string MasterId { get; set; } = "";
}

/// <summary>A quick reaction from the table's other player: one of a fixed set, never free text.</summary>
public sealed class ReactionMessage
{
    public string Sender { get; set; } = "";
    public int Reaction { get; set; }
}

/// <summary>The reactions a player may send, by number; the game shows each by its translated tag.</summary>
public static class Reactions
{
    public const int Count = 8;
}
