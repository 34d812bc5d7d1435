using System.Text.Json;
using Baralla.Online.Wire;
using Baralla.Server.Match;

namespace Baralla.Server.Players;

/// <summary>
/// The game-services API over HTTP: signing in with a player key, reporting achievements and scores, and
/// reading the boards and a player's record. What a request says about its player is read from the key
/// alone; names are cleaned as the match service cleans them; bodies are read up to a limit.
/// </summary>
internal static class PlayerApi
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static RouteGroupBuilder Map(WebApplication app)
    {
        var api = app.MapGroup("");
        api.MapPost(GameServicesApi.SignIn, SignInAsync);
        api.MapPost(GameServicesApi.Reports, ReportAsync);
        api.MapGet(GameServicesApi.Leaderboard, LeaderboardAsync);
        api.MapGet(GameServicesApi.Player + "/{id}", PlayerAsync);
        return api;
    }

    private static async Task<IResult> SignInAsync(HttpContext http, IPlayerStore store, PlayerOptions options, MatchOptions match)
    {
        if (KeyHash(http) is not { } keyHash)
            return NoKey();
        var (request, problem) = await ReadAsync<SignInRequest>(http, options).ConfigureAwait(false);
        if (problem != null)
            return problem;
        var name = MatchNames.Nickname(request?.Name, match.MaxNicknameLength);
        var player = await store.SignInAsync(keyHash, name, http.RequestAborted).ConfigureAwait(false);
        return Results.Json(player.ToStats(), Json);
    }

    private static async Task<IResult> ReportAsync(HttpContext http, IPlayerStore store, PlayerOptions options)
    {
        if (KeyHash(http) is not { } keyHash)
            return NoKey();
        var (batch, problem) = await ReadAsync<ReportBatch>(http, options).ConfigureAwait(false);
        if (problem != null)
            return problem;
        var reports = batch?.Reports ?? [];
        if (reports.Length > GameServicesApi.MaxReportsPerBatch || reports.Any(r => r == null))
            return Error(StatusCodes.Status400BadRequest, $"a batch holds 1 to {GameServicesApi.MaxReportsPerBatch} reports");
        // Reports may come before the player ever signed in (made offline, sent at the next start).
        var player = await store.SignInAsync(keyHash, "", http.RequestAborted).ConfigureAwait(false);
        var outcomes = await store.ApplyReportsAsync(player.Id, reports, CancellationToken.None).ConfigureAwait(false);
        return Results.Json(new ReportReply { Outcomes = outcomes }, Json);
    }

    private static async Task<IResult> LeaderboardAsync(HttpContext http, IPlayerStore store, string? board, int? top, string? around)
    {
        if (!ServiceTargets.IsBoard(board))
            return Error(StatusCodes.Status404NotFound, $"boards: {string.Join(", ", ServiceTargets.Boards)}");
        IReadOnlyList<LeaderboardRow> rows = around != null
            ? await store.AroundAsync(board!, around, GameServicesApi.AroundEachSide, http.RequestAborted).ConfigureAwait(false)
            : await store.TopAsync(board!, Math.Clamp(top ?? 50, 1, GameServicesApi.MaxTop), http.RequestAborted).ConfigureAwait(false);
        return Results.Json(rows, Json);
    }

    private static async Task<IResult> PlayerAsync(HttpContext http, IPlayerStore store, string id)
    {
        var player = await store.FindAsync(id, http.RequestAborted).ConfigureAwait(false);
        return player == null ? Error(StatusCodes.Status404NotFound, "no such player") : Results.Json(player.ToStats(), Json);
    }

    /// <summary>The hash of the key in the Authorization header, or null when there is no well-formed key.</summary>
    private static string? KeyHash(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        var prefix = PlayerKeys.Scheme + " ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? PlayerKeyHash.Of(header[prefix.Length..].Trim()) : null;
    }

    /// <summary>Reads a JSON body of at most the configured size; an empty body is null.</summary>
    private static async Task<(T? Body, IResult? Problem)> ReadAsync<T>(HttpContext http, PlayerOptions options) where T : class
    {
        if (http.Request.ContentLength > options.MaxRequestBytes)
            return (null, Error(StatusCodes.Status413PayloadTooLarge, $"a request body is at most {options.MaxRequestBytes} bytes"));
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > options.MaxRequestBytes)
                return (null, Error(StatusCodes.Status413PayloadTooLarge, $"a request body is at most {options.MaxRequestBytes} bytes"));
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
            return (null, null);
        try
        {
            return (JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Json), null);
        }
        catch (JsonException)
        {
            return (null, Error(StatusCodes.Status400BadRequest, "the body is not the expected JSON"));
        }
    }

    private static IResult NoKey() => Error(StatusCodes.Status401Unauthorized, "a request for a player carries its key: Authorization: Bearer KEY");

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, Json, statusCode: status);
}
