namespace Baralla.Online.Wire;

/// <summary>Why a creation or a join failed, and why a connection ended. Codes travel as plain numbers.</summary>
public static class MatchCodes
{
    public const int Ok = 0;

    // Creating and joining rooms.
    public const int RoomNotFound = 1;
    public const int RoomFull = 2;
    public const int RoomClosed = 3;
    public const int NameTaken = 4;
    public const int NoRoomAvailable = 5;
    public const int InvalidRoom = 6;
    public const int AlreadyInRoom = 7;
    public const int NotInRoom = 8;
    public const int NotMaster = 9;
    public const int NotSignedIn = 10;

    /// <summary>The service has no room for a new room or member just now; running matches go on.</summary>
    public const int ServerBusy = 11;

    /// <summary>Rooms created, joined or left faster than a connection may.</summary>
    public const int TooFast = 12;

    /// <summary>The player (the same key) already sits in the room.</summary>
    public const int SamePlayer = 13;

    /// <summary>A table call the rules forbid: not relayed, and the sender forfeits its match.</summary>
    public const int ForbiddenMove = 14;

    /// <summary>No room has this code (it was never made, or its room is gone).</summary>
    public const int WrongCode = 15;

    /// <summary>Too many wrong codes from this connection or address lately: guessing is bounded.</summary>
    public const int TooManyCodes = 16;

    /// <summary>The service lost the store its nodes share: requests wait or are refused, matches wait, and
    /// nothing is lost; <see cref="StoreBack"/> follows when it is back.</summary>
    public const int StoreLost = 17;

    /// <summary>The service has its store back: everything goes on.</summary>
    public const int StoreBack = 18;

    // Ends of a connection.
    public const int ClientRequest = 100;
    public const int MaxUsersReached = 101;
    public const int ConnectionLost = 102;
    public const int Flooding = 103;
    public const int ServerUnreachable = 104;
    public const int BadMessage = 105;

    /// <summary>More connections or new players from one address than the service takes.</summary>
    public const int TooManyConnections = 106;

    /// <summary>The connection did not say hello in time.</summary>
    public const int HelloTimeout = 107;

    // Ends of a seat.
    public const int LeftByRequest = 200;
    public const int SeatExpired = 201;
}
