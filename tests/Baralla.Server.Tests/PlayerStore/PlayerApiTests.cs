/*
 * Exercises the server's HTTP endpoints for sign-in, reports, leaderboards and player lookup,
 * checking status codes and bodies as a client sees them. xUnit makes a new instance of the class
 * for each test, so InitializeAsync starts a separate server and client per test and DisposeAsync
 * ends them. SignInAsync and ReportAsync build typed requests on PostAsync, which attaches the
 * player's key, and they throw on a failed status. Tests that expect a refusal therefore call
 * PostAsync or the client directly and read the status themselves.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Baralla.Online.Wire;

namespace Baralla.Server.Tests.PlayerStore;

/// <summary>The game-services API of the real server, over HTTP, on its default SQLite store.</summary>
public sealed class PlayerApiTests : IAsyncLifetime
{
    private RunningServer _server = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync();
        _http = _server.NewHttpClient();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so nothing can still send through it while the server shuts down.
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task SignIn_WithAKey_ThePlayerAndItsStatsUnderTheSameIdEachTime()
    {
        var key = PlayerKeys.New();

        // The name arrives with spaces around it and a control character inside; the assertion on
        // first.Name shows that both are gone from what the server returns.
        var first = await SignInAsync(key, "  Marta\u0007 ");
        var again = await SignInAsync(key, "Marta");
        var other = await SignInAsync(PlayerKeys.New(), "Pau");
        var read = await _http.GetFromJsonAsync<PlayerStats>($"api/player/{first.Id}");

        Assert.Equal(first.Id, again.Id);
        Assert.NotEqual(first.Id, other.Id);
        Assert.Equal("Marta", first.Name);
        Assert.Equal((1500, true, 0, 0, 0), (read!.Rating, read.Provisional, read.Wins, read.Draws, read.Losses));
    }

    /// <summary>
    /// In order: no header, a key that is too short, another scheme than Bearer, and a key with a
    /// character outside the accepted alphabet. Both endpoints must answer each of them with 401.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer short")]
    [InlineData("Basic AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA!")]
    public async Task SignInAndReports_WithoutAWellFormedKey_Unauthorized(string? authorization)
    {
        foreach (var path in new[] { "api/players/me", "api/reports" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(new { }) };
            if (authorization != null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);

            using var reply = await _http.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }
    }

    [Fact]
    public async Task Reports_SentTwice_AppliedOnceAndTheBoardShowsIt()
    {
        var key = PlayerKeys.New();
        var player = await SignInAsync(key, "Joan");
        var batch = new ReportBatch
        {
            Reports =
            [
                new ServiceReport { Id = "a1", Kind = ReportKinds.Score, Target = ServiceTargets.SinglePlayerWins, Value = 12 },
                new ServiceReport { Id = "a2", Kind = ReportKinds.Increment, Target = "ach.win100", Value = 1 },
            ],
        };

        var first = await ReportAsync(key, batch);
        // The batch goes out again with the same ids a1 and a2, which is how the server recognises
        // both reports as already applied.
        var replay = await ReportAsync(key, batch);
        var board = await _http.GetStringAsync($"api/leaderboard?board={ServiceTargets.SinglePlayerWins}&top=10");

        Assert.Equal([ReportOutcomes.Applied, ReportOutcomes.Applied], first.Outcomes.Select(o => o.Outcome));
        Assert.Equal([ReportOutcomes.Duplicate, ReportOutcomes.Duplicate], replay.Outcomes.Select(o => o.Outcome));
        // The raw text is compared rather than a parsed row, so this also fixes the property
        // names, their order and the absence of a provisional mark on this board.
        Assert.Equal($$"""[{"rank":1,"id":"{{player.Id}}","name":"Joan","value":12}]""", board);
    }

    [Fact]
    public async Task Leaderboard_AroundAPlayer_ItsRowAmongTheOthers()
    {
        var keys = Enumerable.Range(0, 3).Select(_ => PlayerKeys.New()).ToArray();
        var ids = new List<string>();
        for (var i = 0; i < keys.Length; i++)
        {
            ids.Add((await SignInAsync(keys[i], $"P{i}")).Id);
            // The report id "s" serves all three players, since ids are told apart per player. The
            // values 10, 9 and 8 put them at ranks 1, 2 and 3 in the order they signed in.
            await ReportAsync(keys[i], new ReportBatch { Reports = [new ServiceReport { Id = "s", Kind = ReportKinds.Score, Target = ServiceTargets.SinglePlayerWins, Value = 10 - i }] });
        }

        var around = await _http.GetFromJsonAsync<LeaderboardRow[]>($"api/leaderboard?board={ServiceTargets.SinglePlayerWins}&around={ids[1]}");
        var nobody = await _http.GetFromJsonAsync<LeaderboardRow[]>($"api/leaderboard?board={ServiceTargets.SinglePlayerWins}&around=nobody");

        Assert.Equal(ids, around!.Select(r => r.Id));
        Assert.Equal([1, 2, 3], around.Select(r => r.Rank));
        Assert.Empty(nobody!);
    }

    /// <summary>
    /// A missing board is answered like an unknown one, with 404. A negative top still gives 200,
    /// while a top that is not a number fails with 400. The quote and spaces in the last path are
    /// plain text of an id that nobody has.
    /// </summary>
    [Theory]
    [InlineData("api/leaderboard?board=coins", HttpStatusCode.NotFound)]
    [InlineData("api/leaderboard", HttpStatusCode.NotFound)]
    [InlineData("api/leaderboard?board=rating&top=-4", HttpStatusCode.OK)]
    [InlineData("api/leaderboard?board=rating&top=many", HttpStatusCode.BadRequest)]
    [InlineData("api/player/0000", HttpStatusCode.NotFound)]
    [InlineData("api/player/'%20OR%201=1", HttpStatusCode.NotFound)]
    public async Task Reads_OfWhatIsNotThere_ClearAnswers(string path, HttpStatusCode expected)
    {
        using var reply = await _http.GetAsync(path);

        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task Requests_TooLargeOrNotJson_RefusedAndTheServerGoesOn()
    {
        var key = PlayerKeys.New();

        using var huge = await PostAsync("api/reports", key, new string('x', 100_000));
        using var garbage = await PostAsync("api/reports", key, "{\"reports\": [1, 2");
        // These 101 reports are small and well formed, and unlocking this target is otherwise
        // accepted, so their number is what earns the 400.
        using var tooMany = await PostAsync("api/reports", key, JsonSerializer.Serialize(new ReportBatch
        {
            Reports = [.. Enumerable.Range(0, 101).Select(i => new ServiceReport { Id = $"r{i}", Kind = ReportKinds.Unlock, Target = "ach.trick8" })],
        }, JsonSerializerOptions.Web));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, garbage.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, tooMany.StatusCode);
        // Checked after the three refusals, to show that none of them stopped the server.
        Assert.Equal("ok", await _http.GetStringAsync("health"));
    }

    private async Task<PlayerStats> SignInAsync(string key, string name)
    {
        using var reply = await PostAsync("api/players/me", key, JsonSerializer.Serialize(new SignInRequest { Name = name }, JsonSerializerOptions.Web));
        // A failed status throws here, so a broken setup step shows up at once and not as a
        // puzzling assertion later.
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<PlayerStats>())!;
    }

    private async Task<ReportReply> ReportAsync(string key, ReportBatch batch)
    {
        using var reply = await PostAsync("api/reports", key, JsonSerializer.Serialize(batch, JsonSerializerOptions.Web));
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<ReportReply>())!;
    }

    /// <summary>
    /// Takes the body as ready text so that a test can send something that is not JSON. The caller
    /// owns the reply and disposes it.
    /// </summary>
    private Task<HttpResponseMessage> PostAsync(string path, string key, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue(PlayerKeys.Scheme, key);
        return _http.SendAsync(request);
    }
}
