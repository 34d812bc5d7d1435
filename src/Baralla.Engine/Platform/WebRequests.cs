using System.Text;

namespace Baralla.Engine;

/// <summary>GET requests to web services. They run off the main thread; the reply comes back on the main
/// thread through the runtime's dispatcher, between frames, so game code stays single-threaded.</summary>
public interface IWebClient
{
    /// <summary>Starts a GET of <paramref name="url"/>. <paramref name="done"/> runs once, through
    /// <paramref name="dispatcher"/>, whatever happens; a body longer than <paramref name="maxBytes"/> counts as
    /// a failed request.</summary>
    void Get(string url, int maxBytes, MainThreadDispatcher dispatcher, Action<WebReply> done);
}

public enum WebOutcome
{
    /// <summary>A reply with a success status.</summary>
    Success,

    /// <summary>A reply with an error status; its body is still there.</summary>
    HttpError,

    /// <summary>No usable reply: no connection, a time-out, a body over the bound, an address that is not a web address.</summary>
    ConnectionFailure,
}

/// <summary>What a request gave. A connection failure has no body and says why in <see cref="Error"/>.</summary>
public sealed record WebReply(WebOutcome Outcome, int StatusCode, byte[] Body, string Error)
{
    public static WebReply Failed(string error) => new(WebOutcome.ConnectionFailure, 0, [], error);

    /// <summary>The body read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Body);
}

/// <summary>A runtime with no web: every request fails as if there were no connection. It keeps the
/// addresses asked for, for headless runs and tests.</summary>
public sealed class OfflineWebClient : IWebClient
{
    private readonly Lock _lock = new();
    private readonly List<string> _requested = [];

    public IReadOnlyList<string> Requested
    {
        get
        {
            lock (_lock)
                return [.. _requested];
        }
    }

    public void Get(string url, int maxBytes, MainThreadDispatcher dispatcher, Action<WebReply> done)
    {
        lock (_lock)
            _requested.Add(url);
        dispatcher.Post(() => done(WebReply.Failed("this run has no web access")));
    }
}
