using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Baralla.Engine;

// The writer thread: it alone touches the file once the store is open. It writes the queued changes in one
// immediate transaction, re-reading the stored values inside it, so every change applies to what is stored
// now; while the file is locked or the disk full it backs off and tries again; when idle it reads the file
// again if another process wrote.
public sealed partial class SqlitePreferences
{
    // One try waits this long for a lock; between tries the wait grows from the first to the last step.
    private static readonly TimeSpan TryWait = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan FirstBackoff = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LastBackoff = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(1);

    // While the journal holds every change, a change waits this long at most after the last write, so that a
    // burst of them (a match played without a window makes hundreds a second) is one transaction.
    private static readonly TimeSpan Gather = TimeSpan.FromMilliseconds(50);
    private const int FullDisk = 13;

    private readonly AutoResetEvent _wake = new(false);
    private Thread? _writer;
    private volatile bool _stopping;
    private DateTime _stopBy;
    private bool _refreshAsked;
    private long _dataVersion = -1;
    // Set while the writer gathers changes: a new change then need not wake it.
    private volatile bool _gathering;
    private bool _unavailableLogged;
    private bool _lastWasFull;

    private void StartWriter()
    {
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "preferences writer" };
        _writer.Start();
    }

    private void StopWriter(TimeSpan wait)
    {
        _stopBy = DateTime.UtcNow + wait;
        _stopping = true;
        _wake.Set();
        if (_writer != null && !_writer.Join(wait + TimeSpan.FromSeconds(1)))
            EngineLog.Error($"The preferences store '{_path}' did not close in time.");
        lock (_gate)
        {
            _writer = null;
            Monitor.PulseAll(_gate);
        }
    }

    private void WriteLoop()
    {
        try
        {
            FirstLook();
        }
        catch (Exception e)
        {
            // The game must go on whatever the file does; the loop below tries again.
            EngineLog.Error($"The preferences store '{_path}' failed unexpectedly ({e.Message}); the game tries again.");
            CloseConnection();
        }
        var backoff = TimeSpan.Zero;
        var lastRefresh = Stopwatch.StartNew();
        var sinceWrite = Stopwatch.StartNew();
        while (true)
        {
            var pending = Pending(out var journalled);
            if (_stopping && (pending == 0 || DateTime.UtcNow >= _stopBy))
                break;
            var wait = backoff > TimeSpan.Zero ? backoff : pending > 0 || _refreshAsked ? TimeSpan.Zero : RefreshEvery;
            // Changes that a kill cannot lose may wait for more to join them; a sync or the close never waits.
            var gather = backoff == TimeSpan.Zero && pending > 0 && journalled && !_refreshAsked && !_stopping
                ? Gather - sinceWrite.Elapsed
                : TimeSpan.Zero;
            if (gather > TimeSpan.Zero)
            {
                _gathering = true;
                _wake.WaitOne(gather);
                _gathering = false;
                continue;
            }
            if (_stopping)
                wait = Min(wait, _stopBy - DateTime.UtcNow);
            if (wait > TimeSpan.Zero)
                _wake.WaitOne(wait);
            bool ok;
            try
            {
                ok = Step(lastRefresh);
            }
            catch (Exception e)
            {
                EngineLog.Error($"The preferences store '{_path}' failed unexpectedly ({e.Message}); the game tries again.");
                CloseConnection();
                ok = false;
            }
            if (ok && pending > 0)
                sinceWrite.Restart();
            backoff = ok ? TimeSpan.Zero : backoff == TimeSpan.Zero ? FirstBackoff : Min(backoff * 2, LastBackoff);
            lock (_gate)
            {
                _rounds++;
                Monitor.PulseAll(_gate);
            }
        }
        CloseConnection();
    }

    private int Pending(out bool journalled)
    {
        lock (_gate)
        {
            journalled = _journal != null && !_journalFailed;
            return _queue.Count;
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    // One go: open the file if it is not, then write what is queued, or see whether another process wrote.
    private bool Step(Stopwatch lastRefresh)
    {
        if (_connection == null && !TryConnect(TryWait, initial: false))
        {
            ReportIfWaitingTooLong();
            return false;
        }
        Queued[] batch;
        lock (_gate)
        {
            batch = [.. _queue];
            _inFlight = batch.Length;
        }
        if (batch.Length > 0)
        {
            bool written;
            try
            {
                written = Commit(batch);
            }
            finally
            {
                lock (_gate)
                    _inFlight = 0;
            }
            if (!written)
                ReportIfWaitingTooLong();
            return written;
        }
        if (_refreshAsked || lastRefresh.Elapsed >= RefreshEvery)
        {
            _refreshAsked = false;
            lastRefresh.Restart();
            Refresh();
        }
        return true;
    }

    private bool Commit(Queued[] batch)
    {
        _lastWasFull = false;
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                BeginImmediate();
                MakeTables();
                var values = ReadAll();
                WriteChanges(values, batch.SelectMany(q => q.Changes));
                MarkWritten(_run, batch[^1].Seq);
                Control("COMMIT;");
                Written(batch, values);
                return true;
            }
            catch (SqliteException e) when (SqliteFailure.IsDamage(e))
            {
                Rollback();
                StartAfresh(e, TryWait);
                return false;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == FullDisk && attempt == 0)
            {
                // The log may hold all the room there is: put it into the file, cut it back, and try again.
                Rollback();
                Checkpoint();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == FullDisk && batch.Length > 1)
            {
                // The steps together do not fit: each one in turn, so that one too big for the room left
                // does not keep the ones before it (the coins and wins of the last matches) from the file.
                Rollback();
                return CommitInTurn(batch);
            }
            catch (SqliteException e)
            {
                Rollback();
                _lastWasFull = e.SqliteErrorCode == FullDisk;
                Failed(e);
                return false;
            }
        }
    }

    // In order. A step that does not fit stops the rest, and waits with them for room: except a step of plain
    // values (a setting, a saved match) when a step after it fits, which shows there is room, only not for it.
    // Such a step is not stored (the values stored before stay, the log says so), so that it never keeps the
    // coins and wins after it from the file. Coins, wins and every other change are never let go.
    private bool CommitInTurn(Queued[] batch)
    {
        var held = new List<Queued>();
        var stopped = false;
        foreach (var queued in batch)
        {
            if (Commit([queued]))
            {
                foreach (var big in held)
                    EngineLog.Error($"A change of {string.Join(", ", big.Changes.SelectMany(c => c.Edits).Select(e => "'" + e.Key + "'"))} " +
                                    $"does not fit in the room left beside '{_path}'; the values stored before stay.");
                held.Clear();
                continue;
            }
            if (!_lastWasFull || !Array.TrueForAll(queued.Changes, c => c.OnlySets))
            {
                stopped = true;
                break;
            }
            lock (_gate)
            {
                _queue.Remove(queued);
                _inFlight--;
            }
            held.Add(queued);
        }
        if (held.Count == 0)
            return !stopped;
        lock (_gate)
        {
            _queue.InsertRange(0, held);
            _inFlight += held.Count;
            RebuildView();
        }
        return false;
    }

    // In a write's transaction: the changes made on the stored values, and the keys they touched stored.
    private void WriteChanges(Dictionary<string, StoredValue> values, IEnumerable<StoreChange> changes)
    {
        var touched = new HashSet<string>(StringComparer.Ordinal);
        foreach (var change in changes)
            if (change.ApplyTo(values))
                foreach (var edit in change.Edits)
                    touched.Add(edit.Key);
        foreach (var key in touched)
        {
            if (values.TryGetValue(key, out var value))
                Upsert(key, value);
            else
                Delete(key);
        }
    }

    // In the commit's transaction: the last step of this run (or an adopted one) that the store now holds.
    private void MarkWritten(string run, long seq)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "INSERT INTO written_changes (run, seq) VALUES ($run, $seq) ON CONFLICT(run) DO UPDATE SET seq = max(seq, excluded.seq);";
        cmd.Parameters.AddWithValue("$run", run);
        cmd.Parameters.AddWithValue("$seq", seq);
        cmd.ExecuteNonQuery();
    }

    private void Written(Queued[] batch, Dictionary<string, StoredValue> values)
    {
        lock (_gate)
        {
            // The queue only grows at its end while a batch is out (damage, which puts a step first, is handled
            // on this thread), so the batch is its head.
            // Written in turn, a step may be written while one before it waits aside: by its number.
            if (batch.Length == 1)
                _queue.Remove(batch[0]);
            else
                _queue.RemoveRange(0, batch.Length);
            _inFlight = Math.Max(0, _inFlight - batch.Length);
            _disk = values;
            RebuildView();
            if (_queue.Count == 0)
                _journal?.Clear();
        }
        _dataVersion = Scalar("PRAGMA data_version;");
        Saved();
    }

    private void Checkpoint()
    {
        try
        {
            Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
            // Another process may be reading; the next try checkpoints again.
        }
    }

    // Another process wrote: its values join the copy (under this run's unwritten changes).
    private void Refresh()
    {
        try
        {
            var version = Scalar("PRAGMA data_version;");
            if (version == _dataVersion)
                return;
            _dataVersion = version;
            Publish(ReadAll());
        }
        catch (SqliteException)
        {
            // Held by another program just now; the copy stays as it is until the next look.
        }
    }

    // The journals of runs that ended before writing everything: each one's steps that the store lacks are
    // written, in order, in one transaction, then the journal is removed.
    private void AdoptOrphans()
    {
        foreach (var (journal, entries) in ChangeJournal.Orphans(_path))
        {
            var adopted = 0;
            try
            {
                BeginImmediate();
                MakeTables();
                var values = ReadAll();
                var done = WrittenUpTo(journal.Run);
                var waiting = entries.Where(e => e.Seq > done).ToList();
                adopted = waiting.Count;
                WriteChanges(values, waiting.SelectMany(e => e.Changes));
                if (entries.Count > 0)
                    MarkWritten(journal.Run, entries.Max(e => e.Seq));
                ForgetRunsWithoutJournal();
                Control("COMMIT;");
                Publish(values);
            }
            catch (SqliteException)
            {
                Rollback();
                journal.Dispose();
                throw;
            }
            journal.Close(delete: true);
            if (adopted > 0)
                EngineLog.Warn($"{adopted} changes that an earlier game could not write were written to '{_path}'.");
        }
    }

    private long WrittenUpTo(string run)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT seq FROM written_changes WHERE run = $run;";
        cmd.Parameters.AddWithValue("$run", run);
        return cmd.ExecuteScalar() is long seq ? seq : 0;
    }

    // A run's mark is needed only while its journal exists; a journal exists before its run marks anything.
    private void ForgetRunsWithoutJournal()
    {
        var alive = ChangeJournal.Runs(_path);
        var gone = new List<string>();
        using (var cmd = _connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT run FROM written_changes;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                if (reader.GetString(0) is var run && run != _run && !alive.Contains(run))
                    gone.Add(run);
        }
        foreach (var run in gone)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM written_changes WHERE run = $run;";
            cmd.Parameters.AddWithValue("$run", run);
            cmd.ExecuteNonQuery();
        }
    }

    private void Publish(Dictionary<string, StoredValue> values)
    {
        lock (_gate)
        {
            _disk = values;
            RebuildView();
        }
    }

    private void Failed(SqliteException e)
    {
        // A lock is normal for a moment (another game on the folder writes too); it is told only when a change
        // has waited too long. Anything else is told at once.
        if (SqliteFailure.IsLock(e))
            return;
        Unavailable(SqliteFailure.Describe(e), PreferencesStatus.Retrying);
    }

    private void ReportIfWaitingTooLong()
    {
        DateTime oldest;
        lock (_gate)
        {
            if (_queue.Count == 0)
                return;
            oldest = _queue[0].Since;
        }
        if (Status == PreferencesStatus.Saved && DateTime.UtcNow - oldest > _lockWait)
            Unavailable(Problem ?? "another program holds it locked", PreferencesStatus.Retrying);
    }

    private void Unavailable(string problem, PreferencesStatus status, bool atStart = false)
    {
        lock (_gate)
        {
            if (Status == PreferencesStatus.Saved || atStart)
            {
                Status = status;
                Problem = problem;
            }
            if (_unavailableLogged)
                return;
            _unavailableLogged = true;
        }
        EngineLog.Error(atStart || status == PreferencesStatus.NotSaved
            ? $"The preferences store '{_path}' cannot be used: {problem}. The game plays on what it could read, keeps its changes in memory and tries again."
            : $"The preferences could not be saved to '{_path}' ({problem}); the game keeps them and tries again.");
    }

    private void Saved()
    {
        PreferencesStatus was;
        lock (_gate)
        {
            _unavailableLogged = false;
            if (Status == PreferencesStatus.Saved)
                return;
            was = Status;
            Status = PreferencesStatus.Saved;
            Problem = null;
        }
        EngineLog.Warn($"The preferences store '{_path}' is saving again" + (was == PreferencesStatus.NotSaved ? " (it could not be used at first)." : "."));
    }
}
