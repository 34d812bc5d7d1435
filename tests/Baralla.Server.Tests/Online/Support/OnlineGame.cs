using System.Text.Json;
using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Server.Tests.Online;

/// <summary>
/// One whole headless game with the real screens, its own store and its own match client, for putting two
/// players on the real server in one test. Every event of its matches goes to its own transcript.
/// </summary>
internal sealed class OnlineGame : IAsyncDisposable
{
    private readonly MemoryStream _transcriptStream = new();

    /// <param name="name">The stored user name; null stores none.</param>
    /// <param name="servers">All addresses of the service, tried in turn, in place of <paramref name="server"/> alone.</param>
    /// <param name="store">The game's store (a real one on disk, to start a game again on it); one in memory by default.</param>
    public OnlineGame(Uri server, string? name, int seed, AnimationSpeed speed = AnimationSpeed.Instant, PlatformServices? platform = null, Uri[]? servers = null, IPreferences? store = null)
    {
        Preferences = store ?? new MemoryPreferences();
        Runtime = new Runtime(Preferences, platform, seed: seed);
        GameSetup.RegisterScreens(Runtime);
        if (name != null)
            Preferences.SetString(GamePref.USERNAME, name);
        Preferences.SetInt(PlayOptions.ANIMATION_SPEED, (int)speed);
        Client = servers != null ? new MatchClient(Runtime, servers) : new MatchClient(Runtime, server);
        OnlineService.Client = Client;
        Transcript = new MatchTranscript(_transcriptStream, ownsStream: false);
        CardTable.Observer = Transcript;
    }

    public Runtime Runtime { get; }
    public IPreferences Preferences { get; }
    public MatchClient Client { get; }
    public MatchTranscript Transcript { get; }
    public string Name => Preferences.GetString(GamePref.USERNAME);

    public string Screen => Runtime.Screens.CurrentName;
    public LobbyMainPanel? Lobby => Runtime.Scene.FindObjectOfType<LobbyMainPanel>();
    public GameMultiplayer? Table => Runtime.Scene.FindObjectOfType<GameMultiplayer>();

    /// <summary>Opens the lobby as the main screen's online button does.</summary>
    public void OpenLobby()
    {
        Runtime.MakeCurrent();
        SceneManagerMirot.goToScene(GamePref.PLAY_MULTIPLAYER);
        Runtime.Tick(OnlineGames.Frame);
    }

    /// <summary>Puts the autoplay bot on every online table this game opens.</summary>
    public void BotPlays(BotBrain brain = BotBrain.normal)
    {
        var random = new Random(Name.GetHashCode(StringComparison.Ordinal));
        Runtime.Screens.Opened += screen =>
        {
            if (screen == SceneManagerMirot.GameSceneMultiplayer && Table is { } table)
            {
                var bot = table.AddComponent<AutoplayBot>();
                bot.Random = new Random(random.Next());
                bot.Brain = brain;
            }
        };
    }

    public void Tick() => Runtime.Tick(OnlineGames.Frame);

    /// <summary>One frame in which <paramref name="key"/> goes down, then its release.</summary>
    public void Press(Key key)
    {
        Runtime.Keyboard.ReportKeyDown(key);
        Tick();
        Runtime.Keyboard.ReportKeyUp(key);
        Tick();
    }

    /// <summary>Runs <paramref name="action"/> as this game's own code runs, with its runtime current.</summary>
    public T Do<T>(Func<T> action)
    {
        Runtime.MakeCurrent();
        return action();
    }

    public void Do(Action action)
    {
        Runtime.MakeCurrent();
        action();
    }

    /// <summary>When this game deals, it reads <paramref name="starter"/> as the starter the lobby drew.</summary>
    public void DealerLeads(int starter) => Runtime.Screens.Opened += screen =>
    {
        if (screen == SceneManagerMirot.GameSceneMultiplayer)
            Preferences.SetInt(GamePref.JUGADOR_COMENCA, starter);
    };

    /// <summary>The number of statistics of online matches stored: won, drawn and lost.</summary>
    public int OnlineResults => Do(() => GamePref.getWinMatches(GamePref.PLAY_MULTIPLAYER) + GamePref.getDrawMatches(GamePref.PLAY_MULTIPLAYER) + GamePref.getLooseMatches(GamePref.PLAY_MULTIPLAYER));

    /// <summary>The transcript so far, as its lines.</summary>
    public string[] Lines()
    {
        Transcript.Flush();
        return System.Text.Encoding.UTF8.GetString(_transcriptStream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The transcript so far, one element per line.</summary>
    public List<JsonElement> Events()
    {
        return Lines().Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        Runtime.MakeCurrent();
        Runtime.Shutdown();
        await Client.DisposeAsync();
    }
}

internal static class OnlineGames
{
    public const float Frame = 1f / 60f;

    /// <summary>Turns the games' frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public static void RunUntil(Func<bool> condition, double seconds, params OnlineGame[] games)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("The games did not get there in time: " + string.Join(" | ", games.Select(Describe)));
            foreach (var g in games)
                g.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Turns the frames of the games and of <paramref name="others"/> until <paramref name="condition"/> holds.</summary>
    public static void RunUntil(Func<bool> condition, double seconds, OnlineGame[] games, params OnlinePlayer[] others)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("The games did not get there in time: " + string.Join(" | ", games.Select(Describe)) + " | " + string.Join(" | ", others.Select(p => p.Client.NickName + ": " + string.Join(", ", p.Events))));
            foreach (var g in games)
                g.Tick();
            foreach (var p in others)
                p.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Turns the frames for a while of real time, for checking that something does not happen.</summary>
    public static void RunFor(double seconds, params OnlineGame[] games)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            foreach (var g in games)
                g.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Both open the lobby; <paramref name="first"/> asks for any room (and so makes one), then
    /// <paramref name="second"/> asks too and joins it; both end at the online table.</summary>
    public static void Meet(OnlineGame first, OnlineGame second)
    {
        first.OpenLobby();
        second.OpenLobby();
        RunUntil(() => first.Client.InLobby && second.Client.InLobby, 10, first, second);
        first.Runtime.MakeCurrent();
        first.Lobby!.OnPlayButtonClicked(true);
        RunUntil(() => first.Client.InRoom && second.Lobby!.cachedRoomList.Count == 1, 10, first, second);
        second.Runtime.MakeCurrent();
        second.Lobby!.OnPlayButtonClicked(true);
        RunUntil(() => first.Table != null && second.Table != null, 10, first, second);
    }

    private static string Describe(OnlineGame g) =>
        $"{g.Name}: screen {g.Screen}, phase {g.Table?.CurrentPhase.ToString() ?? "-"}, in room {g.Client.InRoom}, trick {g.Table?.TrickNumber ?? 0}";
}
