/*
 * Asks the notification service over HTTP and checks the JSON list it returns. A message comes
 * back as six strings: id, type, package, text, and two more that may be empty; a game with no
 * message gets an empty list. Tests that need other messages edit a SampleData copy and start the
 * server with its Setting, while the others use the server's default data.
 */
using System.Text.Json;

namespace Baralla.Server.Tests.Engagement;

/// <summary>The notification service over HTTP: what it answers from the operator's message file, and how edits take effect.</summary>
public sealed class NotificationServiceTests : IDisposable
{
    /// <summary>
    /// A fresh copy for each test case, since xUnit creates the class anew each time; Dispose
    /// removes it.
    /// </summary>
    private readonly SampleData _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Returns the body whatever the status, so a caller that cares about the status has to make
    /// the request itself.
    /// </summary>
    private static async Task<string> Ask(HttpClient http, string query) =>
        await (await http.GetAsync("notification?" + query)).Content.ReadAsStringAsync();

    /// <summary>
    /// The language goes out twice, as language and as lang, as the game sends it.
    /// </summary>
    private static string Query(string package, string platform = "Linux", string language = "en") =>
        $"package={package}&platform={platform}&language={language}&lastDialogId=&version=100&lang={language}";

    /// <summary>
    /// The last row has a language for which the English text is expected, and a platform value of
    /// NO that must not keep the welcome away.
    /// </summary>
    [Theory]
    [InlineData("Linux", "en", "Welcome to Baralla! Win matches")]
    [InlineData("Android", "es", "¡Bienvenido a Baralla!")]
    [InlineData("NO", "th", "Welcome to Baralla! Win matches")]
    public async Task Out_of_the_box_the_games_own_package_gets_the_welcome_in_its_language_on_any_platform(string platform, string language, string text)
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();

        var reply = await http.GetAsync("notification?" + Query("net.baralla.game", platform, language));
        var body = await reply.Content.ReadAsStringAsync();

        Assert.True(reply.IsSuccessStatusCode);
        Assert.DoesNotContain('\n', body);
        var fields = JsonSerializer.Deserialize<string[]>(body)!;
        Assert.Equal(["105", "5", "net.baralla.game"], fields[..3]);
        Assert.StartsWith(text, fields[3], StringComparison.Ordinal);
        Assert.Equal(["", ""], fields[4..]);
    }

    [Theory]
    [InlineData("package=net.other.game&platform=Linux&language=en")]
    [InlineData("platform=Linux&language=en")]
    [InlineData("")]
    public async Task A_game_without_a_message_gets_an_empty_list(string query)
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();

        Assert.Equal("[]", await Ask(http, query));
    }

    [Fact]
    public async Task An_operators_edit_takes_effect_at_the_next_request_and_a_broken_one_changes_nothing()
    {
        await using var server = await RunningServer.StartAsync(_data.Setting);
        using var http = server.NewHttpClient();
        var query = Query("net.baralla.game");
        // Asked before the edit, so the server has already answered from the old file and must
        // pick up the new one without a restart.
        Assert.StartsWith("[\"105\",\"5\"", await Ask(http, query), StringComparison.Ordinal);

        _data.MakeCurrent("link");
        Assert.Equal("[\"107\",\"7\",\"net.baralla.game\",\"Baralla news: https://baralla.example/news\",\"news\",\"\"]", await Ask(http, query));

        // Read after the switch to link, so the texts below start from a file that is known to
        // answer with 107.
        var good = File.ReadAllText(_data.MessagesPath);
        foreach (var broken in new[]
                 {
                     good[..(good.Length / 2)],
                     good.Replace("Baralla news:", "Baralla \\\"news\\\":", StringComparison.Ordinal),
                     good.Replace("Baralla news:", "Baralla; news:", StringComparison.Ordinal),
                     good.Replace("\"message\": \"link\"", "\"message\": \"nowhere\"", StringComparison.Ordinal),
                     good.Replace("\"type\": 7", "\"type\": \"seven\"", StringComparison.Ordinal),
                     good.Replace("\"picture\": \"news\"", "\"picture\": \"../notifications\"", StringComparison.Ordinal),
                 })
        {
            _data.WriteMessages(broken);
            // The answer has to stay the last good message. After the file is cut in half, for
            // example, it can't be parsed, yet 107 is still returned rather than an empty list or
            // an error.
            Assert.StartsWith("[\"107\",\"7\"", await Ask(http, query), StringComparison.Ordinal);
        }

        // A missing file is treated differently from a broken one: the last good message is
        // dropped and the list is empty.
        File.Delete(_data.MessagesPath);
        Assert.Equal("[]", await Ask(http, query));
    }

    [Theory]
    [InlineData("Android", "es", "a")]
    [InlineData("Linux", "ES", "b")]
    [InlineData("Linux", "ca", "c")]
    public async Task The_first_rule_that_matches_the_platform_and_language_chooses_the_message(string platform, string language, string id)
    {
        // The rules are tried in order, and a rule without a platform or language accepts any.
        // Android with es fits all three and gets a, the first. Linux with ES fails the platform
        // of a and gets b, so case doesn't matter. Linux with ca is left with c.
        _data.WriteMessages("""
            { "current": [
                { "package": "p.q", "platform": "android", "message": "a" },
                { "package": "p.q", "language": "es", "message": "b" },
                { "package": "p.q", "message": "c" } ],
              "messages": {
                "a": { "id": "a", "type": 5, "package": "p.q", "text": "A" },
                "b": { "id": "b", "type": 5, "package": "p.q", "text": { "es": "B", "en": "Bee" } },
                "c": { "id": "c", "type": 5, "package": "p.q", "text": { "en": "C" } } } }
            """);
        await using var server = await RunningServer.StartAsync(_data.Setting);
        using var http = server.NewHttpClient();

        var fields = JsonSerializer.Deserialize<string[]>(await Ask(http, Query("p.q", platform, language)))!;

        Assert.Equal(id, fields[0]);
        // A language without its own text gets the English one.
        Assert.Equal(id switch { "a" => "A", "b" => "B", _ => "C" }, fields[3]);
    }
}
