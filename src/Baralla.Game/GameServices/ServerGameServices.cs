using Baralla.Diagnostics;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Online.Wire;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>
/// The game services on the game's server, with the local profile kept as before. Signing in opens the
/// profile at once and, when the server answers, the player there (known by its key). Every report goes to
/// the profile and into the <see cref="ReportOutbox"/> in one go; the outbox is sent whenever the
/// server can be reached (at the sign-in, after each report, when a leaderboard opens), and a report leaves
/// it only once the server has answered for it. After a try that found no server the outbox waits a pause
/// (growing while the server stays away) and then tries again by itself; reports made meanwhile only join it. The leaderboards show the server's boards; without a server
/// they show the profile's own scores. Replies arrive on the main thread.
/// </summary>
public sealed class ServerGameServices : IGameServicesClient
{
    private readonly LocalProfileClient _local = new();
    private readonly Func<string> _baseAddress;
    private static readonly TimeSpan FirstRecheck = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LastRecheck = TimeSpan.FromSeconds(5);

    private bool _sending;

    // Seals made by this run that are not in the store's file yet, and when to look at them again.
    private readonly List<string> _sealing = [];
    private TimeSpan _recheck = FirstRecheck;
    private bool _recheckPosted;

    // After the server could not be reached: no try before _pausedUntil (Environment.TickCount64), then one.
    private static readonly TimeSpan LastPause = TimeSpan.FromMinutes(2);
    private readonly TimeSpan _firstPause;
    private TimeSpan _pause;
    private long _pausedUntil;
    private bool _retryPosted;

    public ServerGameServices(Func<string>? baseAddress = null, TimeSpan? firstPause = null)
    {
        _firstPause = _pause = firstPause ?? TimeSpan.FromSeconds(5);
        // Requests run off the main thread, where no runtime is current: the address is this game's, always.
        var runtime = Runtime.Current;
        _baseAddress = baseAddress ?? (runtime == null ? () => MakerServices.BaseAddress : () => MakerServices.BaseAddressOf(runtime));
        Http = new GameServicesHttp(_baseAddress);
    }

    public GameServicesHttp Http { get; }

    /// <summary>The player's public id on the server, once it has answered a sign-in.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>The player as the server last told it.</summary>
    public PlayerStats? Player { get; private set; }

    /// <summary>Whether the last attempt to reach the server got an answer.</summary>
    public bool Reachable { get; private set; }

    /// <summary>Each time a sending of the outbox ends, answered or not.</summary>
    public event Action? OutboxSent;

    public void Activate(bool debugLogging) => _local.Activate(debugLogging);

    public void Authenticate(Action<bool> callback) => _local.Authenticate(ok =>
    {
        callback(ok);
        if (ok)
            Connect();
    });

    public bool IsAuthenticated() => _local.IsAuthenticated();

    public void ShowAllLeaderboards()
    {
        if (IsAuthenticated())
            GlobalLeaderboardsOverlay.Open(this, [ServiceTargets.RatingBoard, .. GameServiceCatalog.Leaderboards.Select(b => b.Id)]);
    }

    public void ShowLeaderboard(string id)
    {
        if (IsAuthenticated() && GameServiceCatalog.Find(id)?.Kind == GameServiceKind.Leaderboard)
            GlobalLeaderboardsOverlay.Open(this, [id, ServiceTargets.RatingBoard]);
    }

    public void ShowAchievements() => _local.ShowAchievements();

    public void reportScore(long score, string id)
    {
        _local.reportScore(score, id);
        queue(id, GameServiceKind.Leaderboard, ReportKinds.Score, score);
    }

    public void Unlock(string id)
    {
        _local.Unlock(id);
        queue(id, GameServiceKind.Achievement, ReportKinds.Unlock, 0);
    }

    public void Increment(string id, int steps)
    {
        _local.Increment(id, steps);
        if (steps > 0)
            queue(id, GameServiceKind.IncrementalAchievement, ReportKinds.Increment, steps);
    }

