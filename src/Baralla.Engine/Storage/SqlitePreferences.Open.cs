using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Baralla.Engine;

// Opening the file, telling damage from unavailability, reading a store that cannot be written, moving a
// damaged file aside.
public sealed partial class SqlitePreferences
{
    private const string ProbeKey = "\u0001write-probe";

    /// <summary>How long opening waits for the file's values before the game starts without them (the writer
    /// keeps trying in the background).</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(1);

    private readonly ManualResetEventSlim _firstLook = new(false);

    // Keeps the write-ahead log small, so that a small disk is enough for a small store: a checkpoint every
    // few writes, and the log cut back after it.
    private const int CheckpointPages = 16;
    private const int LogSizeLimit = 64 * 1024;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private bool _tablesMade;

    // BEGIN, COMMIT, ROLLBACK and the like, each prepared once: they run for every write.
    private readonly Dictionary<string, SqliteCommand> _control = new(StringComparer.Ordinal);

    // The file is opened by the writer thread; the game waits for what it reads only a moment, so a store
    // locked at start costs start-up nothing: the run begins on the defaults and takes in the file's values,
    // under its own changes, once it can read them.
    private void Open()
    {
        // The journal goes beside the store; a folder that takes no file leaves this run's changes in memory.
        if (FolderProblem() == null)
            _journal = ChangeJournal.Create(_path, _run);
        StartWriter();
        if (_firstLook.Wait(StartWait))
            return;
        lock (_gate)
        {
            if (Status == PreferencesStatus.Saved)
                Unavailable("it did not answer in time (another program may hold it locked)", PreferencesStatus.Retrying, atStart: true);
        }
    }

    // The writer's first go at the file: open it, or at least read it.
    private void FirstLook()
    {
        try
        {
            if (!TryConnect(TryWait, initial: true) && _connection == null && _disk.Count == 0)
                ReadWithoutWriting();
        }
        finally
        {
            _firstLook.Set();
        }
    }

    // Opens the file for writing, reads it, proves a write goes through and takes in the changes earlier runs
    // left unwritten. False (and the run on its copy) when the file is only unavailable.
    private bool TryConnect(TimeSpan wait, bool initial)
    {
        if (FolderProblem() is { } problem)
        {
            Unavailable(problem, PreferencesStatus.NotSaved);
            return false;
        }
        try
        {
            Connect(wait);
            Publish(ReadAll());
            ProbeWrite();
            AdoptOrphans();
            Saved();
            return true;
        }
        catch (SqliteException e) when (SqliteFailure.IsDamage(e))
        {
            // Whatever could be read before the damage showed is kept and written to the fresh file.
            return StartAfresh(e, wait);
        }
        catch (SqliteException e)
        {
            CloseConnection();
            Unavailable(SqliteFailure.Describe(e), SqliteFailure.IsPassing(e) ? PreferencesStatus.Retrying : PreferencesStatus.NotSaved, initial);
            return false;
        }
    }

