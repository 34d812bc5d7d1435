namespace Baralla.Server.Match;

/// <summary>
/// Limits and timeouts of the match service, read from the "Match" section of the configuration
/// (appsettings.json, environment variables such as Match__MaxUsers, or --Match:MaxUsers on the command line).
/// Every limit keeps a client that breaks it to itself; every one is per connection or per process.
/// </summary>
public sealed partial class MatchOptions
{
    public const string Section = "Match";

    /// <summary>Players (connections that said hello) the process holds at once; the next is told so and closed.</summary>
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

    /// <summary>Remote calls a room keeps for members who join later; a call beyond it is refused. A whole
    /// match of two sends about a hundred, the deck (some 700 bytes) the largest of them.</summary>
    public int MaxBufferedCallsPerRoom { get; set; } = 512;

    /// <summary>Bytes of parameters a room keeps for members who join later; a call beyond it is refused.</summary>
    public int MaxBufferedBytesPerRoom { get; set; } = 64 * 1024;

    /// <summary>Player time of a room created without one, or set back to the default: how long a dropped
    /// member keeps its seat, its match waiting for it.</summary>
    public int DefaultPlayerTtlMs { get; set; } = 60_000;

    /// <summary>Empty-room time of a room created without one.</summary>
    public int DefaultEmptyRoomTtlMs { get; set; }

    public int MaxPlayerTtlMs { get; set; } = 300_000;
    public int MaxEmptyRoomTtlMs { get; set; } = 300_000;

    /// <summary>Frames a second a connection may send on average (calls, pings, anything) ...</summary>
    public double FloodRatePerSecond { get; set; } = 20;

    /// <summary>... and in one burst; beyond that its frames are read only as their turn comes.</summary>
    public int FloodBurst { get; set; } = 40;

    /// <summary>Frames that had to wait, in a row without the connection calming down, before it is cut off.</summary>
    public int FloodStrikes { get; set; } = 20;

    /// <summary>Rooms created, joined or left and lobby joins or leaves a second, per connection ...</summary>
    public double RoomChangesPerSecond { get; set; } = 2;

    /// <summary>... and in one burst; beyond that the request is refused.</summary>
    public int RoomChangesBurst { get; set; } = 10;

    /// <summary>Notices waiting for a client that does not read them before it is cut off as too slow ...</summary>
    public int MaxQueuedNotices { get; set; } = 4096;

    /// <summary>... or bytes of them.</summary>
    public int MaxQueuedNoticeBytes { get; set; } = 1024 * 1024;

    /// <summary>Longest one write to a client may wait for it to read before it is cut off as too slow.</summary>
    public int SlowReaderTimeoutMs { get; set; } = 15_000;

    /// <summary>Managed heap beyond which new rooms and joins are refused (running matches go on); 0 for
    /// three quarters of what the runtime may use.</summary>
    public int MemoryBudgetMb { get; set; }

    /// <summary>How often a calm service checks whether the collector holds memory a burst left behind; 0 for
    /// never.</summary>
    public int MemoryTrimCheckMs { get; set; } = 10_000;

    /// <summary>What the collector may hold beyond what it held after the last trim before a calm service gives
    /// it back.</summary>
    public int MemoryTrimSpareMb { get; set; } = 8;

    /// <summary>Socket buffers kept free for reuse; those returned beyond it are left to the collector.</summary>
    public int MaxPooledBufferMb { get; set; } = 16;

    /// <summary>Bytes read from a connection's socket ahead of what it has had metered.</summary>
    public int MaxReadAheadBytes { get; set; } = 64 * 1024;

    /// <summary>Time a new connection has to say hello before it is closed (at least this, at most half as much
    /// again, so that a crowd that came at once is not closed at once).</summary>
    public int HelloTimeoutMs { get; set; } = 5000;

    /// <summary>Open connections per address (an IPv6 address by its /64); 0 for no limit.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Connections of the process that have not said hello yet; 0 for no limit.</summary>
    public int MaxWaitingConnections { get; set; } = 5000;

    /// <summary>New players (hellos) an address may make a minute on average, after a burst; 0 for no limit.</summary>
    public int HellosPerAddressPerMinute { get; set; } = 120;

    public int HelloBurstPerAddress { get; set; } = 30;

    /// <summary>How long an address is refused new connections after one of its connections was cut for
    /// flooding, for a frame the game never sends or for not saying hello (up to half as long again at random);
    /// twice as long each time it comes back and is cut again ...; 0 for never.</summary>
    public int CutBarMs { get; set; } = 2000;

    /// <summary>... up to this.</summary>
    public int MaxCutBarMs { get; set; } = 60_000;

    /// <summary>Least time between two lines of one kind about one client in the log.</summary>
    public int LogIntervalMs { get; set; } = 10_000;

    /// <summary>Added to the server clock; lets a test put the 32-bit clock next to its wrap.</summary>
    public int ClockOffsetMs { get; set; }

    /// <summary>How often held seats, empty rooms and the lobby's counters are looked at.</summary>
    public int TimerIntervalMs { get; set; } = 50;

    /// <summary>Least time between two counter notices to the lobby.</summary>
    public int CountsIntervalMs { get; set; } = 1000;

    /// <summary>Time a connection may stay silent (the game pings every few seconds) before it counts as
    /// dropped and its seat is held: a stopped or cut-off game is noticed this soon.</summary>
    public int ClientTimeoutMs { get; set; } = 10_000;

    /// <summary>How long the other player has to agree to a rematch once one asked.</summary>
    public int RematchWindowMs { get; set; } = 20_000;

    /// <summary>Wrong room codes a connection may try in one burst, and how many more a minute after it ...</summary>
    public int WrongCodeBurstPerConnection { get; set; } = 5;

    public int WrongCodesPerConnectionPerMinute { get; set; } = 5;

    /// <summary>... and an address, whatever number of connections it opens.</summary>
    public int WrongCodeBurstPerAddress { get; set; } = 20;

    public int WrongCodesPerAddressPerMinute { get; set; } = 20;

    /// <summary>Reactions a player may send a second on average, and in one burst; more are dropped.</summary>
    public double ReactionsPerSecond { get; set; } = 0.5;

    public int ReactionBurst { get; set; } = 3;

    /// <summary>Least time between two room-list notices to the lobby: changes in between go out together.</summary>
    public int RoomListIntervalMs { get; set; } = 250;
}
