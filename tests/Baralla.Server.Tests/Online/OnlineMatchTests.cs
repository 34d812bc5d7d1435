using Baralla.Match;
using Baralla.Online;
using Baralla.Shell;

namespace Baralla.Server.Tests.Online;

[Collection(Engagement.GameClients.Name)]
public class OnlineMatchTests
{
    [Fact]
    public async Task Two_players_meet_in_the_lobby_and_play_a_whole_match()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", seed: 3);
        await using var biel = new OnlineGame(server.Address, "Biel", seed: 4);
        anna.BotPlays();
        biel.BotPlays();

        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 60, anna, biel);

        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal((1, 1, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned));
        anna.Runtime.MakeCurrent();
        var (annaWon, annaLost) = (GameMultiplayer.cartesGuanyadesJugador1!.ToList(), GameMultiplayer.cartesGuanyadesJugador2!.ToList());
        biel.Runtime.MakeCurrent();
        Assert.Equal(annaWon, GameMultiplayer.cartesGuanyadesJugador2);
        Assert.Equal(annaLost, GameMultiplayer.cartesGuanyadesJugador1);
        Assert.Equal(48, annaWon.Count + annaLost.Count);
    }
}
