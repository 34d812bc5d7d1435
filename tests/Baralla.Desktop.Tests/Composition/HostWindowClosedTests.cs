using Baralla.Engine;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Desktop.Tests;

/// <summary>
/// Two games on one machine, each finding the service as the desktop game does: the first starts its own,
/// the second uses it. The first one quits; the second one's lobby must find the service gone, start its own
/// and let a game that opens later meet it at the table.
/// </summary>
[Collection(HostLogCollection.Name)]
public sealed class HostWindowClosedTests : IDisposable
{
    private readonly HostLogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public async Task When_the_window_with_the_service_quits_the_other_starts_its_own_and_plays_on()
    {
        using var data = new TempFolder();
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        var anna = new LobbyGame(local, "Anna", data.File("anna-players.db"), 1);
        await using var biel = new LobbyGame(local, "Biel", data.File("biel-players.db"), 2);

        anna.OpenLobby();
        LobbyGame.RunUntil(() => anna.InLobby, 20, anna);
        biel.OpenLobby();
        LobbyGame.RunUntil(() => biel.InLobby && anna.Client.CountOfPlayers == 2, 20, anna, biel);
        Assert.True(anna.Endpoint.RunsEmbeddedServer);
        Assert.False(biel.Endpoint.RunsEmbeddedServer);

        // Anna's window closes, and its service with it.
        await anna.DisposeAsync();

        // Biel's lobby connects again by itself, to the service it now runs.
        LobbyGame.RunUntil(() => biel.Endpoint.RunsEmbeddedServer && biel.InLobby, 30, biel);
        Assert.Equal(biel.Lobby!.LobbyPanel, biel.Lobby.ActivePanel);
        Assert.False(biel.Lobby.retryButton!.ActiveSelf);
        Assert.Contains(_log.Lines, l => l.Contains("started in this process", StringComparison.Ordinal));

        // A window opened now finds Biel's service, and the two meet at a table.
        await using var carla = new LobbyGame(local, "Carla", data.File("carla-players.db"), 3);
        carla.OpenLobby();
        LobbyGame.RunUntil(() => carla.InLobby, 20, biel, carla);
        Assert.False(carla.Endpoint.RunsEmbeddedServer);
        biel.Do(() => biel.Lobby!.OnPlayButtonClicked(false));
        LobbyGame.RunUntil(() => biel.Client.InRoom, 20, biel, carla);
        carla.Do(() => carla.Lobby!.OnPlayButtonClicked(true));
        LobbyGame.RunUntil(() => biel.Screen == SceneManagerMirot.GameSceneMultiplayer && carla.Screen == SceneManagerMirot.GameSceneMultiplayer, 30, biel, carla);
        Assert.Equal(biel.Client.CurrentRoom!.Name, carla.Client.CurrentRoom!.Name);
    }

    [Fact]
    public async Task When_the_window_with_the_service_quits_mid_match_the_other_is_told_and_its_lobby_plays_on()
    {
        using var data = new TempFolder();
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        var anna = new LobbyGame(local, "Anna", data.File("anna-players.db"), 5);
        await using var biel = new LobbyGame(local, "Biel", data.File("biel-players.db"), 6);
        anna.OpenLobby();
        LobbyGame.RunUntil(() => anna.InLobby, 20, anna);
        biel.OpenLobby();
        LobbyGame.RunUntil(() => biel.InLobby, 20, anna, biel);
        anna.Do(() => anna.Lobby!.OnPlayButtonClicked(false));
        LobbyGame.RunUntil(() => anna.Client.InRoom, 20, anna, biel);
        biel.Do(() => biel.Lobby!.OnPlayButtonClicked(true));
        LobbyGame.RunUntil(() => biel.Table is { CurrentPhase: not GameMultiplayer.Phase.Opening }, 30, anna, biel);

        await anna.DisposeAsync();

        // The seat cannot be taken back on a service that went with the other window: the table says the
        // connection is lost, and the way back finds the lobby on this game's own service.
        LobbyGame.RunUntil(() => biel.Table!.dialogDesconnectatCompany!.ActiveSelf, 30, biel);
        Assert.Equal(biel.Do(() => Idioma.getText("connection_lost")), biel.Table!.textDesconectat!.Text);
        biel.Do(biel.Table.OnClicDesconnectarOponent);
        LobbyGame.RunUntil(() => biel.InLobby && biel.Endpoint.RunsEmbeddedServer, 30, biel);
    }

