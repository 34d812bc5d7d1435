/*
 * Turns each game-services call into one HTTP request and hands back the decoded JSON reply. The
 * four public methods only choose verb, path, key and body; sendAsync does the rest for them all.
 * Sign-in and reports post with the player's key, while both leaderboard reads go out without key
 * or body. Callers share one client and one set of JSON options, and no call depends on an earlier
 * one.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Baralla.Online.Wire;

namespace Baralla.Progress;

/// <summary>The game-services API of the game's server over HTTP: the player's key in the Authorization
/// header, JSON bodies. Every failure (no server, a timeout, an error status, an unreadable body) is one
/// <see cref="GameServicesUnavailable"/>.</summary>
public sealed class GameServicesHttp(Func<string> baseAddress)
{
    /// <summary>
    /// Shared by all instances so connections are reused; running past the ten seconds surfaces as
    /// TaskCanceledException, which sendAsync translates.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public Task<PlayerStats> signInAsync(string key, string name) =>
        sendAsync<PlayerStats>(HttpMethod.Post, GameServicesApi.SignIn, key, new SignInRequest { Name = name });

    public Task<ReportReply> reportAsync(string key, IReadOnlyList<ServiceReport> reports) =>
        sendAsync<ReportReply>(HttpMethod.Post, GameServicesApi.Reports, key, new ReportBatch { Reports = [.. reports] });

    /// <summary>
    /// Escaping keeps the board a single query value: "a&amp;b" is sent as "a%26b".
    /// </summary>
    public Task<LeaderboardRow[]> topAsync(string board, int top) =>
        sendAsync<LeaderboardRow[]>(HttpMethod.Get, $"{GameServicesApi.Leaderboard}?board={Uri.EscapeDataString(board)}&top={top}", null, null);

    public Task<LeaderboardRow[]> aroundAsync(string board, string playerId) =>
        sendAsync<LeaderboardRow[]>(HttpMethod.Get, $"{GameServicesApi.Leaderboard}?board={Uri.EscapeDataString(board)}&around={Uri.EscapeDataString(playerId)}", null, null);

    private async Task<T> sendAsync<T>(HttpMethod method, string path, string? key, object? body)
    {
        // The base is asked for on every call, so a changed address applies from the next request.
        var address = baseAddress().TrimEnd('/') + path;
        try
        {
            using var request = new HttpRequestMessage(method, address);
            if (key != null)
                request.Headers.Authorization = new AuthenticationHeaderValue(PlayerKeys.Scheme, key);
            if (body != null)
                request.Content = JsonContent.Create(body, body.GetType(), options: Json);
            using var reply = await Http.SendAsync(request).ConfigureAwait(false);
            // The catch filter below does not list this exception, so it leaves with the status in
            // its message intact.
            if (!reply.IsSuccessStatusCode)
                throw new GameServicesUnavailable($"{address} answered {(int)reply.StatusCode}");
            // A body of JSON null ends in this throw; an empty body raises JsonException and goes
            // through the catch.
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
