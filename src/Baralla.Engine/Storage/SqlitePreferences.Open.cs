using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Baralla.Engine;

// Opening the file, telling damage from unavailability, moving a damaged file aside.
public sealed partial class SqlitePreferences
{
    private const string ProbeKey = "\u0001write-probe";

    private SqliteConnection? _connection;
    private SqliteCommand? _select;
    private SqliteCommand? _upsert;

    // BEGIN, COMMIT and ROLLBACK, each prepared once: a match begins and commits a few times.
    private readonly Dictionary<string, SqliteCommand> _control = new(StringComparer.Ordinal);

    private void Open()
    {
        if (FolderProblem() is { } problem)
        {
            RunInMemory(problem);
            return;
        }
        SqliteException damage;
        try
        {
            Connect();
            ReadEverything();
            ProbeWrite();
            return;
        }
        catch (SqliteException e) when (SqliteFailure.IsDamage(e))
        {
            damage = e;
        }
        catch (SqliteException e)
        {
            RunInMemory(SqliteFailure.Describe(e));
            return;
        }
        // Whatever could be read before the damage showed is kept and written to the fresh file.
        StartAfresh(damage);
    }

    // The folder must be a folder and the store's own name must not be one.
    private string? FolderProblem()
    {
        if (Directory.Exists(_path))
            return "it is a folder, not a file";
        var folder = Path.GetDirectoryName(_path)!;
        for (var dir = folder; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
                return dir == folder ? $"the data folder '{dir}' is a file, not a folder" : $"'{dir}', on the way to the data folder, is a file, not a folder";
            if (Directory.Exists(dir))
                break;
        }
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' cannot be created ({e.Message})";
        }
    }

    private void Connect()
    {
        CloseConnection();
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The driver retries a busy statement for this many seconds on top of SQLite's own wait; 0 would
            // mean for ever.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_lockWait.TotalSeconds)),
        }.ToString());
        _connection.Open();
        Execute("PRAGMA busy_timeout = " + ((int)_lockWait.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + ";");
        Execute("PRAGMA journal_mode = WAL;");
        // In WAL mode NORMAL keeps every committed write through a process crash; a power cut can lose only
        // the last commits, whole (a grant with its reason), and it spares an fsync per keystroke of the name.
        Execute("PRAGMA synchronous = NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");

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

    // Reading everything once proves the file is a database, and is the copy the game runs on should the
    // file turn out not to be writable.
    private void ReadEverything()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            if (!reader.IsDBNull(0) && !reader.IsDBNull(2))
                _known[reader.GetString(0)] = new StoredValue(reader.IsDBNull(1) ? -1 : reader.GetInt64(1), reader.GetValue(2));
    }

    // A read-only file opens and reads fine, and even lets a transaction begin: only a real write tells.
    private void ProbeWrite()
    {
        Execute("BEGIN IMMEDIATE;");
        try
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, 0, 0);";
            cmd.Parameters.AddWithValue("$key", ProbeKey);
            cmd.ExecuteNonQuery();
        }
        finally
        {
            Rollback();
        }
    }

    private bool ReadRow(string key, out StoredValue value)
    {
        _select!.Parameters[0].Value = key;
        using var reader = _select.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(1))
        {
            value = default;
            return false;
        }
        value = new StoredValue(reader.IsDBNull(0) ? -1 : reader.GetInt64(0), reader.GetValue(1));
        return true;
    }

    private void Upsert(string key, StoredValue value)
    {
        _upsert!.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = value.Kind;
        var p = _upsert.Parameters[2];
        p.SqliteType = value.Raw switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
        p.Value = value.Raw;
        _upsert.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Control(string sql)
    {
        if (!_control.TryGetValue(sql, out var cmd))
        {
            cmd = _connection!.CreateCommand();
            cmd.CommandText = sql;
            _control[sql] = cmd;
        }
        cmd.ExecuteNonQuery();
    }

    private void RunInMemory(string problem)
    {
        CloseConnection();
        Status = PreferencesStatus.NotSaved;
        Problem = problem;
        EngineLog.Error($"The preferences store '{_path}' cannot be used: {problem}. This run keeps its preferences in memory and saves nothing.");
    }

    // Damage found while the game runs: everything the game knows goes into a fresh file.
    private void Recover(SqliteException cause) => StartAfresh(cause);

    private void StartAfresh(SqliteException cause)
    {
        CloseConnection();
        foreach (var (key, value) in _known)
            _pending.TryAdd(key, value);
        if (!MoveAside(cause))
            return;
        try
        {
            Connect();
            ProbeWrite();
        }
        catch (SqliteException e)
        {
            RunInMemory(SqliteFailure.Describe(e));
            return;
        }
        if (_depth == 0)
            Flush();
    }

    private bool MoveAside(SqliteException cause)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{_path}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{_path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(_path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(_path + suffix))
                    File.Move(_path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RunInMemory($"it is damaged ({cause.Message}) and cannot be moved aside ({e.Message})");
            return false;
        }
        MovedAsidePath = aside;
        EngineLog.Error($"The preferences store '{_path}' is damaged ({cause.Message}); it was moved to '{aside}' and a new one was started.");
        return true;
    }

    private void CloseConnection()
    {
        _inDiskTransaction = false;
        try
        {
            _select?.Dispose();
            _upsert?.Dispose();
            foreach (var cmd in _control.Values)
                cmd.Dispose();
            _connection?.Dispose();
        }
        catch (SqliteException)
        {
            // A damaged or locked file may refuse to close cleanly; it is being let go anyway.
        }
        _select = null;
        _upsert = null;
        _control.Clear();
        _connection = null;
    }
}
