namespace Baralla.Server.Match;

/// <summary>
/// Limits and timeouts of the match service, read from the "Match" section of the configuration
/// (appsettings.json, environment variables such as Match__MaxUsers, or --Match:MaxUsers on the command line).
/// Every limit keeps a client that breaks it to itself.
/// </summary>
public sealed class MatchOptions
{
    public const string Section = "Match";

    /// <summary>Connections the service holds at once; the next is told so and closed.</summary>
    public int MaxUsers { get; set; } = 20_000;

    /// <summary>Largest message a client may send; a larger one ends its connection.</summary>
    public int MaxMessageBytes { get; set; } = 32 * 1024;

    public int MaxNicknameLength { get; set; } = 32;
    public int MaxRoomNameLength { get; set; } = 48;

    /// <summary>Longest networked-object, method, property key or screen name.</summary>
    public int MaxIdentifierLength { get; set; } = 64;

    public int MaxPlayersPerRoom { get; set; } = 4;
    public int MaxPropertiesPerRoom { get; set; } = 32;
    public int MaxPropertyValueBytes { get; set; } = 1024;

    /// <summary>Remote calls a room keeps for members who join later; a call beyond it is refused.</summary>
    public int MaxBufferedCallsPerRoom { get; set; } = 512;

    /// <summary>Player time of a room created without one: how long a dropped member keeps its seat.</summary>
    public int DefaultPlayerTtlMs { get; set; }

    /// <summary>Empty-room time of a room created without one.</summary>
    public int DefaultEmptyRoomTtlMs { get; set; }

    public int MaxPlayerTtlMs { get; set; } = 300_000;
    public int MaxEmptyRoomTtlMs { get; set; } = 300_000;

    /// <summary>Requests per second a connection may make on average ...</summary>
    public double FloodRatePerSecond { get; set; } = 20;

    /// <summary>... and in one burst; beyond that each request waits for its turn.</summary>
    public int FloodBurst { get; set; } = 40;

    /// <summary>Requests that had to wait, in a row without the connection calming down, before it is cut off.</summary>
    public int FloodStrikes { get; set; } = 60;

    /// <summary>Notices waiting for a client that does not read them before it is cut off as too slow.</summary>
    public int MaxQueuedNotices { get; set; } = 4096;

    /// <summary>Added to the server clock; lets a test put the 32-bit clock next to its wrap.</summary>
    public int ClockOffsetMs { get; set; }

    /// <summary>How often held seats, empty rooms and the lobby's counters are looked at.</summary>
    public int TimerIntervalMs { get; set; } = 50;

    /// <summary>Least time between two counter notices to the lobby.</summary>
    public int CountsIntervalMs { get; set; } = 1000;
}
