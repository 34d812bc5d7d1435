using System.Net.Sockets;
using Baralla.Online.Wire;

namespace Baralla.Desktop;

/// <summary>
/// Where online play finds the match service. With --server, there. Otherwise at the game's default local
/// address: a server already answering there is used (another window on this machine started it, or
/// `dotnet run --project src/Baralla.Server`); when nothing answers, the game loads its own server from beside
/// it and starts it inside its own process (<see cref="ServerLoader"/>), so two windows on one machine meet with
/// no set-up. It is looked for on each new connection: when the window whose server this game used closes, the
/// next try finds nothing there and starts this game's own, so the window that is left plays on.
/// </summary>
public sealed class OnlineEndpoint : IAsyncDisposable
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    private readonly Uri? _explicit;
    private readonly Uri[] _others;
    private readonly Uri _local;
    private readonly string? _playersFile;
    private readonly Lock _gate = new();
    private Task<Uri>? _found;
    private IAsyncDisposable? _embedded;
    private string? _told;

    private readonly string? _serverFolder;

    /// <param name="server">The --server address, or null for the local default.</param>
    /// <param name="localAddress">The local default; tests give a free port in place of the game's own.</param>
    /// <param name="serverFolder">Where the game's own server is; beside the game unless a test says otherwise.</param>
    /// <param name="playersFile">Where the game's own server keeps its players, when this game starts it: in
    /// the data folder of the game, which is writable wherever the game is installed.</param>
    /// <param name="otherServers">More addresses of the --server service, tried in turn when one is lost.</param>
    public OnlineEndpoint(Uri? server, Uri? localAddress = null, string? serverFolder = null, string? playersFile = null, Uri[]? otherServers = null)
    {
        _others = server == null ? [] : otherServers ?? [];
        _playersFile = playersFile;
        _explicit = server;
        _local = localAddress ?? LocalDefault;
        _serverFolder = serverFolder;
    }

    /// <summary>The game's own address on this machine, where it looks for a server and starts its own.</summary>
    public static Uri LocalDefault { get; } = new(MatchHubNames.DefaultServerUrl + "/");

    /// <summary>The service's address: the --server one, or the local default where the game's own starts.</summary>
    public Uri Address => _explicit ?? _local;

    /// <summary>True once this process runs the service itself.</summary>
    public bool RunsEmbeddedServer => _embedded != null;

    /// <summary>The service's address: found anew (and the service started here when none answers) unless this
    /// process runs it or --server names it; those who ask while a search runs share it.</summary>
    public Task<Uri> FindAsync(CancellationToken cancel = default)
    {
        lock (_gate)
        {
            var settled = _explicit != null || _embedded != null;
            if (_found is { IsCompleted: false } || (settled && _found is { IsCompletedSuccessfully: true }))
                return _found;
            return _found = Task.Run(FindOnceAsync, CancellationToken.None);
        }
    }

    /// <summary>Every address of the service, the found one first.</summary>
    public async Task<IReadOnlyList<Uri>> FindAllAsync(CancellationToken cancel = default) => [await FindAsync(cancel).ConfigureAwait(false), .. _others];

    private async Task<Uri> FindOnceAsync()
    {
        if (_explicit != null)
        {
            Tell(_others.Length == 0
                ? $"Online play uses the server at {_explicit} (--server)."
                : $"Online play uses the service at {_explicit}, then {string.Join(", ", _others.Select(o => o.ToString()))} (--server).");
            return _explicit;
        }
        if (await AnswersAsync(_local).ConfigureAwait(false))
        {
            Tell($"Online play uses the server already running at {_local}.");
            return _local;
        }
        try
        {
            string[] args = ["--urls", _local.GetLeftPart(UriPartial.Authority), "--Logging:LogLevel:Default", "Warning"];
            if (_playersFile != null)
                args = [.. args, "--Players:Database", _playersFile];
            _embedded = await ServerLoader.StartAsync(args, _serverFolder).ConfigureAwait(false);
            Tell($"No server answered at {_local}; online play uses the game's own server, started in this process there.");
            return _local;
        }
        catch (ServerNotAvailableException e)
        {
            Tell($"No server answers at {_local} and the game's own cannot start: {e.Message}", error: true);
            throw;
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            // Another window took the address a moment before this one: its server is the one to use, once it
            // answers (it may still be starting).
            if (await AnswersSoonAsync(_local).ConfigureAwait(false))
            {
                Tell($"Online play uses the server another window started at {_local}.");
                return _local;
            }
            Tell($"No server answers at {_local} and none could be started there ({e.Message}).", error: true);
            throw;
        }
    }

    // Each connection looks again; the log says so only when the answer changes.
    private void Tell(string choice, bool error = false)
    {
        if (Interlocked.Exchange(ref _told, choice) == choice)
            return;
        if (error)
            HostLog.Error(choice);
        else
            HostLog.Info(choice);
    }

    private static async Task<bool> AnswersSoonAsync(Uri server)
    {
        for (var i = 0; i < 5; i++)
        {
            if (await AnswersAsync(server).ConfigureAwait(false))
                return true;
            await Task.Delay(200).ConfigureAwait(false);
        }
        return false;
    }

    private static async Task<bool> AnswersAsync(Uri server)
    {
        using var http = new HttpClient { Timeout = ProbeTimeout };
        try
        {
            var reply = await http.GetStringAsync(new Uri(server, "health")).ConfigureAwait(false);
            return reply == "ok";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded == null)
            return;
        await _embedded.DisposeAsync().ConfigureAwait(false);
        _embedded = null;
    }
}
