using System.Data.Common;

namespace Baralla.Server.Players;

/// <summary>
/// What differs between the two databases the player store runs on: how a connection opens, how a write
/// transaction keeps others out, and which failures are worth running the transaction again. The SQL itself
/// is the same for both.
/// </summary>
public abstract class PlayerDatabase
{
    /// <summary>Where the data lives, for the log; never a password.</summary>
    public abstract string Description { get; }

    /// <summary>An open connection, set up for this store.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>A transaction that writes; under it, rows read with <see cref="ForUpdate"/> are this
    /// transaction's until it ends.</summary>
    public abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel);

    /// <summary>Appended to a query that reads rows it is about to change.</summary>
    public abstract string ForUpdate { get; }

    /// <summary>Run first in the schema's transaction, so that nodes starting together migrate one at a time.</summary>
    public abstract string? SchemaLock { get; }

    /// <summary>True for a failure that running the whole transaction again may get past (a deadlock, a
    /// serialization failure, a busy file).</summary>
    public abstract bool IsTransient(Exception e);
}
