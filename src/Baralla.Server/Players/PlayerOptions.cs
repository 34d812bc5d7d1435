namespace Baralla.Server.Players;

/// <summary>
/// Where the server keeps its players and how hard its game-services API may be pushed, from the "Players"
/// section of the configuration. PostgreSQL is used when the connection string "Players"
/// (ConnectionStrings:Players) names one; otherwise the SQLite file <see cref="Database"/>.
/// </summary>
public sealed class PlayerOptions
{
    public const string Section = "Players";

    /// <summary>The connection string's name under ConnectionStrings.</summary>
    public const string ConnectionName = "Players";

    /// <summary>The SQLite file, relative to the server's folder unless it is a full path.</summary>
    public string Database { get; set; } = "players.db";

    /// <summary>Requests of one address to the game-services API per minute; beyond it the answer is 429.</summary>
    public int RequestsPerMinute { get; set; } = 300;

    /// <summary>Largest request body the API reads.</summary>
    public int MaxRequestBytes { get; set; } = 64 * 1024;
}