    // A store that cannot be written may still be read: read-only, and where even the log's shared-memory file
    // cannot be made (a read-only folder, a full disk), as a file nobody changes. The run plays on its values.
    private void ReadWithoutWriting()
    {
        foreach (var immutable in new[] { false, true })
        {
            if (!File.Exists(_path))
                return;
            try
            {
                var source = immutable ? new Uri(_path).AbsoluteUri + "?immutable=1" : _path;
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = 1,
                }.ToString());
                connection.Open();
                Publish(ReadAll(connection));
                EngineLog.Warn($"The preferences store '{_path}' was read {(immutable ? "as a file nobody changes" : "read-only")}; the game plays on its values.");
                return;
            }
            catch (SqliteException)
            {
                // Next way.
            }
        }
        EngineLog.Error($"The preferences store '{_path}' could not be read at all; the game starts from the defaults and leaves the file as it is.");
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
            // The store keeps the player's online key, which is the player: a folder made here is its
            // owner's alone (a folder that already exists keeps the modes it has).
            if (OperatingSystem.IsWindows() || Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                if (Path.GetDirectoryName(folder) is { Length: > 0 } above)
                    Directory.CreateDirectory(above);
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' cannot be created ({e.Message})";
        }
    }

    private void Connect(TimeSpan wait)
    {
        CloseConnection();
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The driver retries a busy statement for this many seconds on top of SQLite's own wait; 0 would
            // mean for ever.
            DefaultTimeout = 1,
        }.ToString());
        _connection.Open();
        SetBusyWait(wait);
        Execute("PRAGMA journal_mode = WAL;");
        // In WAL mode NORMAL keeps every committed write through a process crash; a power cut can lose only
        // the last commits, whole (a grant with its reason), and it spares an fsync per keystroke of the name.
        Execute("PRAGMA synchronous = NORMAL;");
        Execute("PRAGMA wal_autocheckpoint = " + CheckpointPages.ToString(CultureInfo.InvariantCulture) + ";");
        Execute("PRAGMA journal_size_limit = " + LogSizeLimit.ToString(CultureInfo.InvariantCulture) + ";");
        _tablesMade = false;
    }

    private void SetBusyWait(TimeSpan wait) =>
        Execute("PRAGMA busy_timeout = " + ((int)wait.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + ";");

    private void MakeTables()
    {
        if (_tablesMade)
            return;
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        // For each run with a change journal: the last of its steps that is in the store, so that a journal
        // found after a kill repeats nothing.
        Execute("CREATE TABLE IF NOT EXISTS written_changes (run TEXT PRIMARY KEY NOT NULL, seq INTEGER NOT NULL) WITHOUT ROWID;");
        _upsert?.Dispose();
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();
        _delete?.Dispose();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
        _tablesMade = true;
    }

    private Dictionary<string, StoredValue> ReadAll() => ReadAll(_connection!);

    // Every entry: the store is a few dozen of them, so each write reads them all and the copy stays whole.
    private static Dictionary<string, StoredValue> ReadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        try
        {
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                if (!reader.IsDBNull(0) && !reader.IsDBNull(2))
                    values[reader.GetString(0)] = new StoredValue(reader.IsDBNull(1) ? -1 : reader.GetInt64(1), reader.GetValue(2));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1 && e.Message.Contains("no such table", StringComparison.Ordinal))
        {
            // A new file: nothing is stored yet.
        }
        return values;
    }

    // A read-only file opens and reads fine, and even lets a transaction begin: only a real write tells.
    private void ProbeWrite()
    {
        BeginImmediate();
        try
        {
            MakeTables();
            foreach (var sql in new[] { "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, 0, 0);", "DELETE FROM prefs WHERE key = $key;" })
            {
                using var cmd = _connection!.CreateCommand();
                cmd.CommandText = sql;
                cmd.Parameters.AddWithValue("$key", ProbeKey);
                cmd.ExecuteNonQuery();
            }
            Control("COMMIT;");
        }
        catch
        {
            Rollback();
            _tablesMade = false;
            throw;
        }
    }

    private void Upsert(string key, StoredValue value)
    {
        _upsert!.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = value.Kind;
        var p = _upsert.Parameters[2];
        p.SqliteType = value.Raw switch { long => SqliteType.Integer, double => SqliteType.Real, string => SqliteType.Text, _ => SqliteType.Blob };
        p.Value = value.Raw;
        _upsert.ExecuteNonQuery();
    }

    private void Delete(string key)
    {
        _delete!.Parameters[0].Value = key;
        _delete.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    // Taking the write lock waits SQLite's busy timeout and no more: the driver's own retries (a second at the
    // least) would hold up closing the game.
    private void BeginImmediate()
    {
        var handle = _connection!.Handle;
        var rc = SQLitePCL.raw.sqlite3_exec(handle, "BEGIN IMMEDIATE;");
        SqliteException.ThrowExceptionForRC(rc, handle);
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

    private void Rollback()
    {
        try
        {
            if (_connection != null)
                Control("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back by itself (a full disk does that); nothing is left to undo.
        }
    }

    // Damage: the file is moved aside, a fresh one started, and everything this run knows goes into it.
    private bool StartAfresh(SqliteException cause, TimeSpan wait)
    {
        CloseConnection();
        if (!MoveAside(cause))
            return false;
        lock (_gate)
        {
            // What was read of the old file goes first, then this run's changes on top, as before.
            var snapshot = new StoreChange();
            foreach (var (key, value) in _disk)
                snapshot.Set(key, value);
            _queue.Insert(0, new Queued(0, [snapshot], DateTime.UtcNow));
            _disk = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        }
        try
        {
            Connect(wait);
            ProbeWrite();
        }
        catch (SqliteException e)
        {
            CloseConnection();
            Unavailable(SqliteFailure.Describe(e), PreferencesStatus.NotSaved);
            return false;
        }
        Saved();
        _wake.Set();
        return true;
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
            Unavailable($"it is damaged ({cause.Message}) and cannot be moved aside ({e.Message})", PreferencesStatus.NotSaved);
            return false;
        }
        MovedAsidePath = aside;
        EngineLog.Error($"The preferences store '{_path}' is damaged ({cause.Message}); it was moved to '{aside}' and a new one was started.");
        return true;
    }

    private void CloseConnection()
    {
        try
        {
            _upsert?.Dispose();
            _delete?.Dispose();
            foreach (var cmd in _control.Values)
                cmd.Dispose();
            _connection?.Dispose();
        }
        catch (SqliteException)
        {
            // A damaged or locked file may refuse to close cleanly; it is being let go anyway.
        }
        _upsert = null;
        _delete = null;
        _control.Clear();
        _connection = null;
        _tablesMade = false;
    }
}
