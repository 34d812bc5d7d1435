using Baralla.Diagnostics;

namespace Baralla.Server.Tests;

/// <summary>The game's log lines while a test runs, put back as they were afterwards. The log is
/// process-wide, so tests that read it belong to the game-clients collection.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly (Action<LogLevel, string> Sink, bool Debug) _previous = (Logs.Sink, Logs.isDebug);

    public LogCapture()
    {
        Logs.isDebug = true;
        Logs.Sink = (_, text) =>
        {
            lock (_lines)
                _lines.Add(text);
        };
    }

    public bool Contains(string part)
    {
        lock (_lines)
            return _lines.Any(l => l.Contains(part, StringComparison.Ordinal));
    }

    public void Dispose() => (Logs.Sink, Logs.isDebug) = _previous;
}
