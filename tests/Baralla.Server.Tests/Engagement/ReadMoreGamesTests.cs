using Baralla.Diagnostics;
using Baralla.Screens;

namespace Baralla.Server.Tests.Engagement;

/// <summary>The more-games list, read by the game's main screen from the real server.</summary>
[Collection(GameClients.Name)]
public sealed class ReadMoreGamesTests
{
    [Fact]
    public async Task The_main_screen_reads_the_list_and_writes_it_to_the_log_line_by_line()
    {
        var lines = new List<string>();
        var (sink, debug) = (Logs.Sink, Logs.isDebug);
        Logs.Sink = (_, text) =>
        {
            lock (lines)
                lines.Add(text);
        };
        try
        {
            await using var server = await RunningServer.StartAsync();
            var game = new GameOnServer(server, GameOnServer.Local(2026, 3, 14));
            // The list goes to the log as debug lines, which only a game with debug logging writes.
            App.DebugLogging = true;

            game.Open();

            Assert.Contains(game.Web.Asked, a => a == server.Address + "more-games/games.txt");
            var list = File.ReadAllText(Path.Combine(SampleData.Shipped, "more-games", "games.txt")).Split('\n');
            lock (lines)
                Assert.Equal(list, lines.SkipWhile(l => l != list[0]).Take(list.Length));
        }
        finally
        {
            (Logs.Sink, Logs.isDebug) = (sink, debug);
        }
    }
}