    /// <summary>Signs in on the server under the player's key and name, then sends what waits;
    /// <paramref name="then"/> runs once the server has answered.</summary>
    public void Connect(Action? then = null)
    {
        var key = PlayerIdentity.GetPlayerKey();
        var name = GamePref.getUsername();
        Run(() => Http.SignInAsync(key, name), stats =>
        {
            PlayerId = stats.Id;
            Player = stats;
            SendOutbox();
            then?.Invoke();
        });
    }

    /// <summary>Sends the sealed reports, and the next ones after each answer, one batch at a time. When none is
    /// sealed, seals what waits and looks again once the seals are in the store's file.</summary>
    public void SendOutbox()
    {
        if (_sending || !IsAuthenticated())
            return;
        if (Environment.TickCount64 < _pausedUntil)
        {
            retryLater();
            return;
        }
        _sealing.RemoveAll(key => !ReportOutbox.OnItsWay(key));
        var batch = ReportOutbox.SealedReports(GameServicesApi.MaxReportsPerBatch);
        if (batch.Count == 0)
        {
            if (_sealing.Count == 0)
                _sealing.AddRange(ReportOutbox.Seal());
            if (_sealing.Count > 0)
                sendLater();
            return;
        }
        _recheck = FirstRecheck;
        _sending = true;
        var key = PlayerIdentity.GetPlayerKey();
        Run(() => Http.ReportAsync(key, batch), reply =>
        {
            _sending = false;
            // Each outcome is final: applied, already there, or refused for good.
            ReportOutbox.Remove([.. reply.Outcomes.Select(o => o.Id)]);
            foreach (var refused in reply.Outcomes.Where(o => o.Outcome == ReportOutcomes.Refused))
                Logs.warn($"Game services: the server refused a report ({refused.Reason}).");
            if (ReportOutbox.Count > 0 && reply.Outcomes.Length > 0)
                SendOutbox();
            else
                OutboxSent?.Invoke();
        }, failed: () =>
        {
            _sending = false;
            _pausedUntil = Environment.TickCount64 + (long)_pause.TotalMilliseconds;
            _pause = _pause * 2 < LastPause ? _pause * 2 : LastPause;
            retryLater();
            OutboxSent?.Invoke();
        });
    }

    // One try of the outbox once the pause is over, whatever is reported meanwhile.
    private void retryLater()
    {
        var runtime = Runtime.Current;
        if (_retryPosted || runtime == null)
            return;
        _retryPosted = true;
        var wait = TimeSpan.FromMilliseconds(Math.Max(1, _pausedUntil - Environment.TickCount64));
        _ = Task.Delay(wait).ContinueWith(_ => runtime.Dispatcher.Post(() =>
        {
            _retryPosted = false;
            SendOutbox();
        }), TaskScheduler.Default);
    }

    // The seals are written by the store's own thread in a moment (later while the file is locked or full).
    private void sendLater()
    {
        var runtime = Runtime.Current;
        if (_recheckPosted || runtime == null)
            return;
        _recheckPosted = true;
        var wait = _recheck;
        _recheck = wait * 2 < LastRecheck ? wait * 2 : LastRecheck;
        _ = Task.Delay(wait).ContinueWith(_ => runtime.Dispatcher.Post(() =>
        {
            _recheckPosted = false;
            SendOutbox();
        }), TaskScheduler.Default);
    }

    private void queue(string id, GameServiceKind kind, string reportKind, long value)
    {
        if (!IsAuthenticated() || GameServiceCatalog.Find(id)?.Kind != kind)
            return;
        ReportOutbox.Add(reportKind, id, value);
        SendOutbox();
    }

    /// <summary>Runs a request off the main thread and hands its answer (or its failure) back to it.</summary>
    internal void Run<T>(Func<Task<T>> request, Action<T> answered, Action? failed = null)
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
                    Reachable = true;
                    // The server is there: the outbox need not wait.
                    _pause = _firstPause;
                    _pausedUntil = 0;
                    answered(result);
                });
            }
            catch (GameServicesUnavailable e)
            {
                runtime.Dispatcher.Post(() =>
                {
                    Reachable = false;
                    Logs.debug($"Game services: the server is not reachable ({e.Message}); {ReportOutbox.Count} reports wait.");
                    failed?.Invoke();
                });
            }
        });
    }
}
