using Baralla.Diagnostics;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Online.Wire;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>
/// The game services on the game's server, with the local profile kept as before. Signing in opens the
/// profile at once and, when the server answers, the player there (known by its key). Every report goes to
/// the profile and into the <see cref="ReportOutbox"/> in one go; the outbox is sent in order whenever the
/// server can be reached (at the sign-in, after each report, when a leaderboard opens), and a report leaves
/// it only once the server has answered for it. The leaderboards show the server's boards; without a server
/// they show the profile's own scores. Replies arrive on the main thread.
/// </summary>
public sealed class ServerGameServices : IGameServicesClient
{
    private readonly LocalProfileClient _local = new();
    private readonly Func<string> _baseAddress;
    private bool _sending;

    public ServerGameServices(Func<string>? baseAddress = null)
    {
        // Requests run off the main thread, where no runtime is current: the address is this game's, always.
        var runtime = Runtime.Current;
        _baseAddress = baseAddress ?? (runtime == null ? () => MakerServices.baseAddress : () => MakerServices.baseAddressOf(runtime));
        Http = new GameServicesHttp(_baseAddress);
    }

    public GameServicesHttp Http { get; }

    /// <summary>The player's public id on the server, once it has answered a sign-in.</summary>
    public string? playerId { get; private set; }

    /// <summary>The player as the server last told it.</summary>
    public PlayerStats? player { get; private set; }

    /// <summary>Whether the last attempt to reach the server got an answer.</summary>
    public bool reachable { get; private set; }

    /// <summary>Each time a sending of the outbox ends, answered or not.</summary>
    public event Action? outboxSent;

    public void activate(bool debugLogging) => _local.activate(debugLogging);

    public void authenticate(Action<bool> callback) => _local.authenticate(ok =>
    {
        callback(ok);
        if (ok)
            connect();
    });

    public bool isAuthenticated() => _local.isAuthenticated();

    public void showAllLeaderboards()
    {
        if (isAuthenticated())
            GlobalLeaderboardsOverlay.Open(this, [ServiceTargets.RatingBoard, .. GameServiceCatalog.Leaderboards.Select(b => b.Id)]);
    }

    public void showLeaderboard(string id)
    {
        if (isAuthenticated() && GameServiceCatalog.Find(id)?.Kind == GameServiceKind.Leaderboard)
            GlobalLeaderboardsOverlay.Open(this, [id, ServiceTargets.RatingBoard]);
    }

    public void showAchievements() => _local.showAchievements();

    public void reportScore(long score, string id)
    {
        _local.reportScore(score, id);
        queue(id, GameServiceKind.Leaderboard, ReportKinds.Score, score);
    }

    public void unlock(string id)
    {
        _local.unlock(id);
        queue(id, GameServiceKind.Achievement, ReportKinds.Unlock, 0);
    }

    public void increment(string id, int steps)
    {
        _local.increment(id, steps);
        if (steps > 0)
            queue(id, GameServiceKind.IncrementalAchievement, ReportKinds.Increment, steps);
    }

    /// <summary>Signs in on the server under the player's key and name, then sends what waits;
    /// <paramref name="then"/> runs once the server has answered.</summary>
    public void connect(Action? then = null)
    {
        var key = PlayerIdentity.getPlayerKey();
        var name = GamePref.getUsername();
        run(() => Http.signInAsync(key, name), stats =>
        {
            playerId = stats.Id;
            player = stats;
            sendOutbox();
            then?.Invoke();
        });
    }

    /// <summary>Sends the oldest waiting reports, and the next ones after each answer, one batch at a time.</summary>
    public void sendOutbox()
    {
        if (_sending || !isAuthenticated())
            return;
        var batch = ReportOutbox.oldest(GameServicesApi.MaxReportsPerBatch);
        if (batch.Count == 0)
            return;
        _sending = true;
        var key = PlayerIdentity.getPlayerKey();
        run(() => Http.reportAsync(key, batch), reply =>
        {
            _sending = false;
            // Each outcome is final: applied, already there, or refused for good.
            ReportOutbox.remove([.. reply.Outcomes.Select(o => o.Id)]);
            foreach (var refused in reply.Outcomes.Where(o => o.Outcome == ReportOutcomes.Refused))
                Logs.warn($"Game services: the server refused a report ({refused.Reason}).");
            if (ReportOutbox.count > 0 && reply.Outcomes.Length > 0)
                sendOutbox();
            else
                outboxSent?.Invoke();
        }, failed: () =>
        {
            _sending = false;
            outboxSent?.Invoke();
        });
    }

    private void queue(string id, GameServiceKind kind, string reportKind, long value)
    {
        if (!isAuthenticated() || GameServiceCatalog.Find(id)?.Kind != kind)
            return;
        ReportOutbox.add(reportKind, id, value);
        sendOutbox();
    }

    /// <summary>Runs a request off the main thread and hands its answer (or its failure) back to it.</summary>
    internal void run<T>(Func<Task<T>> request, Action<T> answered, Action? failed = null)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await request().ConfigureAwait(false);
                runtime.Dispatcher.Post(() =>
                {
                    reachable = true;
                    answered(result);
                });
            }
            catch (GameServicesUnavailable e)
            {
                runtime.Dispatcher.Post(() =>
                {
                    reachable = false;
                    Logs.debug($"Game services: the server is not reachable ({e.Message}); {ReportOutbox.count} reports wait.");
                    failed?.Invoke();
                });
            }
        });
    }
}
