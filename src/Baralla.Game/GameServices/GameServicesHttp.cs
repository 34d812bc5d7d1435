using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Baralla.Engine;
using Baralla.Online.Wire;

namespace Baralla.GameServices;

/// <summary>The game-services API of the game's server over HTTP: the player's key in the Authorization
/// header, JSON bodies. Every failure (no server, a timeout, an error status, an unreadable body) is one
/// <see cref="GameServicesUnavailable"/>.</summary>
public sealed class GameServicesHttp(Func<string> baseAddress)
{
    // Made at the first request that reaches a server (see LocalAddress).
    private static HttpClient? s_http;
    private static JsonSerializerOptions? s_json;

    private static HttpClient Http => LazyInitializer.EnsureInitialized(ref s_http, static () => new HttpClient { Timeout = TimeSpan.FromSeconds(10) });

    private static JsonSerializerOptions Json => LazyInitializer.EnsureInitialized(ref s_json, static () => new JsonSerializerOptions(JsonSerializerDefaults.Web));

    public Task<PlayerStats> SignInAsync(string key, string name) =>
        sendAsync<PlayerStats>("POST", GameServicesApi.SignIn, key, new SignInRequest { Name = name });

    public Task<ReportReply> ReportAsync(string key, IReadOnlyList<ServiceReport> reports) =>
        sendAsync<ReportReply>("POST", GameServicesApi.Reports, key, new ReportBatch { Reports = [.. reports] });

    public Task<LeaderboardRow[]> TopAsync(string board, int top) =>
        sendAsync<LeaderboardRow[]>("GET", $"{GameServicesApi.Leaderboard}?board={Uri.EscapeDataString(board)}&top={top}", null, null);

    public Task<LeaderboardRow[]> AroundAsync(string board, string playerId) =>
        sendAsync<LeaderboardRow[]>("GET", $"{GameServicesApi.Leaderboard}?board={Uri.EscapeDataString(board)}&around={Uri.EscapeDataString(playerId)}", null, null);

    private async Task<T> sendAsync<T>(string method, string path, string? key, object? body)
    {
        var address = baseAddress().TrimEnd('/') + path;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                if (await LocalAddress.RefusedAsync(uri, limit.Token).ConfigureAwait(false) is { } refused)
                    throw new GameServicesUnavailable($"{address}: {refused}");
            }
            catch (OperationCanceledException e)
            {
                throw new GameServicesUnavailable($"{address}: {e.Message}");
            }
        }
        return await overHttpAsync<T>(method, address, key, body).ConfigureAwait(false);
    }

    // A method of its own, so that the HTTP and JSON stacks' types are loaded only once a request goes to a server.
    private static async Task<T> overHttpAsync<T>(string method, string address, string? key, object? body)
    {
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), address);
            if (key != null)
                request.Headers.Authorization = new AuthenticationHeaderValue(PlayerKeys.Scheme, key);
            if (body != null)
                request.Content = JsonContent.Create(body, body.GetType(), options: Json);
            using var reply = await Http.SendAsync(request).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                throw new GameServicesUnavailable($"{address} answered {(int)reply.StatusCode}");
            return await reply.Content.ReadFromJsonAsync<T>(Json).ConfigureAwait(false)
                ?? throw new GameServicesUnavailable($"{address} answered nothing");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException)
        {
            throw new GameServicesUnavailable($"{address}: {e.Message}");
        }
    }
}

/// <summary>The game's server could not be reached, or did not answer as it should.</summary>
public sealed class GameServicesUnavailable(string message) : Exception(message);
