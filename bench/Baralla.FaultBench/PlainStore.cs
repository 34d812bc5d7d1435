using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Baralla.FaultBench;

/// <summary>The game's store read and written with plain SQL, as any other program would: the table
/// prefs (key, kind, value), kinds 0 integer, 1 float, 2 text. Nothing of the game's own code is used, so
/// the bench sees what the file holds, not what the game thinks it holds.</summary>
internal static class PlainStore
{
    private static SqliteConnection Open(string db, bool write)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = db,
            Mode = write ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>Every entry, as SQLite gives it back.</summary>
    public static Dictionary<string, object> Read(string db)
    {
        using var connection = Open(db, write: false);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs;";
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            values[reader.GetString(0)] = reader.GetValue(1);
        return values;
    }

    public static void Write(string db, params (string Key, object Value)[] entries)
    {
        using var connection = Open(db, write: true);
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            create.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction();
        foreach (var (key, value) in entries)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$t", value switch { int or long => 0, float or double => 1, _ => 2 });
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    public static int Int(Dictionary<string, object> values, string key) =>
        values.TryGetValue(key, out var v) ? v switch
        {
            long l => (int)l,
            double d => (int)d,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            _ => 0,
        } : 0;

    /// <summary>Another program holding the store: a write transaction (readers still read), or the whole
    /// file (exclusive locking, nobody reads).</summary>
    public static SqliteConnection Hold(string db, bool wholeFile)
    {
        var other = Open(db, write: true);
        using var cmd = other.CreateCommand();
        cmd.CommandText = (wholeFile ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;") +
                          " UPDATE prefs SET value = value WHERE key = 'game_coins';";
        cmd.ExecuteNonQuery();
        return other;
    }
}
