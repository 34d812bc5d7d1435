/*
 * Holds the store's table definitions and brings a database up to them when the server starts.
 * PlayerStoreOpening calls MigrateAsync, which opens a write transaction, takes the schema lock if
 * there is one, reads the stored version, runs the missing steps through Sql and commits. The
 * version is the number of steps already applied, so it doubles as the index of the next step to
 * run. Nothing counts until the commit: a failure on the way rolls back the tables and the version
 * together.
 */
using System.Data.Common;

namespace Baralla.Server.Players;

/// <summary>
/// The store's tables, in steps. The server brings its database up to the last step when it starts, in one
/// transaction (nodes that start together take turns); a database from a newer server is left alone and
/// refused. A new step goes at the end of <see cref="Steps"/> and never changes an old one. The SQL is what
/// SQLite and PostgreSQL both read; times are milliseconds since 1970 in UTC.
/// </summary>
public static class PlayerSchema
{
    /// <summary>
    /// The position in this list is the step's identity: a database at version 1 has run Steps[0]
    /// and starts at Steps[1]. Inserting or reordering steps would make existing databases skip or
    /// repeat some. Within a step the statements run in order, so players comes before the tables
    /// that reference it.
    /// </summary>
    public static IReadOnlyList<string[]> Steps { get; } =
    [
        [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                key_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                rating DOUBLE PRECISION NOT NULL,
                deviation DOUBLE PRECISION NOT NULL,
                volatility DOUBLE PRECISION NOT NULL,
                games INTEGER NOT NULL DEFAULT 0,
                wins INTEGER NOT NULL DEFAULT 0,
                draws INTEGER NOT NULL DEFAULT 0,
                losses INTEGER NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE results (
                id TEXT PRIMARY KEY,
                played_at BIGINT NOT NULL,
                player1 TEXT NOT NULL REFERENCES players (id),
                player2 TEXT NOT NULL REFERENCES players (id),
                points1 INTEGER NOT NULL,
                points2 INTEGER NOT NULL,
                winner INTEGER NOT NULL,
                forfeited_by INTEGER NOT NULL,
                deck_hash TEXT NOT NULL,
                rating1_before DOUBLE PRECISION NOT NULL,
                rating1_after DOUBLE PRECISION NOT NULL,
                rating2_before DOUBLE PRECISION NOT NULL,
                rating2_after DOUBLE PRECISION NOT NULL,
                provisional1 INTEGER NOT NULL,
                provisional2 INTEGER NOT NULL
            )
            """,
            "CREATE INDEX results_player1 ON results (player1, played_at)",
            "CREATE INDEX results_player2 ON results (player2, played_at)",
            """
            CREATE TABLE board_scores (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (id),
                score BIGINT NOT NULL,
                reached_at BIGINT NOT NULL,
                PRIMARY KEY (board, player_id)
            )
            """,
            "CREATE INDEX board_scores_order ON board_scores (board, score, reached_at, player_id)",
            """
            CREATE TABLE achievements (
                player_id TEXT NOT NULL REFERENCES players (id),
                achievement TEXT NOT NULL,
                steps BIGINT NOT NULL,
                unlocked_at BIGINT,
                PRIMARY KEY (player_id, achievement)
            )
            """,
            """
            CREATE TABLE reports (
                player_id TEXT NOT NULL REFERENCES players (id),
                report_id TEXT NOT NULL,
                applied_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, report_id)
            )
            """,
        ],
    ];

    /// <summary>Brings the database to the last step; returns the step it was at before.</summary>
    public static async Task<int> MigrateAsync(PlayerDatabase database, CancellationToken cancel = default)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await database.BeginWriteAsync(connection, cancel).ConfigureAwait(false);
        // This must come before the version is read. Otherwise two nodes could both read 0 and
        // both try to create players, and the second would fail.
        if (database.SchemaLock is { } schemaLock)
            await Sql.ExecuteAsync(connection, transaction, schemaLock, cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel).ConfigureAwait(false);
        var stored = await Sql.ScalarAsync(connection, transaction, "SELECT MAX(version) FROM schema_version", cancel).ConfigureAwait(false);
        // MAX over an empty table still gives one row holding NULL, so a fresh database arrives
        // here as DBNull and counts as version 0. Convert accepts whichever integer type the
        // provider returns.
        var version = stored is null or DBNull ? 0 : Convert.ToInt32(stored, System.Globalization.CultureInfo.InvariantCulture);
        // Throwing leaves the transaction uncommitted, so disposing it undoes the work above.
        if (version > Steps.Count)
            throw new InvalidOperationException($"The {database.Description} is at schema step {version}, newer than this server's {Steps.Count}; run the newer server.");
        // With one step, a fresh database runs Steps[0], while one at version 1 runs nothing.
        for (var step = version; step < Steps.Count; step++)
        {
            foreach (var statement in Steps[step])
                await Sql.ExecuteAsync(connection, transaction, statement, cancel).ConfigureAwait(false);
        }
        if (version < Steps.Count)
        {
            // Deleting first keeps the table at a single row, holding the new count.
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM schema_version", cancel).ConfigureAwait(false);
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", cancel, ("v", Steps.Count)).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        // The version from before the steps ran, so 0 for a new database; the caller logs it
        // beside the current count.
        return version;
    }
}
