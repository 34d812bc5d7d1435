using Baralla.Autoplay;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Match;
using Baralla.Online;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Desktop;

/// <summary>
/// The composition root: one running game with its preferences store, platform bridges, error handling and
/// screens, the same for the window and the headless run.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly SqlitePreferences _store;
    private readonly OnlineEndpoint _online;
    private MatchTranscript? _transcript;

    private GameHost(Runtime runtime, SqlitePreferences store, ExceptionReporter reporter, string dataFolder, OnlineEndpoint online)
    {
        _online = online;
        Runtime = runtime;
        _store = store;
        Exceptions = reporter;
        DataFolder = dataFolder;
    }

    public Runtime Runtime { get; }

    public ExceptionReporter Exceptions { get; }

    public string DataFolder { get; }

    /// <summary>The bot's session when the game runs with --autoplay.</summary>
    public AutoplaySession? Autoplay { get; private set; }

    public const string PreferencesFileName = "prefs.db";

    /// <summary>The players of the game's own server, when this game is the one that starts it.</summary>
    public const string ServerPlayersFileName = "server-players.db";

    /// <summary>Builds the runtime for <paramref name="options"/> over <paramref name="platform"/> and opens the
    /// first screen. <paramref name="initialize"/> defaults to the game's own set-up (its screens and log).</summary>
    public static GameHost Start(Options options, PlatformServices platform, Action<Runtime>? initialize = null, string? firstScreen = null)
    {
        // Until the game routes the runtime's messages into its own log, they go to standard error.
        RouteEngineLog();
        var dataFolder = Path.GetFullPath(options.DataDir ?? Desktop.DataFolder.Default());
        // The store copes with a folder it cannot use: it says why and keeps this run's values in memory.
        var store = new SqlitePreferences(Path.Combine(dataFolder, PreferencesFileName));
        platform.App = AppInfoReader.Read(typeof(GameHost).Assembly, dataFolder);

        var reporter = new ExceptionReporter();
        var runtime = new Runtime(store, platform, seed: options.Seed)
        {
            ExceptionHandler = reporter.Report,
        };
        App.DebugLogging = options.Debug;
        var online = new OnlineEndpoint(options.Server, playersFile: Path.Combine(dataFolder, ServerPlayersFileName), otherServers: options.OtherServers);
        OnlineService.Server = online.FindAsync;
        OnlineService.Servers = online.FindAllAsync;
        OnlineService.Address = online.Address;
        if (options.Animation is { } animation)
            store.SetInt(PlayOptions.ANIMATION_SPEED, (int)animation);
        // The maker's services (the notification, the more-games list) are on the game's server.
        MakerServices.Use(runtime, online.Address.GetLeftPart(UriPartial.Path));
        // So are the leaderboards and achievements, kept in the player's profile too for when it is away.
        PlayGames.Client = new ServerGameServices();
        (initialize ?? GameSetup.Initialize)(runtime);
        try
        {
            runtime.Screens.OpenNow(FirstScreen(runtime, firstScreen ?? options.Screen));
        }
        catch (Exception e)
        {
            // A broken first screen leaves an empty table rather than no game at all.
            reporter.Report(e, null);
        }
        runtime.Clock.TimeScale = (float)options.Speed;
        var host = new GameHost(runtime, store, reporter, dataFolder, online);
        host.StartMatchWatchers(options);
        return host;
    }

    /// <summary>Closes the game: its screen closes as if another opened (coins still in flight are credited),
    /// then the match client and the game's own server, the transcript and the preferences store are released.</summary>
    public void Dispose()
    {
        try
        {
            Runtime.Shutdown();
            OnlineService.Shutdown();
        }
        catch (Exception e)
        {
            Exceptions.Report(e, null);
        }
        _online.DisposeAsync().AsTask().Wait();
        _transcript?.Dispose();
        _store.Dispose();
    }

    private static string FirstScreen(Runtime runtime, string? asked)
    {
        if (asked == null || runtime.Screens.IsRegistered(asked))
            return asked ?? GameSetup.FirstScreen;
        HostLog.Error($"There is no screen '{asked}' (there are {string.Join(", ", runtime.Screens.Names)}); the main screen opens instead.");
        return GameSetup.FirstScreen;
    }

    private void StartMatchWatchers(Options options)
    {
        if (options.Transcript != null)
        {
            try
            {
                _transcript = MatchTranscript.ToFile(Path.GetFullPath(options.Transcript));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                HostLog.Error($"The transcript '{options.Transcript}' could not be created: {e.Message}");
            }
        }
        CanvasGame.LevelForRun = options.Cpu;
        if (options.Autoplay)
        {
            Autoplay = AutoplaySession.Start(Runtime, options.Matches ?? int.MaxValue, _transcript, quitWhenDone: options.Matches != null, options.Bot, options.Online);
            Autoplay.HelpChance = options.BotHelp;
            Autoplay.Rematch = options.Rematch;
        }
        else if (_transcript != null)
            CardTable.Observer = _transcript;
    }

    private static void RouteEngineLog()
    {
        EngineLog.Warning = HostLog.Warn;
        EngineLog.ErrorSink = HostLog.Error;
    }
}
