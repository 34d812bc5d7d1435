using Microsoft.Data.Sqlite;

namespace Baralla.Engine;

/// <summary>
/// The preferences store in a SQLite file. Each write, and each <see cref="InTransaction{T}"/>, is one
/// immediate transaction in write-ahead-log mode, so a value is on disk once the call returns, survives the
/// process being killed right after, and a read-modify-write is never interleaved with another process's.
/// Only a file that is not a database, or a corrupt one, is moved aside and replaced (see
/// SqlitePreferences.Open.cs). A store that is merely unavailable is never touched: when it cannot be opened
/// for writing the run keeps its values in memory (<see cref="PreferencesStatus.NotSaved"/>), and a write
/// that fails later (a full disk) is kept in memory and tried again with the next write.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>How long a write waits for another process's lock before giving up.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(5);

    private readonly string _path;
    private readonly Func<DateTime> _now;
    private readonly TimeSpan _lockWait;

    // The last value known to be on disk for each key read or written, and the values written but not yet
    // stored. Together they are the in-memory copy the game runs on when the disk fails it.
    private readonly Dictionary<string, StoredValue> _known = new(StringComparer.Ordinal);
    private Dictionary<string, StoredValue> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loggedKeys = new(StringComparer.Ordinal);

    private int _depth;
    private bool _inDiskTransaction;
    private bool _readFailureLogged;

    public SqlitePreferences(string path, Func<DateTime>? now = null, TimeSpan? lockWait = null)
    {
        _path = Path.GetFullPath(path);
        _now = now ?? (() => DateTime.Now);
        _lockWait = lockWait ?? DefaultLockWait;
        Open();
    }

    public string FilePath => _path;

    /// <summary>Where a damaged store was moved, if one was found when opening or reading.</summary>
    public string? MovedAsidePath { get; private set; }

    public PreferencesStatus Status { get; private set; }

    /// <summary>Why the store is not saving, while it is not.</summary>
    public string? Problem { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Lookup(key, out var value))
            return defaultValue;
        if (value.Kind == StoredValue.KindInt && value.TryInt(out var i))
            return i;
        WrongType(key, value, "a whole number");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Lookup(key, out var value))
            return defaultValue;
        if (value.Kind == StoredValue.KindFloat && value.TryFloat(out var f))
            return f;
        WrongType(key, value, "a number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!Lookup(key, out var value))
            return defaultValue;
        if (value.Kind == StoredValue.KindText && value.TryText(out var s))
            return s;
        WrongType(key, value, "a text");
        return defaultValue;
    }

    public bool HasKey(string key) => Lookup(key, out _);

    public void SetInt(string key, int value) => Write(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Write(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Write(key, StoredValue.Of(value ?? ""));

    public T InTransaction<T>(Func<T> body)
    {
        if (_depth > 0)
            return body();
        var before = new Dictionary<string, StoredValue>(_pending, StringComparer.Ordinal);
        var began = Begin();
        _depth = 1;
        T result;
        try
        {
            result = body();
        }
        catch
        {
            _depth = 0;
            if (_inDiskTransaction)
                Rollback();
            _pending = before;
            throw;
        }
        _depth = 0;
        if (_inDiskTransaction)
            CommitPending();
        else if (began)
            Flush(); // the file was replaced on the way (damage): store everything on the new one in one go
        return result;
    }

    public void InTransaction(Action body) => InTransaction(() =>
    {
        body();
        return true;
    });

    /// <summary>Writes what is still only in memory one last time, then closes the file.</summary>
    public void Dispose()
    {
        Flush();
        CloseConnection();
    }

    private bool Lookup(string key, out StoredValue value)
    {
        if (_pending.TryGetValue(key, out value))
            return true;
        if (_connection != null)
        {
            try
            {
                if (ReadRow(key, out value))
                {
                    _known[key] = value;
                    return true;
                }
                _known.Remove(key);
                return false;
            }
            catch (SqliteException e) when (SqliteFailure.IsDamage(e))
            {
                Recover(e);
            }
            catch (SqliteException e)
            {
                ReadFailed(e);
            }
        }
        return _known.TryGetValue(key, out value);
    }

    private void Write(string key, StoredValue value)
    {
        _pending[key] = value;
        if (_depth == 0)
            Flush();
    }

    private void Flush()
    {
        if (_connection == null || _pending.Count == 0)
            return;
        if (Begin())
            CommitPending();
    }

    // BEGIN IMMEDIATE takes the write lock first, waiting for another process's transaction to end.
    private bool Begin()
    {
        _inDiskTransaction = false;
        if (_connection == null)
            return false;
        try
        {
            Control("BEGIN IMMEDIATE;");
            _inDiskTransaction = true;
            return true;
        }
        catch (SqliteException e) when (SqliteFailure.IsDamage(e))
        {
            Recover(e);
            return false;
        }
        catch (SqliteException e)
        {
            WriteFailed(e);
            return false;
        }
    }

    private void CommitPending()
    {
        try
        {
            foreach (var (key, value) in _pending)
                Upsert(key, value);
            Control("COMMIT;");
            _inDiskTransaction = false;
        }
        catch (SqliteException e)
        {
            Rollback();
            if (SqliteFailure.IsDamage(e))
                Recover(e);
            else
                WriteFailed(e);
            return;
        }
        foreach (var (key, value) in _pending)
            _known[key] = value;
        _pending.Clear();
        if (Status == PreferencesStatus.Retrying)
        {
            Status = PreferencesStatus.Saved;
            Problem = null;
            EngineLog.Warn($"The preferences store '{_path}' is saving again.");
        }
    }

    private void Rollback()
    {
        _inDiskTransaction = false;
        try
        {
            Control("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back by itself (a full disk does that); nothing is left to undo.
        }
    }

    private void WriteFailed(SqliteException e)
    {
        if (Status != PreferencesStatus.Saved)
            return;
        Status = PreferencesStatus.Retrying;
        Problem = SqliteFailure.Describe(e);
        EngineLog.Error($"The preferences could not be saved to '{_path}' ({Problem}); the game keeps them in memory and tries again at the next change.");
    }

    private void ReadFailed(SqliteException e)
    {
        if (_readFailureLogged)
            return;
        _readFailureLogged = true;
        EngineLog.Error($"The preferences store '{_path}' could not be read ({SqliteFailure.Describe(e)}); the game goes on with the values it read before.");
    }

    private void WrongType(string key, StoredValue value, string wanted)
    {
        if (_loggedKeys.Add(key))
            EngineLog.Warn($"The stored value of '{key}' ({value.Describe()}) is not {wanted}; it reads as the default until the game stores it again.");
    }
}
