using System.Text;
using System.Text.Json;

namespace Baralla.Engine;

/// <summary>
/// The changes of one run that are not in the store yet, in a small file beside it ("prefs.db.changes-RUN"),
/// one line a step, appended the moment the game makes it. The store's writer empties it once the steps are
/// written. So a change outlives a kill, a lock that outlasts the run or a close that could not wait: the next
/// game on the folder finds the file of a run that is gone and writes what the store still lacks. The run
/// holds its file locked while it lives; a file nobody holds is an orphan.
/// </summary>
internal sealed class ChangeJournal : IDisposable
{
    private const string Infix = ".changes-";

    // A journal that has grown this far is written again with only the steps still waiting: far enough that a
    // game playing without a window does it seldom, near enough that a small disk keeps room for the store.
    private const long RewriteFrom = 48 * 1024;

    // The journal is read only by this game: quotes inside texts (a saved match) need no six-byte escapes.
    private static readonly JsonWriterOptions Writing = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private Utf8JsonWriter? _json;
    // After a failed write the file may end in part of a line, so the next one looks for the end again;
    // otherwise the file ends where the last line did (the run alone holds it).
    private bool _endUnsure = true;

    private FileStream _file;
    private FileStream? _spare;
    private string? _sparePath;
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(512);
    private readonly string _dbPath;
    private long _rewrittenLength;
    private long _length; // what this run wrote to the file (a failed write counts in full: a rewrite comes sooner)

    private ChangeJournal(string dbPath, string path, string run, FileStream file)
    {
        _dbPath = dbPath;
        Path = path;
        Run = run;
        _file = file;
    }

    public string Path { get; private set; }

    public string Run { get; }

    /// <summary>One step of the journal: its number in the run and its changes, written together.</summary>
    public readonly record struct Entry(long Seq, StoreChange[] Changes);

