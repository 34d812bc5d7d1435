using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>This device's connection goes during a match: back within the player time the match goes on,
/// and with the service gone for good both tables say so and lead back to the lobby. Apart from the other
/// leaving tests, since these wait for the real timeouts.</summary>
public class ConnectionLostTests
{
    [Fact]
    public async Task A_dropped_connection_that_comes_back_within_the_player_time_keeps_the_match_going()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var anna = new OnlineGame(server.Address, "Anna", 34);
        await using var biel = new OnlineGame(link.Address, "Biel", 35);
        anna.BotPlays();
        biel.BotPlays();
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 4, 30, anna, biel);

        link.Down = true;
        link.Cut();
        OnlineGames.RunUntil(() => biel.Client.IsReconnecting, 10, anna, biel);
        OnlineGames.RunFor(1, anna, biel);
        link.Down = false;
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 90, anna, biel);

        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal(1, mirror.Finished);
    }

    [Fact]
    public async Task When_the_service_goes_away_both_tables_say_the_connection_was_lost()
    {
        // The clients try to come back for as long as the service would have held their seats.
        var server = await RunningServer.StartAsync("--Match:DefaultPlayerTtlMs", "3000");
        await using var anna = new OnlineGame(server.Address, "Anna", 36);
        await using var biel = new OnlineGame(server.Address, "Biel", 37);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 1 && biel.Table!.TrickNumber == 1, 20, anna, biel);

        await server.DisposeAsync();

        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped && biel.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 30, anna, biel);
        foreach (var game in new[] { anna, biel })
        {
            Assert.True(game.Table!.dialogDesconnectatCompany!.ActiveSelf);
            Assert.Equal(game.Do(() => Idioma.getText("connection_lost")), game.Table.textDesconectat!.Text);
        }
        // Back in the lobby the player can try again.
        anna.Do(anna.Table!.OnClicDesconnectarOponent);
        OnlineGames.RunUntil(() => anna.Lobby?.retryButton?.ActiveSelf == true, 20, anna);
    }
}
