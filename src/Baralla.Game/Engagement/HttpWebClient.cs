using Baralla.Engine;

namespace Baralla.Engagement;

/// <summary>
/// The game's one HTTP client. Every request has a time limit and a bound on what it reads, so a slow or
/// runaway server costs nothing but a skipped feature; the reply reaches the game on its main thread.
/// </summary>
public sealed class HttpWebClient(TimeSpan timeout) : IWebClient
{
    /// <summary>The longest a request of the game may take, from connecting to the last byte of the body.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    // Made at the first request that reaches a server: the HTTP stack (and the TLS one it brings) costs
    // memory and start-up, and a game whose services are answered on this machine never needs it.
    private static HttpClient? s_http;

    private static HttpClient Http => LazyInitializer.EnsureInitialized(ref s_http, static () => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    public static HttpWebClient Shared { get; } = new(DefaultTimeout);

    public TimeSpan Timeout { get; } = timeout;

    public void Get(string url, int maxBytes, MainThreadDispatcher dispatcher, Action<WebReply> done) =>
        _ = Task.Run(async () =>
        {
            var reply = await FetchAsync(url, maxBytes).ConfigureAwait(false);
            dispatcher.Post(() => done(reply));
        });

    /// <summary>Runs one request to its end; never throws.</summary>
    public async Task<WebReply> FetchAsync(string url, int maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return WebReply.Failed($"'{url}' is not a web address");
        using var limit = new CancellationTokenSource(Timeout);
        try
        {
            if (await LocalAddress.RefusedAsync(uri, limit.Token).ConfigureAwait(false) is { } refused)
                return WebReply.Failed(refused);
            return await FetchOverHttpAsync(uri, maxBytes, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return WebReply.Failed($"no reply within {Timeout.TotalSeconds:0.###} s");
        }
    }

    // A method of its own, so that the HTTP stack's types are loaded only once a request goes to a server.
    private static async Task<WebReply> FetchOverHttpAsync(Uri uri, int maxBytes, CancellationToken cancel)
    {
        try
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > maxBytes)
                return WebReply.Failed($"the reply of {response.Content.Headers.ContentLength} bytes is over the limit of {maxBytes}");
            var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var body = await ReadBoundedAsync(stream, maxBytes, cancel).ConfigureAwait(false);
                if (body == null)
                    return WebReply.Failed($"the reply is over the limit of {maxBytes} bytes");
                var outcome = response.IsSuccessStatusCode ? WebOutcome.Success : WebOutcome.HttpError;
                return new WebReply(outcome, (int)response.StatusCode, body, outcome == WebOutcome.Success ? "" : response.ReasonPhrase ?? "");
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebReply.Failed(e.Message);
        }
    }

    // Null when the body goes past the bound.
    private static async Task<byte[]?> ReadBoundedAsync(Stream stream, int maxBytes, CancellationToken cancel)
    {
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0)
                return body.ToArray();
            if (body.Length + n > maxBytes)
                return null;
            body.Write(buffer, 0, n);
        }
    }
}