    /// <summary>A journal for a new run; null when the folder takes no file (read-only, full).</summary>
    public static ChangeJournal? Create(string dbPath, string run)
    {
        var path = dbPath + Infix + run;
        try
        {
            // FileShare.None holds an advisory lock on the file for as long as it is open.
            return new ChangeJournal(dbPath, path, run, new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Adds a step; false when the disk takes no more (the step then lives in memory only).</summary>
    public bool Append(long seq, IReadOnlyList<StoreChange> changes)
    {
        _buffer.ResetWrittenCount();
        Encode(seq, changes);
        _length += _buffer.WrittenCount;
        try
        {
            if (_endUnsure)
                _file.Seek(0, SeekOrigin.End);
            _endUnsure = true;
            // Unbuffered: the line is in the system's hands at once and survives the process, whatever kills it.
            _file.Write(_buffer.WrittenSpan);
            _endUnsure = false;
            return true;
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            // A full disk, or a file-size limit (which .NET reports as an argument out of range).
            return false;
        }
    }

    /// <summary>Once the file has grown to twice what it held after the last rewrite, writes it again with only
    /// <paramref name="waiting"/> (the steps not in the store yet), so that steps already written, and values
    /// stored over again since, do not pile up while the game plays on. The copy goes to a second file of the
    /// run ("RUN.1"), written whole before the first is emptied, and the two take turns; a kill between the two
    /// leaves both full, and the next game takes each step once by its number. Emptying, not deleting, spares
    /// the file system a new file each time.</summary>
    public void RewriteIfGrown(IEnumerable<Entry> waiting)
    {
        var length = _length;
        if (length < RewriteFrom || length < 2 * _rewrittenLength)
            return;
        _buffer.ResetWrittenCount();
        foreach (var entry in waiting)
            Encode(entry.Seq, entry.Changes);
        var path = _sparePath ?? _dbPath + Infix + Run + ".1";
        try
        {
            _spare ??= new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            _spare.SetLength(0);
            _spare.Seek(0, SeekOrigin.Begin);
            _spare.Write(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            // No room for the shorter copy: the long one stays, and is as good.
            _rewrittenLength = length;
            return;
        }
        (_file, _spare) = (_spare, _file);
        (Path, _sparePath) = (path, Path);
        _endUnsure = true;
        _rewrittenLength = _length = _buffer.WrittenCount;
        try
        {
            _spare.SetLength(0);
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            // Left full: its steps are numbered, so the next game repeats none of them.
        }
    }

    // One line at the end of the buffer.
    private void Encode(long seq, IReadOnlyList<StoreChange> changes)
    {
        var json = _json ??= new Utf8JsonWriter(_buffer, Writing);
        json.Reset(_buffer);
        json.WriteStartObject();
        json.WriteNumber("seq", seq);
        json.WriteStartArray("changes");
        foreach (var change in changes)
            change.Write(json);
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        System.Buffers.BuffersExtensions.Write(_buffer, "\n"u8);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Everything in it is marked as written; the next run removes it.
        }
    }

    /// <summary>Forgets every step: all of them are in the store.</summary>
    public void Clear()
    {
        try
        {
            _endUnsure = true;
            _file.SetLength(0);
            _rewrittenLength = _length = 0;
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            // The steps are in the store, and marked there as written: a leftover file repeats nothing.
        }
    }

    /// <summary>Closes the file; <paramref name="delete"/> when everything in it is in the store.</summary>
    public void Close(bool delete)
    {
        if (delete)
        {
            TryDelete(Path);
            if (_sparePath != null)
                TryDelete(_sparePath);
        }
        Dispose();
    }

    public void Dispose()
    {
        _file.Dispose();
        _spare?.Dispose();
    }

    /// <summary>The journals beside <paramref name="dbPath"/> of runs that are gone, each opened (and so
    /// held) with its steps. Call <see cref="Close"/> on each once its steps are in the store.</summary>
    public static List<(ChangeJournal Journal, List<Entry> Entries)> Orphans(string dbPath)
    {
        var found = new List<(ChangeJournal, List<Entry>)>();
        var folder = System.IO.Path.GetDirectoryName(dbPath)!;
        var prefix = System.IO.Path.GetFileName(dbPath) + Infix;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        foreach (var path in files)
        {
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // its run still lives (it holds the file), or the file is not ours to take
            }
            var journal = new ChangeJournal(dbPath, path, RunOf(System.IO.Path.GetFileName(path)[prefix.Length..]), file);
            found.Add((journal, journal.ReadEntries()));
        }
        return found;
    }

    /// <summary>The runs whose journal file is still there.</summary>
    public static HashSet<string> Runs(string dbPath)
    {
        var prefix = System.IO.Path.GetFileName(dbPath) + Infix;
        try
        {
            return Directory.EnumerateFiles(System.IO.Path.GetDirectoryName(dbPath)!, prefix + "*")
                .Select(p => RunOf(System.IO.Path.GetFileName(p)[prefix.Length..])).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    // "RUN" or "RUN.2": a journal written again keeps its run, and so the marks of what is written.
    private static string RunOf(string suffix)
    {
        var dot = suffix.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? suffix : suffix[..dot];
    }

    private List<Entry> ReadEntries()
    {
        var entries = new List<Entry>();
        string text;
        try
        {
            _file.Seek(0, SeekOrigin.Begin);
            using var reader = new StreamReader(_file, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
            text = reader.ReadToEnd();
        }
        catch (IOException e)
        {
            EngineLog.Error($"The unsaved changes in '{Path}' could not be read ({e.Message}).");
            return entries;
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var changes = doc.RootElement.GetProperty("changes").EnumerateArray().Select(StoreChange.Read).ToArray();
                entries.Add(new Entry(doc.RootElement.GetProperty("seq").GetInt64(), changes));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or FormatException)
            {
                // A line cut short by a full disk, or damaged: the steps around it still count.
                EngineLog.Warn($"A line of the unsaved changes in '{Path}' cannot be read; it is skipped.");
            }
        }
        return entries;
    }
}
