using System.Collections.Concurrent;
using System.Diagnostics;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// Warnings about what clients do, at most one line per source and kind per interval: the first is written at
/// once, the ones after it in the same interval are only counted, and the count is written with the next line
/// or, when none comes, by <see cref="Sweep"/>. A flood of refusals costs a few lines, not one per request,
/// and writing them never holds up anyone else. Sources are connection ids or addresses, never client text.
/// </summary>
public sealed class LogLimiter(ILogger<LogLimiter> log, MatchOptions options)
{
    private sealed class Window
    {
        public long Started;
        public int Suppressed;
    }

    private readonly ConcurrentDictionary<(string Source, string Kind), Window> _windows = new();
    private long Interval => (long)(Math.Max(1, options.LogIntervalMs) * (Stopwatch.Frequency / 1000.0));

    /// <summary>Logs <paramref name="message"/> (already made safe with <see cref="LogText"/>) unless this source
    /// and kind were logged within the interval.</summary>
    public void Warn(string source, string kind, string message) => Write(LogLevel.Warning, source, kind, message, null);

    /// <summary>The same for a request that failed in the service's own code.</summary>
    public void Error(string source, string kind, Exception exception, string message) => Write(LogLevel.Error, source, kind, message, exception);

    private void Write(LogLevel level, string source, string kind, string message, Exception? exception)
    {
        var now = Stopwatch.GetTimestamp();
        var window = _windows.GetOrAdd((source, kind), _ => new Window { Started = now - Interval });
        int suppressed;
        lock (window)
        {
            if (now - window.Started < Interval)
            {
                window.Suppressed++;
                return;
            }
            suppressed = window.Suppressed;
            window.Started = now;
            window.Suppressed = 0;
        }
        if (suppressed > 0)
            log.Log(level, exception, "{Source}: {Message} ({Count} more like it not logged)", source, message, suppressed);
        else
            log.Log(level, exception, "{Source}: {Message}", source, message);
    }

    /// <summary>Writes the counts of windows that ended with lines left unwritten and forgets old windows;
    /// the service's timer calls it.</summary>
    public void Sweep()
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var (key, window) in _windows)
        {
            int suppressed;
            lock (window)
            {
                if (now - window.Started < Interval)
                    continue;
                suppressed = window.Suppressed;
                window.Suppressed = 0;
            }
            _windows.TryRemove(new KeyValuePair<(string, string), Window>(key, window));
            if (suppressed > 0)
                log.LogWarning("{Source}: {Count} more {Kind} not logged", key.Source, suppressed, key.Kind);
        }
    }

    /// <summary>Sources being watched now; bounded by the live connections and addresses.</summary>
    internal int Count => _windows.Count;
}
