using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Maker;

namespace Baralla.Desktop;

/// <summary>
/// The game's web requests when the maker's services are the local default address. A server answering
/// there answers them (another window's, or one the maker runs while editing its messages); when nothing
/// listens, the same services are answered in this process from the sample data of the server that ships
/// beside the game, so the notification and the more-games list need neither the server nor its assemblies,
/// which load only for online play.
/// </summary>
public sealed class LocalMakerWeb(HttpWebClient http, Uri site) : IWebClient
{
    private readonly Lazy<MakerSite> _local = new(() => MakerSite.Over(Path.Combine(ServerLoader.Folder, "Data")));

    public void Get(string url, int maxBytes, MainThreadDispatcher dispatcher, Action<WebReply> done) =>
        _ = Task.Run(async () =>
        {
            var reply = await http.FetchAsync(url, maxBytes).ConfigureAwait(false);
            if (reply.Outcome == WebOutcome.ConnectionFailure && AnswerHere(url, maxBytes) is { } here)
                reply = here;
            dispatcher.Post(() => done(reply));
        });

    /// <summary>The in-process answer to an address of the local site; null for any other address.</summary>
    public WebReply? AnswerHere(string url, int maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsUnderSite(uri))
            return null;
        var root = site.AbsolutePath.TrimEnd('/');
        var (status, body) = _local.Value.Answer(uri.AbsolutePath[root.Length..], uri.Query);
        if (body.Length > maxBytes)
            return WebReply.Failed($"the reply is over the limit of {maxBytes} bytes");
        return status == MakerSite.Ok
            ? new WebReply(WebOutcome.Success, status, body, "")
            : new WebReply(WebOutcome.HttpError, status, body, status == MakerSite.NotFound ? "Not Found" : "Bad Request");
    }

    private bool IsUnderSite(Uri uri) =>
        uri.Scheme == site.Scheme && uri.IdnHost == site.IdnHost && uri.Port == site.Port
        && uri.AbsolutePath.StartsWith(site.AbsolutePath.TrimEnd('/') + "/", StringComparison.Ordinal);
}
