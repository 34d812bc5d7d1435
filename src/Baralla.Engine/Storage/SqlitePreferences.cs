using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Baralla.Engine;

/// <summary>
/// The preferences store in a SQLite file. Every write is its own transaction in write-ahead-log mode, so
/// a value is on disk once the call returns and survives the process being killed right after. Several
/// processes may share the file (they wait for each other's locks). A file that cannot be opened or read is
/// moved aside with a timestamp and replaced by an empty store, so a damaged file never stops the game.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindText = 2;

    private readonly string _path;
    private readonly Func<DateTime> _now;
    private SqliteConnection _connection = null!;
    private SqliteCommand _select = null!;
    private SqliteCommand _upsert = null!;

    public SqlitePreferences(string path, Func<DateTime>? now = null)
    {
        _path = Path.GetFullPath(path);
        _now = now ?? (() => DateTime.Now);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        try
        {
            Open();
        }
        catch (SqliteException e)
        {
            MoveAsideAndReopen(e);
        }
    }

    /// <summary>Where a damaged store was moved, if one was found when opening or reading.</summary>
    public string? MovedAsidePath { get; private set; }

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, out var kind, out var value) && kind == KindInt ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, out var kind, out var value) && kind == KindFloat ? Convert.ToSingle(value, CultureInfo.InvariantCulture) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, out var kind, out var value) && kind == KindText ? (string)value! : defaultValue;

    public bool HasKey(string key) => Read(key, out _, out _);

    public void SetInt(string key, int value) => Write(key, KindInt, value);

    public void SetFloat(string key, float value) => Write(key, KindFloat, (double)value);

    public void SetString(string key, string value) => Write(key, KindText, value ?? "");

    public void Dispose()
    {
        _select.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }

    private void Open()
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA busy_timeout = 5000;");
        Execute("PRAGMA journal_mode = WAL;");
        // In WAL mode NORMAL keeps every committed write through a process crash; only a power cut can
        // lose the last commits, and it spares the game an fsync per keystroke of the name field.
        Execute("PRAGMA synchronous = NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        // Reading once proves the file is a database and not some other file with its name.
        Execute("SELECT count(*) FROM prefs;");

        _select = _connection.CreateCommand();
        _select.CommandText = "SELECT kind, value FROM prefs WHERE key = $key;";
        _select.Parameters.Add("$key", SqliteType.Text);
        _select.Prepare();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private bool Read(string key, out int kind, out object? value)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                _select.Parameters[0].Value = key;
                using var reader = _select.ExecuteReader();
                if (!reader.Read())
                {
                    kind = -1;
                    value = null;
                    return false;
                }
                kind = reader.GetInt32(0);
                value = reader.IsDBNull(1) ? null : reader.GetValue(1);
                return value != null;
            }
            catch (SqliteException e) when (attempt == 0 && IsDamage(e))
            {
                MoveAsideAndReopen(e);
            }
        }
    }

    private void Write(string key, int kind, object value)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = kind;
                var p = _upsert.Parameters[2];
                p.SqliteType = kind switch { KindInt => SqliteType.Integer, KindFloat => SqliteType.Real, _ => SqliteType.Text };
                p.Value = value;
                _upsert.ExecuteNonQuery();
                return;
            }
            catch (SqliteException e) when (attempt == 0 && IsDamage(e))
            {
                MoveAsideAndReopen(e);
            }
        }
    }

    // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26): the file is not a usable database.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private void MoveAsideAndReopen(SqliteException cause)
    {
        try
        {
            _select?.Dispose();
            _upsert?.Dispose();
            _connection?.Dispose();
        }
        catch (SqliteException)
        {
            // The damaged connection may refuse to close cleanly; it is being replaced anyway.
        }
        SqliteConnection.ClearAllPools();
        var aside = $"{_path}.damaged-{_now():yyyyMMdd-HHmmss}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{_path}.damaged-{_now():yyyyMMdd-HHmmss}-{n}";
        File.Move(_path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(_path + suffix))
                File.Move(_path + suffix, aside + suffix);
        MovedAsidePath = aside;
        EngineLog.Error($"The preferences store '{_path}' could not be read ({cause.Message}); it was moved to '{aside}' and a new one was started.");
        Open();
    }
}
