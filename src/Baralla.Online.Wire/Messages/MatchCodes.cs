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

    /// <summary>The player (the same key) already sits in the room.</summary>
    public const int SamePlayer = 11;

    /// <summary>A table call the rules forbid: not relayed, and the sender forfeits its match.</summary>
    public const int ForbiddenMove = 12;

    // Ends of a connection.
    public const int ClientRequest = 100;
    public const int MaxUsersReached = 101;
    public const int ConnectionLost = 102;
    public const int Flooding = 103;
    public const int ServerUnreachable = 104;
    public const int BadMessage = 105;

    // Ends of a seat.
    public const int LeftByRequest = 200;
    public const int SeatExpired = 201;
}
