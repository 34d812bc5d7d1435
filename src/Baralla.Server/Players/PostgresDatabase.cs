using System.Data.Common;
using Npgsql;

namespace Baralla.Server.Players;

/// <summary>
/// The player store in PostgreSQL, for a service whose nodes share one database. Write transactions run at
/// read committed and lock the rows they change (a player's row, both players' rows in id order for a
/// result), so concurrent writes from several nodes queue on those rows and never deadlock each other.
/// </summary>
public sealed class PostgresDatabase : PlayerDatabase, IAsyncDisposable
{
    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Description { get; }

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel) =>
        await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    public override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, cancel).ConfigureAwait(false);

    public override string ForUpdate => " FOR UPDATE";

    // Any number of ours, the same on every node.
    public override string? SchemaLock => "SELECT pg_advisory_xact_lock(4801201);";

    public override bool IsTransient(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected }
        || e is NpgsqlException { IsTransient: true };

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
