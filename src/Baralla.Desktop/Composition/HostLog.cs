namespace Baralla.Desktop;

/// <summary>The host's console log, on standard error so that standard output stays free for tools.</summary>
public static class HostLog
{
    private static readonly Lock s_lock = new();

    /// <summary>Where lines go; tests swap it to capture them.</summary>
    public static Action<string> Sink { get; set; } = static line => Console.Error.WriteLine(line);

    public static void Info(string message) => Write("info", message);

    public static void Warn(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        lock (s_lock)
            Sink($"[Baralla] {level}: {message}");
    }
}
