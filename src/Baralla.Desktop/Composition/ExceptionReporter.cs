using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// Logs exceptions thrown by game code and lets the game carry on. A component that fails every frame would
/// flood the log, so each distinct failure is written in full once and its repeats are only counted.
/// </summary>
public sealed class ExceptionReporter
{
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

    public void Report(Exception e, Component? source)
    {
        var where = source == null ? "a main-thread callback" : source.ToString();
        var key = $"{where}|{e.GetType().FullName}|{e.Message}|{e.TargetSite?.Name}";
        _seen.TryGetValue(key, out var count);
        _seen[key] = ++count;
        if (count == 1)
            HostLog.Error($"{where} failed and was skipped: {e}");
        else if (count is 10 or 100 or 1000 or 10000)
            HostLog.Error($"{where} has failed {count} times with {e.GetType().Name}: {e.Message}");
    }

    /// <summary>How often one source failed with one kind of error; for tests.</summary>
    public int Count(Component? source, Exception e)
    {
        var where = source == null ? "a main-thread callback" : source.ToString();
        return _seen.GetValueOrDefault($"{where}|{e.GetType().FullName}|{e.Message}|{e.TargetSite?.Name}");
    }
}
