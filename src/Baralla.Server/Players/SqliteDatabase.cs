using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Baralla.Server.Players;

/// <summary>
/// The player store in one SQLite file: nothing to install. Write-ahead logging lets readers go on while a
/// result is written; every commit reaches the disk before it returns, so no recorded result is lost to a
/// crash or a power cut. Write transactions start immediate, so two writers queue instead of failing.
/// </summary>
public sealed class SqliteDatabase : PlayerDatabase, IDisposable
{
    private readonly string _connectionString;

    public SqliteDatabase(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Also how long a writer waits for another writer's transaction to end.
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
    }

    public string Path { get; }

    public override string Description => $"SQLite file {Path}";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        using var setup = connection.CreateCommand();
        setup.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;";
        await setup.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    public override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        // Not deferred: BEGIN IMMEDIATE takes the write lock at once, so a read inside cannot go stale.
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    public override string ForUpdate => "";

    public override string? SchemaLock => null;

    /// <summary>Closes the pooled connections, so the file can be moved or deleted once the server stops.</summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public override bool IsTransient(Exception e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED
}
