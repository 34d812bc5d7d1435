using System.Diagnostics;
using System.Globalization;
using Baralla.Autoplay;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Bench.Online;

/// <summary>
/// "--online-match [--matches N] [--speed S]": the wall time of an online match and the messages it takes.
/// Two whole headless games in this process meet on the game's own server (started here on a free port) and
/// play N matches with the autoplay bot; then one game plays N matches against the normal CPU with the same
/// bot, as the baseline. Both run with game time S times as fast as real time, as a headless online run does.
/// A match is timed from its deal to its result.
/// </summary>
internal static class OnlineMatchRun
{
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        var matches = IntAfter(args, "--matches", 10);
        var speed = IntAfter(args, "--speed", 20);
        var server = Server.ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning"]);
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            var address = new Uri(server.Urls.First() + "/");
            Logs.Sink = (_, _) => { };
            var online = PlayOnline(address, matches, speed);
            var alone = PlayAlone(matches, speed);
            Report(online, alone, speed);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
        }
        return 0;
    }

    private sealed record Timed(double Seconds, long Messages);

    private sealed class Game
    {
        public Game(int seed, Uri? server, bool online, int matches, float speed)
        {
            Runtime = new Runtime(new MemoryPreferences(), seed: seed);
            GameSetup.RegisterScreens(Runtime);
            Runtime.Preferences.SetInt(GamePref.CPU_LEVEL, GamePref.LEVEL_NORMAL);
            if (server != null)
            {
                Client = new MatchClient(Runtime, server);
                OnlineService.Client = Client;
            }
            Runtime.Screens.OpenNow(GameSetup.FirstScreen);
            Runtime.Clock.TimeScale = speed;
            Session = AutoplaySession.Start(Runtime, matches, null, quitWhenDone: false, BotBrain.normal, online);
        }

        public Runtime Runtime { get; }
        public MatchClient? Client { get; }
        public AutoplaySession Session { get; }
        public long Messages => Client == null ? 0 : Client.RequestsSent + Client.NoticesReceived;

        public bool Dealing => Runtime.Scene.FindObjectOfType<CardTable>() is { } table && table.TrickNumber == 0 && table.cartaTrumfo!.Node.ActiveSelf;
    }

    private static List<Timed> PlayOnline(Uri server, int matches, float speed)
    {
        var games = new[] { new Game(1, server, true, matches, speed), new Game(2, server, true, matches, speed) };
        return Play(games, matches);
    }

    private static List<Timed> PlayAlone(int matches, float speed) => Play([new Game(3, null, false, matches, speed)], matches);

    // Frames keep to real time, game time running at the session's speed; each match is timed from its deal on
    // the first game to its result there.
    private static List<Timed> Play(Game[] games, int matches)
    {
        var timed = new List<Timed>();
        var clock = Stopwatch.StartNew();
        var frames = 0L;
        var started = double.NaN;
        long messagesAtStart = 0;
        var first = games[0];
        while (first.Session.Played < matches)
        {
            foreach (var g in games)
                g.Runtime.Tick(Frame);
            frames++;
            if (double.IsNaN(started) && first.Dealing)
            {
                started = clock.Elapsed.TotalSeconds;
                messagesAtStart = games.Sum(g => g.Messages);
            }
            if (!double.IsNaN(started) && first.Runtime.Screens.CurrentName == SceneManagerMirot.FinishScene)
            {
                timed.Add(new Timed(clock.Elapsed.TotalSeconds - started, games.Sum(g => g.Messages) - messagesAtStart));
                started = double.NaN;
            }
            var ahead = frames * Frame - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            if (clock.Elapsed.TotalMinutes > 60)
                throw new TimeoutException("the matches took more than an hour");
        }
        return timed;
    }

    private static void Report(List<Timed> online, List<Timed> alone, int speed)
    {
        var o = Median(online.Select(t => t.Seconds));
        var a = Median(alone.Select(t => t.Seconds));
        var m = Median(online.Select(t => (double)t.Messages));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game time {speed}x real time, {online.Count} online and {alone.Count} single-player matches, medians:"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  online match           {o,8:F2} s wall ({o * speed,7:F1} s of game time)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  against the normal CPU {a,8:F2} s wall ({a * speed,7:F1} s of game time)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio online / CPU     {o / a,8:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  messages per online match (both clients, sent and received) {m:F0}, from {online.Min(t => t.Messages)} to {online.Max(t => t.Messages)}"));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static int IntAfter(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
    }
}
