namespace Baralla.Engine;

/// <summary>Where the runtime reports what it keeps from the user (a store that could not be opened,
/// a screen name nobody registered). The composition root routes it into the game's own log.</summary>
public static class EngineLog
{
    public static Action<string> Warning { get; set; } = static m => Console.Error.WriteLine("warning: " + m);

    public static Action<string> ErrorSink { get; set; } = static m => Console.Error.WriteLine("error: " + m);

    public static void Warn(string message) => Warning(message);

    public static void Error(string message) => ErrorSink(message);
}
