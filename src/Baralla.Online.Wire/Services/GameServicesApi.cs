using System.Text.Json.Serialization;

namespace Baralla.Online.Wire;

// The game-services API of the server: plain HTTP with JSON bodies in the web's camel case. A request that
// speaks for a player carries its key in the Authorization header ("Bearer KEY", see PlayerKeys).

/// <summary>The paths of the game-services API.</summary>
public static class GameServicesApi
{
    /// <summary>POST with the key and a <see cref="SignInRequest"/>: the player, made on its first call.</summary>
    public const string SignIn = "/api/players/me";

    /// <summary>POST with the key and a <see cref="ReportBatch"/>: achievements and scores, each applied once.</summary>
    public const string Reports = "/api/reports";

    /// <summary>GET ?board=NAME&amp;top=N for the top of a board, or ?board=NAME&amp;around=ID for the rows
    /// around a player: arrays of <see cref="LeaderboardRow"/>.</summary>
    public const string Leaderboard = "/api/leaderboard";

    /// <summary>GET /api/player/{id}: that player's <see cref="PlayerStats"/>.</summary>
    public const string Player = "/api/player";

    /// <summary>Most rows a top may ask for.</summary>
    public const int MaxTop = 100;

    /// <summary>Rows on each side of a player in an "around" answer.</summary>
    public const int AroundEachSide = 5;

    /// <summary>Most reports in one batch.</summary>
    public const int MaxReportsPerBatch = 100;
}

public sealed class SignInRequest
{
    public string Name { get; set; } = "";
}

/// <summary>One row of a board: competition rank (equal values share a rank), the player's public id and
/// name, and the value (the rating rounded, or the best score).</summary>
public sealed class LeaderboardRow
{
    public int Rank { get; set; }
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public long Value { get; set; }

    /// <summary>On the rating board, a rating still provisional (its first rated matches); shown with "?".
    /// Left out when false, so every other board reads as it always did.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Provisional { get; set; }
}

/// <summary>A player as the server knows it: the rating (rounded), provisional for its first rated matches,
/// and the online matches the server refereed.</summary>
public sealed class PlayerStats
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public int Rating { get; set; }
    public bool Provisional { get; set; }
    public int Games { get; set; }
    public int Wins { get; set; }
    public int Draws { get; set; }
    public int Losses { get; set; }
}

/// <summary>The kinds of <see cref="ServiceReport.Kind"/>.</summary>
public static class ReportKinds
{
    /// <summary>A score for a leaderboard; the board keeps the best.</summary>
    public const string Score = "score";

    /// <summary>An achievement fully achieved.</summary>
    public const string Unlock = "unlock";

    /// <summary>Steps added to an incremental achievement.</summary>
    public const string Increment = "increment";
}

/// <summary>One report of the game services, with an id of the client's making that the server remembers,
/// so a report sent twice (a reply lost, a replay after a crash) counts once.</summary>
public sealed class ServiceReport
{
    public string Id { get; set; } = "";
    public string Kind { get; set; } = "";
    public string Target { get; set; } = "";

    /// <summary>The score, or the steps of an increment; unused for an unlock.</summary>
    public long Value { get; set; }
}

public sealed class ReportBatch
{
    public ServiceReport[] Reports { get; set; } = [];
}

/// <summary>The outcomes of <see cref="ReportOutcome.Outcome"/>: each is final, so the client forgets the report.</summary>
public static class ReportOutcomes
{
    public const string Applied = "applied";
    public const string Duplicate = "duplicate";
    public const string Refused = "refused";
}

public sealed class ReportOutcome
{
    public string Id { get; set; } = "";
    public string Outcome { get; set; } = "";

    /// <summary>Why a report was refused.</summary>
    public string? Reason { get; set; }
}

public sealed class ReportReply
{
    public ReportOutcome[] Outcomes { get; set; } = [];
}
