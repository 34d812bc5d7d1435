using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;

namespace Baralla.Server.Players;

/// <summary>
/// The player store in SQL, the same statements on SQLite and on PostgreSQL (<see cref="PlayerDatabase"/>
/// holds the differences). This file: signing in and the players; the results, the reports and the boards
/// each have a file of their own.
/// </summary>
public sealed partial class SqlPlayerStore(PlayerDatabase database, TimeProvider time) : IPlayerStore
{
    private const int Attempts = 6;

    private const string PlayerColumns = "id, name, rating, deviation, volatility, games, wins, draws, losses";

    public PlayerDatabase Database => database;

    public async Task<PlayerProfile> SignInAsync(string keyHash, string name, CancellationToken cancel = default)
    {
        // Most sign-ins find the player as it is: a read, no write.
        var known = await ReadAsync((c, t) => FindByKeyAsync(c, t, keyHash, cancel), cancel).ConfigureAwait(false);
        if (known != null && (name.Length == 0 || known.Name == name))
            return known;
        return await WriteAsync(async (c, t) =>
        {
            var player = await FindByKeyAsync(c, t, keyHash, cancel).ConfigureAwait(false);
            while (player == null)
            {
                var start = Rating.Initial;
                await Sql.ExecuteAsync(c, t,
                    "INSERT INTO players (id, key_hash, name, rating, deviation, volatility, created_at) " +
                    "VALUES (@id, @key, @name, @r, @d, @v, @at) ON CONFLICT DO NOTHING", cancel,
                    ("id", NewPlayerId()), ("key", keyHash), ("name", name), ("r", start.Value), ("d", start.Deviation),
                    ("v", start.Volatility), ("at", Now)).ConfigureAwait(false);
                // Nothing inserted means the key came in on another node at the same moment (or, once in an
                // age, the new id was taken): the next read finds the player, or the loop makes another id.
                player = await FindByKeyAsync(c, t, keyHash, cancel).ConfigureAwait(false);
            }
            if (name.Length > 0 && player.Name != name)
            {
                await Sql.ExecuteAsync(c, t, "UPDATE players SET name = @name WHERE id = @id", cancel, ("name", name), ("id", player.Id)).ConfigureAwait(false);
                player = player with { Name = name };
            }
            return player;
        }, cancel).ConfigureAwait(false);
    }

    public Task<PlayerProfile?> FindAsync(string playerId, CancellationToken cancel = default) =>
        ReadAsync(async (c, t) => (await Sql.QueryAsync(c, t, $"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, cancel, ("id", playerId)).ConfigureAwait(false)).FirstOrDefault(), cancel);

    public Task RenameAsync(string playerId, string name, CancellationToken cancel = default) =>
        WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "UPDATE players SET name = @name WHERE id = @id AND name <> @name", cancel, ("name", name), ("id", playerId)), cancel);

    private static async Task<PlayerProfile?> FindByKeyAsync(DbConnection c, DbTransaction? t, string keyHash, CancellationToken cancel) =>
        (await Sql.QueryAsync(c, t, $"SELECT {PlayerColumns} FROM players WHERE key_hash = @key", ReadPlayer, cancel, ("key", keyHash)).ConfigureAwait(false)).FirstOrDefault();

    private static PlayerProfile ReadPlayer(DbDataReader r) => new(
        r.GetString(0),
        r.GetString(1),
        new Rating(r.GetDouble(2), r.GetDouble(3), r.GetDouble(4)),
        Int(r, 5), Int(r, 6), Int(r, 7), Int(r, 8));

    /// <summary>Public ids are lower-case hexadecimal of one length, which every collation orders alike, so
    /// ties on a board come out in the same order on SQLite and on PostgreSQL.</summary>
    private static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static int Int(DbDataReader r, int column) => Convert.ToInt32(r.GetValue(column), CultureInfo.InvariantCulture);

    private static long Long(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>Runs <paramref name="work"/> in one write transaction, again from the start after a deadlock, a
    /// serialization failure or a busy file. Every write of the store is safe to run again: results and
    /// reports carry ids that make a second run change nothing.</summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
                await using var transaction = await database.BeginWriteAsync(connection, cancel).ConfigureAwait(false);
                var result = await work(connection, transaction).ConfigureAwait(false);
                await transaction.CommitAsync(cancel).ConfigureAwait(false);
                return result;
            }
            catch (Exception e) when (attempt < Attempts && database.IsTransient(e))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(10 << attempt) * Random.Shared.NextDouble(), cancel).ConfigureAwait(false);
            }
        }
    }

    private async Task<T> ReadAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancel)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
                return await work(connection, null).ConfigureAwait(false);
            }
            catch (Exception e) when (attempt < Attempts && database.IsTransient(e))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(10 << attempt) * Random.Shared.NextDouble(), cancel).ConfigureAwait(false);
            }
        }
    }
}
