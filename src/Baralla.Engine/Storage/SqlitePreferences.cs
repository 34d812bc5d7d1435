namespace Baralla.Engine;

/// <summary>
/// The preferences store in a SQLite file (write-ahead log). The game reads and changes an in-memory copy and
/// never waits for the disk: every change is appended to this run's change journal (a kill cannot lose it)
/// and handed to a writer thread, which writes it in an immediate transaction as soon as the file lets it,
/// backing off while another program holds the file locked or the disk is full. A change is written as what
/// it does (an addition, a once-only grant with its condition), so written late it still adds to what is
/// stored. The copy is the file's values with this run's unwritten changes on top; it is read again after
/// each write and when another process wrote.
/// Only a file that is not a database, or a corrupt one, is moved aside and replaced (see
/// SqlitePreferences.Open.cs). A store that is merely unavailable (locked, read-only, unreadable, on a full
/// disk) is never touched: the run plays on what it could read, and its changes wait for the file in the
/// journal, for this run or the next.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>How long a change may wait for the file before the store reports that it is not saving.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(5);

    /// <summary>How long closing waits for the last changes to be written; the rest stays in the journal.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(0.5);

    private readonly string _path;
    private readonly Func<DateTime> _now;
    private readonly TimeSpan _lockWait;
    private readonly string _run = Guid.NewGuid().ToString("N")[..12];

    // Shared with the writer thread, under _gate: the file's values as last read, the changes not written yet
    // (in order), and the copy the game reads, which is the one with the other on top.
    private readonly object _gate = new();
    private Dictionary<string, StoredValue> _disk = new(StringComparer.Ordinal);
    private Dictionary<string, StoredValue> _view = new(StringComparer.Ordinal);
    private readonly List<Queued> _queue = [];
    private int _inFlight; // the head of the queue that the writer is writing now
    private List<StoreChange>? _open;
    private long _nextSeq = 1;
    private long _rounds;
    private ChangeJournal? _journal;
    private bool _journalFailed;

    private readonly HashSet<string> _loggedKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _stored = new(StringComparer.Ordinal), _seen = new(StringComparer.Ordinal); // Supersede's, under _gate
    private int _depth;
    private bool _disposed;

    private readonly record struct Queued(long Seq, StoreChange[] Changes, DateTime Since, bool Joined = false);

    public SqlitePreferences(string path, Func<DateTime>? now = null, TimeSpan? lockWait = null)
    {
        _path = Path.GetFullPath(path);
        _now = now ?? (() => DateTime.Now);
        _lockWait = lockWait ?? DefaultLockWait;
        Open();
    }

    public string FilePath => _path;

    /// <summary>Where a damaged store was moved, if one was found when opening or writing.</summary>
    public string? MovedAsidePath
    {
        get => Volatile.Read(ref _movedAside);
        private set => Volatile.Write(ref _movedAside, value);
    }

    // Set by the writer thread when it opens the file, read by the game's own.
    private string? _movedAside;

    public PreferencesStatus Status { get; private set; }

    /// <summary>Why the store is not saving, while it is not.</summary>
    public string? Problem { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_view.TryGetValue(key, out var value))
                return defaultValue;
            if (value.TryInt(out var i))
                return i;
            WrongType(key, value, "a whole number; it reads as the default");
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_view.TryGetValue(key, out var value))
                return defaultValue;
            if (value.TryFloat(out var f))
                return f;
            WrongType(key, value, "a number; it reads as the default");
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_view.TryGetValue(key, out var value))
                return defaultValue;
            if (value.TryText(out var s))
                return s;
            WrongType(key, value, "a text; it reads as the default");
            return defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _view.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Apply(new StoreChange().Set(key, value));

    public void SetFloat(string key, float value) => Apply(new StoreChange().Set(key, value));

    public void SetString(string key, string value) => Apply(new StoreChange().Set(key, value ?? ""));

    public void AddInt(string key, int delta) => Apply(new StoreChange().Add(key, delta));

    public bool Apply(StoreChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (change.TooLong() is { } key)
        {
            EngineLog.Error($"A value for '{key}' longer than {StoreChange.MaxTextLength} characters was not stored.");
            return false;
        }
        lock (_gate)
        {
            if (!change.ApplyTo(_view, WrongType))
                return false;
            if (_depth > 0)
                _open!.Add(change);
            else
                Enqueue([change]);
            return true;
        }
    }

    public IReadOnlyDictionary<string, string> StoredTexts(string prefix)
    {
        lock (_gate)
            return MemoryPreferences.Texts(_disk, prefix);
    }

    public T InTransaction<T>(Func<T> body)
    {
        if (_depth > 0)
            return body();
        lock (_gate)
        {
            _depth = 1;
            _open = [];
        }
        T result;
        try
        {
            result = body();
        }
        catch
        {
            lock (_gate)
            {
                _depth = 0;
                _open = null;
                RebuildView();
            }
            throw;
        }
        lock (_gate)
        {
            _depth = 0;
            if (_open!.Count > 0)
                Enqueue([.. _open]);
            _open = null;
        }
        return result;
    }

    public void InTransaction(Action body) => InTransaction(() =>
    {
        body();
        return true;
    });

    /// <summary>Writes what is waiting and reads the file again; true when every change made so far is written.
    /// For tests and tools: the game itself never waits for the disk.</summary>
    public bool Sync(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            _refreshAsked = true;
            var target = _rounds + 2;
            _wake.Set();
            while (_rounds < target || _queue.Count > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _writer == null)
                    return _queue.Count == 0;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what it can within <see cref="CloseWait"/>, then closes the file. Changes that could
    /// not be written stay in this run's journal for the next game on the folder.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        StopWriter(CloseWait);
        lock (_gate)
        {
            // A store the player may not write is not saved this time, as the game told: its run keeps nothing
            // for later. One that was only locked or full keeps the rest for the next game on the folder.
            var everythingWritten = _queue.Count == 0 || Status == PreferencesStatus.NotSaved;
            var kept = _journal != null && !_journalFailed && !everythingWritten;
            _journal?.Close(delete: everythingWritten);
            _journal = null;
            if (_queue.Count > 0)
                EngineLog.Error($"{_queue.Count} changes could not be written to '{_path}' ({Problem ?? "it did not answer in time"}); " +
                                (kept ? "the next game on this folder writes them." : "they could not be kept beside it either and are lost."));
        }
    }

    // Under _gate: a step of changes joins the queue and the journal, and the writer is woken.
    private void Enqueue(StoreChange[] changes)
    {
        Supersede(changes);
        var seq = _nextSeq++;
        if (_journal != null && !_journal.Append(seq, changes) && !_journalFailed)
        {
            _journalFailed = true;
            EngineLog.Error($"The unsaved changes could not be kept beside '{_path}' (the disk takes no more); they are kept in memory.");
        }
        // Joined to the step before it when both are plain edits, so that the queue (and the journal once written
        // again) stays a few steps; its line says only what is new, and the lines replayed in order end the same.
        // A step this store joined before is its own (no caller holds it) and not being written: the new one
        // joins into it, so a long gather costs each change its own size, not the size of all before it.
        var since = DateTime.UtcNow;
        if (_queue.Count > _inFlight && _queue[^1] is { Joined: true, Changes: [var into] } last && changes.Length == 1 && into.JoinInPlace(changes[0]))
        {
            _queue[^1] = last with { Seq = seq };
        }
        else if (_queue.Count > _inFlight && Join(_queue[^1].Changes, changes) is { } joined)
        {
            since = _queue[^1].Since;
            _queue[^1] = new Queued(seq, [joined], since, Joined: true);
        }
        else
            _queue.Add(new Queued(seq, changes, since));
        _journal?.RewriteIfGrown(_queue.Select(q => new ChangeJournal.Entry(q.Seq, q.Changes)));
        if (!_gathering)
            _wake.Set();
    }

    // Under _gate: a step that only stores values makes the waiting steps that stored the same keys needless, when
    // nothing between them looks at those keys; they leave the queue, so a key written over and over while the
    // file is locked or full waits once. Their lines stay in the journal until it is next written again; replayed in
    // order they end the same.
    private void Supersede(StoreChange[] changes)
    {
        var stored = _stored;
        var seen = _seen;
        stored.Clear();
        seen.Clear();
        foreach (var change in changes)
            if (change.Conditions.Count == 0)
                foreach (var edit in change.Edits)
                    if (edit.Op == StoreChange.Op.Set)
                        stored.Add(edit.Key);
        if (stored.Count == 0)
            return;
        for (var i = _queue.Count - 1; i >= _inFlight && seen.Count < stored.Count; i--)
        {
            var waiting = _queue[i].Changes;
            if (Array.TrueForAll(waiting, c => c.OnlySets && c.Edits.All(e => stored.Contains(e.Key) && !seen.Contains(e.Key))))
            {
                _queue.RemoveAt(i);
                continue;
            }
            // Asked key by key: a step joined from many changes answers at once, however many keys it holds.
            foreach (var change in waiting)
                foreach (var key in stored)
                    if (change.Touches(key))
                        seen.Add(key);
        }
    }

    private static StoreChange? Join(StoreChange[] earlier, StoreChange[] later)
    {
        StoreChange? joined = null;
        foreach (var change in earlier.Concat(later))
        {
            joined = joined == null ? StoreChange.Join(new StoreChange(), change) : StoreChange.Join(joined, change);
            if (joined == null)
                return null;
        }
        return joined;
    }

    // Under _gate: the copy is the file's values with every change not yet written made on top, in order.
    private void RebuildView()
    {
        var view = new Dictionary<string, StoredValue>(_disk, StringComparer.Ordinal);
        foreach (var queued in _queue)
            foreach (var change in queued.Changes)
                change.ApplyTo(view);
        if (_open != null)
            foreach (var change in _open)
                change.ApplyTo(view);
        _view = view;
    }

    private void WrongType(string key, StoredValue value, string wanted)
    {
        if (_loggedKeys.Add(key))
            EngineLog.Warn($"The stored value of '{key}' ({value.Describe()}) is not {wanted}.");
    }
}
