using Baralla.Diagnostics;

namespace Baralla.Game.Tests.Shell;

/// <summary>Collects what <see cref="Logs"/> writes, with debug logging on, and puts the console back after.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previousSink = Logs.Sink;
    private readonly bool _previousDebug = Logs.isDebug;

    public LogCapture()
    {
        Logs.isDebug = true;
        Logs.Sink = (level, text) => Lines.Add((level, text));
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public void Dispose()
    {
        Logs.Sink = _previousSink;
        Logs.isDebug = _previousDebug;
    }
}
