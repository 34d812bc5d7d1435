/*
 * Runs the game's services client inside a headless game runtime, against a real server or against
 * a port where none listens. Game builds the runtime, installs the client behind the static
 * PlayGames calls, signs in and returns a ServicesRun. Tests then report through PlayGames inside
 * Do, and RunUntil or Tick advances frames so that the client can send what waits in ReportOutbox.
 * The static classes work on the current runtime, so ServicesRun makes its own current before it
 * touches them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Kit;
using Baralla.Online.Wire;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Server.Tests.PlayerStore;

/// <summary>The game's own game-services client against the real server: reports made while the server is
/// away wait in the store, go when it is back, and count once however often they are sent.</summary>
public sealed class ServerGameServicesTests
{
    [Fact]
    public async Task ReportsMadeOffline_ReplayedInOrderOnceWhenTheServerComesBack()
    {
        // The port is chosen before any server exists, so the client can be given its address now
        // and the server can be started on the same one later.
        var port = FreePort();
        var game = Game($"http://127.0.0.1:{port}", "Marta");
        game.Do(services =>
        {
            PlayGames.unlockArchievement(21, false);
            PlayGames.unlockArchievementWinGames();
            PlayGames.unlockArchievementWinGames();
            PlayGames.reportScore(5, GPSID.leaderboard_partidas_un_solo_jugador_ganadas);
        });
        // Waits until the client has tried once and failed, so the reports are known to have been
        // made without a server.
        game.RunUntil(() => !game.Services.Reachable && game.Sent > 0);
        // One entry a target however many reports: the unlock, the two counts of wins and the score.
        Assert.Equal(4, game.Do(_ => ReportOutbox.Count));
        // The local profile took them at once, as always.
        Assert.Equal(2, game.Do(_ => LocalProfile.GetAchievement(GameServiceCatalog.Find(GPSID.achievement_ganar_100)!).Steps));

        await using var server = await RunningServer.StartAsync("--urls", $"http://127.0.0.1:{port}");
        // Copied while the server has not yet received them, because a successful send empties the
        // outbox. These texts carry the report ids, which the repeat below depends on.
        var sealedOffline = game.Do(_ => PreferenceStore.Current.StoredTexts(ReportOutbox.SEALED).ToList());
        Assert.NotEmpty(sealedOffline);
        game.Do(services => services.Connect());
        game.RunUntil(() => game.Services.PlayerId != null && game.Do(_ => ReportOutbox.Count) == 0);
        // A reply lost on the way: the same reports, under the same ids, are sent again.
        game.Do(services =>
        {
            // Puts the sealed texts back under their own keys, as if the client had never heard
            // that they arrived, and then sends them again.
            foreach (var (key, text) in sealedOffline)
                PreferenceStore.Current.SetString(key, text);
            services.SendOutbox();
        });
        game.RunUntil(() => game.Do(_ => ReportOutbox.Count) == 0);

        var id = game.Services.PlayerId!;
        var store = server.App.Services.GetRequiredService<Baralla.Server.Players.IPlayerStore>();
        var achievements = await store.AchievementsAsync(id);
        Assert.Equal(ServiceTargets.FullProgress, achievements[GPSID.achievement_conseguir_21_puntos_en_una_ronda]);
        // Still 2 and not 4: the repeated batch had the same ids, so the server did not add its
        // steps again.
        Assert.Equal(2, achievements[GPSID.achievement_ganar_100]);
        Assert.Equal(2, achievements[GPSID.achievement_ganar_1000]);
        using var http = server.NewHttpClient();
        var board = await http.GetFromJsonAsync<LeaderboardRow[]>($"api/leaderboard?board={ServiceTargets.SinglePlayerWins}&top=5");
        Assert.Equal([(id, "Marta", 5L)], board!.Select(r => (r.Id, r.Name, r.Value)));
    }

    [Fact]
    public void AfterATryFindsNoServer_ReportsJoinTheOutboxWithoutTryingAgainUntilThePauseIsOver()
    {
        // A pause of an hour cannot end during the test, so a second send could only come from the
        // new reports.
        var game = Game($"http://127.0.0.1:{FreePort()}", "Marta", firstPause: TimeSpan.FromHours(1));
        game.Do(_ => PlayGames.reportScore(1, GPSID.leaderboard_partidas_un_solo_jugador_ganadas));
        game.RunUntil(() => game.Sent > 0);
        Assert.False(game.Services.Reachable);

        // Makes 39 more rounds of reports with frames in between, giving the client many chances
        // to send too early.
        for (var i = 2; i <= 40; i++)
        {
            game.Do(_ =>
            {
                PlayGames.reportScore(i, GPSID.leaderboard_partidas_un_solo_jugador_ganadas);
                PlayGames.unlockArchievementWinGames();
            });
            game.Tick(5);
        }
        // Some more frames after the last report, so that a delayed send would be counted before
        // the assertion.
        game.Tick(30);

        Assert.Equal(1, game.Sent);
        // The first score as sealed for the one try, then one number a target: the best score and the two counts of wins.
        Assert.Equal(4, game.Do(_ => ReportOutbox.Count));
    }

    [Fact]
    public async Task AfterThePause_TheOutboxTriesAgainByItself_AndGoesWhenTheServerIsBack()
    {
        var port = FreePort();
        // Short enough for the test to wait out, and RunUntil allows ten seconds for the pause and
        // the server's start together.
        var game = Game($"http://127.0.0.1:{port}", "Marta", firstPause: TimeSpan.FromMilliseconds(300));
        game.Do(_ => PlayGames.reportScore(5, GPSID.leaderboard_partidas_un_solo_jugador_ganadas));
        game.RunUntil(() => game.Sent > 0);

        await using var server = await RunningServer.StartAsync("--urls", $"http://127.0.0.1:{port}");
        // No new report, no sign-in: the retry at the end of the pause finds the server.
        game.RunUntil(() => game.Do(_ => ReportOutbox.Count) == 0);
        Assert.True(game.Services.Reachable);
        using var http = server.NewHttpClient();
        var board = await http.GetFromJsonAsync<LeaderboardRow[]>($"api/leaderboard?board={ServiceTargets.SinglePlayerWins}&top=5");
        Assert.Equal([5L], board!.Select(r => r.Value));
    }

    [Fact]
    public async Task Leaderboards_TheTopInPagesAndThePlayersOwnPlace()
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();
        // Fourteen players with the scores 100 down to 87. They report without having signed in,
        // which is enough to appear on the board but leaves them nameless.
        for (var i = 0; i < 14; i++)
        {
            var key = PlayerKeys.New();
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/reports")
            {
                Content = JsonContent.Create(new ReportBatch { Reports = [new ServiceReport { Id = "s", Kind = ReportKinds.Score, Target = ServiceTargets.SinglePlayerWins, Value = 100 - i }] }),
            };
            request.Headers.Authorization = new(PlayerKeys.Scheme, key);
            (await http.SendAsync(request)).EnsureSuccessStatusCode();
        }
        var game = Game(server.Address.ToString(), "Pau");
        game.Do(_ => PlayGames.reportScore(91, GPSID.leaderboard_partidas_un_solo_jugador_ganadas));
        game.RunUntil(() => game.Services.PlayerId != null && game.Do(_ => ReportOutbox.Count) == 0);

        game.Do(_ => PlayGames.showLeaderBoard(GPSID.leaderboard_partidas_un_solo_jugador_ganadas));
        var overlay = game.Do(_ => game.Runtime.Scene.FindObjectOfType<GlobalLeaderboardsOverlay>())!;
        // The overlay is there before its rows are, so frames must run until both the top list and
        // the player's surroundings have arrived.
        game.RunUntil(() => overlay.ShownTop.First().Rank == "1" && overlay.ShownAround.Any());

        Assert.Equal(("1", "100"), (overlay.ShownTop.First().Rank, overlay.ShownTop.First().Value));
        // Players who only ever reported have no name on the server.
        Assert.Equal(Enumerable.Range(1, 10).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture)), overlay.ShownTop.Select(r => r.Rank));
        // Pau's 91 ties tenth place with a score reached before it: it shares the rank, below that one.
        var around = overlay.ShownAround.ToList();
        // The board has 15 rows and Pau is the eleventh. Only four stand below, so the window of
        // 11 takes six from above and Pau is at index 6, right after the nameless player who also
        // has 91.
        Assert.Equal(11, around.Count);
        Assert.Equal(("10", "Pau", "91"), around[6]);
        Assert.Equal(("10", "", "91"), around[5]);
        overlay.Page(GlobalLeaderboardsOverlay.PageRows);
        // The first page ended with the tenth row, so the second starts with Pau, whose rank is
        // still 10 because of the tie.
        Assert.Equal(("10", "Pau", "91"), overlay.ShownTop.First());
        // Pau and the scores 90 to 87 make five rows; the other rows of the page have an empty
        // rank.
        Assert.Equal(5, overlay.ShownTop.Count(r => r.Rank.Length > 0));
    }

    [Fact]
    public void Leaderboards_WithoutAServer_ShowTheProfilesOwnScores()
    {
        var game = Game($"http://127.0.0.1:{FreePort()}", "Pau");
        // Game has already returned signed in although nothing listens on the port, so the score
        // can be taken into the local profile.
        game.Do(_ => PlayGames.reportScore(7, GPSID.leaderboard_partidas_un_solo_jugador_ganadas));

        game.Do(_ => PlayGames.showLeaderBoardStatic());

        // Without a server the local overlay must open in place of the global one; it is
        // recognised by its tag and name.
        game.RunUntil(() => game.Runtime.Scene.FindAllWithTag(GameServicesOverlay.OverlayTag).Any(n => n.Name == LeaderboardsOverlay.Name));
        Assert.Null(game.Runtime.Scene.FindObjectOfType<GlobalLeaderboardsOverlay>());
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The number is read while the listener is open, and
    /// the listener is closed on return so that a server can take the port.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    /// <summary>
    /// The order counts: the server address is set before the client is built, which is not given
    /// one itself, and the user name is stored before signing in, so that the client can send it.
    /// </summary>
    private static ServicesRun Game(string server, string name, TimeSpan? firstPause = null)
    {
        var runtime = new Runtime(new MemoryPreferences());
        // As the game host does: the server named for the game is the services' address too.
        MakerServices.Use(runtime, server);
        var services = new ServerGameServices(firstPause: firstPause);
        PlayGames.Client = services;
        runtime.Preferences.SetString(GamePref.USERNAME, name);
        runtime.Screens.Register("Screen", _ => Ui.Canvas("Canvas"));
        runtime.Screens.OpenNow("Screen");
        var run = new ServicesRun(runtime, services);
        // Attached before signing in, so that Sent counts from the very first send.
        services.OutboxSent += () => run.Sent++;
        run.Do(_ => PlayGames.InicioSesionStatic());
        run.RunUntil(PlayGames.IsSignedIn);
        return run;
    }

    private sealed class ServicesRun(Runtime runtime, ServerGameServices services)
    {
        public Runtime Runtime => runtime;
        public ServerGameServices Services => services;
        public int Sent { get; set; }

        /// <summary>
        /// Runs synchronously and returns the result, so a test can read static state such as
        /// ReportOutbox.Count in the right runtime.
        /// </summary>
        public T Do<T>(Func<ServerGameServices, T> action)
        {
            runtime.MakeCurrent();
            return action(services);
        }

        public void Do(Action<ServerGameServices> action)
        {
            runtime.MakeCurrent();
            action(services);
        }

        /// <summary>
        /// Advances game time by a sixtieth of a second a frame. The real sleep of 2 ms gives
        /// network replies on other threads a chance to arrive between frames.
        /// </summary>
        public void Tick(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                runtime.MakeCurrent();
                runtime.Tick(1f / 60f);
                Thread.Sleep(2);
            }
        }

        /// <summary>
        /// Tests the condition before the first frame, so one that already holds costs nothing. The
        /// limit is ten seconds of real time, after which the exception fails the test instead of
        /// letting it hang.
        /// </summary>
        public void RunUntil(Func<bool> condition)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            runtime.MakeCurrent();
            while (!condition())
            {
                if (DateTime.UtcNow > until)
                    throw new TimeoutException("The game services did not get there in time.");
                runtime.Tick(1f / 60f);
                Thread.Sleep(2);
                // The frame may have left another runtime current, so this one is restored before
                // the condition is read again.
                runtime.MakeCurrent();
            }
        }
    }
}
