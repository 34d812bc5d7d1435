using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// The composition root: one running game with its preferences store, platform bridges, error handling and
/// screens, the same for the window and the headless run.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly IDisposable? _store;

    private GameHost(Runtime runtime, IDisposable? store, ExceptionReporter reporter, string dataFolder)
    {
        Runtime = runtime;
        _store = store;
        Exceptions = reporter;
        DataFolder = dataFolder;
    }

    public Runtime Runtime { get; }

    public ExceptionReporter Exceptions { get; }

    public string DataFolder { get; }

    public const string PreferencesFileName = "prefs.db";

    /// <summary>Builds the runtime for <paramref name="options"/> over <paramref name="platform"/> and opens the
    /// first screen. <paramref name="initialize"/> defaults to the game's own set-up (its screens and log).</summary>
    public static GameHost Start(Options options, PlatformServices platform, Action<Runtime>? initialize = null, string? firstScreen = null)
    {
        // Until the game routes the runtime's messages into its own log, they go to standard error.
        RouteEngineLog();
        var dataFolder = Path.GetFullPath(options.DataDir ?? Desktop.DataFolder.Default());
        var (preferences, store) = OpenPreferences(dataFolder);
        platform.App = AppInfoReader.Read(typeof(GameHost).Assembly, dataFolder);

        var reporter = new ExceptionReporter();
        var runtime = new Runtime(preferences, platform, seed: options.Seed)
        {
            ExceptionHandler = reporter.Report,
        };
        (initialize ?? GameSetup.Initialize)(runtime);
        try
        {
            runtime.Screens.OpenNow(firstScreen ?? GameSetup.FirstScreen);
        }
        catch (Exception e)
        {
            // A broken first screen leaves an empty table rather than no game at all.
            reporter.Report(e, null);
        }
        return new GameHost(runtime, store, reporter, dataFolder);
    }

    public void Dispose() => _store?.Dispose();

    private static void RouteEngineLog()
    {
        EngineLog.Warning = HostLog.Warn;
        EngineLog.ErrorSink = HostLog.Error;
    }

    private static (IPreferences, IDisposable?) OpenPreferences(string dataFolder)
    {
        var path = Path.Combine(dataFolder, PreferencesFileName);
        try
        {
            var store = new SqlitePreferences(path);
            return (store, store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Without a writable folder the game still runs; it only forgets when it quits.
            HostLog.Error($"The preferences store '{path}' could not be opened ({e.Message}); this run keeps its preferences in memory.");
            return (new MemoryPreferences(), null);
        }
    }
}
