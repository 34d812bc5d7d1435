namespace Baralla.Desktop.Tests;

/// <summary>Collects what the host logs while a test runs. The log is process-wide, so the tests that read it
/// share the <see cref="HostLogCollection"/> and never run at the same time.</summary>
public sealed class HostLogCapture : IDisposable
{
    private readonly Action<string> _previous;
    private readonly List<string> _lines = [];

    public HostLogCapture()
    {
        _previous = HostLog.Sink;
        HostLog.Sink = line =>
        {
            lock (_lines)
                _lines.Add(line);
        };
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public void Dispose() => HostLog.Sink = _previous;
}

[CollectionDefinition(Name)]
public sealed class HostLogCollection
{
    public const string Name = "host log";
}
