using Baralla.Online.Wire;

namespace Baralla.Server.Players;

/// <summary>
/// The server's players: who signs in with which key, their ratings, the results the referee wrote, the
/// leaderboards and the achievements. One SQL implementation serves SQLite (the default, a file beside the
/// server) and PostgreSQL (for a service on several nodes), so both answer alike. Every write is one
/// transaction, safe when several nodes write at once.
/// </summary>
public interface IPlayerStore
{
    /// <summary>The player of the key's hash, made on its first sign-in with a new public id. A name that is
    /// not empty becomes the player's name.</summary>
    Task<PlayerProfile> SignInAsync(string keyHash, string name, CancellationToken cancel = default);

    Task<PlayerProfile?> FindAsync(string playerId, CancellationToken cancel = default);

    Task RenameAsync(string playerId, string name, CancellationToken cancel = default);

    /// <summary>Stores a result and rates both players from it, once: the same result id again changes
    /// nothing and answers what was recorded the first time.</summary>
    Task<RecordedResult> RecordAsync(MatchResult result, CancellationToken cancel = default);

    /// <summary>Applies a player's reports in order, each once by its id.</summary>
    Task<ReportOutcome[]> ApplyReportsAsync(string playerId, IReadOnlyList<ServiceReport> reports, CancellationToken cancel = default);

    /// <summary>The first <paramref name="top"/> rows of a board, best first.</summary>
    Task<IReadOnlyList<LeaderboardRow>> TopAsync(string board, int top, CancellationToken cancel = default);

    /// <summary>The player's row with up to <paramref name="eachSide"/> rows on each side (more on one side
    /// when the other runs out); empty when the player has no place on the board.</summary>
    Task<IReadOnlyList<LeaderboardRow>> AroundAsync(string board, string playerId, int eachSide, CancellationToken cancel = default);

    /// <summary>The player's steps on every achievement it has reported.</summary>
    Task<IReadOnlyDictionary<string, long>> AchievementsAsync(string playerId, CancellationToken cancel = default);
}