    [Fact]
    public async Task When_no_service_can_be_had_the_lobby_says_so_once_with_the_address_and_tries_again_on_Enter()
    {
        using var empty = new TempFolder();
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        // No server beside this game and none at the address: connecting cannot succeed.
        var voice = new SpeechLog();
        await using var anna = new LobbyGame(local, "Anna", null, 4, serverFolder: empty.Path, speech: voice);
        anna.Preferences.SetInt(TextToSpeechMirot.SO, 1);

        anna.OpenLobby();
        var lobby = anna.Lobby!;
        Assert.Equal(lobby.WaitingServerPanel, lobby.ActivePanel);
        Assert.True(lobby.TextConnecting!.Node.ActiveInHierarchy);
        LobbyGame.RunUntil(() => lobby.retryButton!.ActiveInHierarchy, 20, anna);

        // One thing is said, not "connecting" beside "could not connect", and where it was tried.
        Assert.False(lobby.TextConnecting.Node.ActiveInHierarchy);
        Assert.False(lobby.LoadImage!.ActiveInHierarchy);
        Assert.True(lobby.errorConectionText!.Node.ActiveInHierarchy);
        Assert.Equal(anna.Do(() => Baralla.I18n.Idioma.getText("error_connection")), lobby.errorConectionText.Text);
        Assert.Equal(local.Authority, lobby.TextServerAddress!.Text);
        Assert.True(lobby.TextServerAddress.Node.ActiveInHierarchy);
        Assert.True(lobby.errorConectionText.FontSize >= 36, $"the reason is {lobby.errorConectionText.FontSize} px");
        // With speech on it is heard, with the way on.
        var said = Assert.Single(voice.Said, w => w.Contains(lobby.errorConectionText.Text, StringComparison.Ordinal));
        Assert.Contains(anna.Do(() => Baralla.I18n.Idioma.getText("retry")), said, StringComparison.Ordinal);

        // The way to try again has the focus: Enter tries at once, and it fails again the same way.
        var failures = 0;
        anna.Client.Disconnected += _ => failures++;
        anna.Runtime.Keyboard.ReportKeyDown(Key.Enter);
        anna.Tick();
        anna.Runtime.Keyboard.ReportKeyUp(Key.Enter);
        LobbyGame.RunUntil(() => failures == 1 && lobby.retryButton!.ActiveInHierarchy, 20, anna);
        Assert.False(lobby.TextConnecting.Node.ActiveInHierarchy);
        Assert.Equal(local.Authority, lobby.TextServerAddress.Text);
    }


    /// <summary>A headless game with the real screens whose client finds the service through its own
    /// <see cref="OnlineEndpoint"/>, as the desktop host wires it.</summary>
    private sealed class LobbyGame : IAsyncDisposable
    {
        private bool _disposed;

        public LobbyGame(Uri local, string name, string? playersFile, int seed, string? serverFolder = null, ISpeechBridge? speech = null)
        {
            Preferences = new MemoryPreferences();
            Runtime = new Runtime(Preferences, speech == null ? null : new PlatformServices { Speech = speech }, seed: seed);
            GameSetup.Initialize(Runtime);
            Preferences.SetString(GamePref.USERNAME, name);
            Endpoint = new OnlineEndpoint(null, local, serverFolder, playersFile);
            OnlineService.Server = Endpoint.FindAsync;
            OnlineService.Servers = Endpoint.FindAllAsync;
            OnlineService.Address = Endpoint.Address;
            Client = new MatchClient(Runtime, Endpoint.FindAllAsync);
            OnlineService.Client = Client;
        }

        public Runtime Runtime { get; }
        public MemoryPreferences Preferences { get; }
        public OnlineEndpoint Endpoint { get; }
        public MatchClient Client { get; }
        public string Screen => Runtime.Screens.CurrentName;
        public LobbyMainPanel? Lobby => Runtime.Scene.FindObjectOfType<LobbyMainPanel>();
        public GameMultiplayer? Table => Runtime.Scene.FindObjectOfType<GameMultiplayer>();
        public bool InLobby => Client.InLobby && Lobby is { } lobby && lobby.ActivePanel == lobby.LobbyPanel;

        public void OpenLobby()
        {
            Runtime.MakeCurrent();
            SceneManagerMirot.goToScene(GamePref.PLAY_MULTIPLAYER);
            Tick();
        }

        public void Tick()
        {
            Runtime.MakeCurrent();
            Runtime.Tick(1f / 60f);
        }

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

        /// <summary>Turns the games' frames until <paramref name="condition"/> holds, within <paramref name="seconds"/> of real time.</summary>
        public static void RunUntil(Func<bool> condition, double seconds, params LobbyGame[] games)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                if (DateTime.UtcNow > until)
                    throw new TimeoutException("The games did not get there in time: " + string.Join(" | ", games.Select(g =>
                        $"{g.Preferences.GetString(GamePref.USERNAME)} on {g.Screen}, ready {g.Client.IsConnectedAndReady}, lobby {g.Client.InLobby}, room {g.Client.CurrentRoom?.Name}, panel {g.Lobby?.ActivePanel?.Name}, own service {g.Endpoint.RunsEmbeddedServer}")));
                foreach (var g in games)
                    g.Tick();
                Thread.Sleep(1);
            }
        }

        public async ValueTask DisposeAsync()
        {
            if (_disposed)
                return;
            _disposed = true;
            Runtime.MakeCurrent();
            Runtime.Shutdown();
            await Client.DisposeAsync();
            await Endpoint.DisposeAsync();
        }
    }
}
