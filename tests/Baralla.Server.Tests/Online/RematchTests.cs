/*
 * Plays bot-driven matches between two games on a running server and checks what follows the
 * result screen. One test takes both players through two agreed rematches, the other lets an offer
 * lapse. Both go the same way: start the server, seat the pair with Meet, then advance both games
 * together with RunUntil until each shows the expected screen. Offer finds the rematch control in
 * a game's current scene, so it is only called once the finish screen is up.
 */
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>The same two players again from the online result screen, in the same room, on the real server.</summary>
public class RematchTests
{
    [Fact]
    public async Task Three_matches_in_one_room_through_two_rematches_with_the_dealer_alternating_and_each_recorded()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 5);
        await using var biel = new OnlineGame(server.Address, "Biel", 6);
        anna.BotPlays();
        biel.BotPlays();
        var dealers = new List<string>();
        foreach (var game in new[] { anna, biel })
        {
            // Hooked up before Meet, so the first table's opening is caught too. Only the game
            // that is master client as its table opens adds its name, giving one entry per match.
            game.Runtime.Screens.Opened += screen =>
            {
                if (screen == SceneManagerMirot.GameSceneMultiplayer && game.Client.IsMasterClient)
                    dealers.Add(game.Name);
            };
        }

        OnlineGames.Meet(anna, biel);
        var room = anna.Client.CurrentRoom!.Name;
        var results = new List<string>();
        for (var match = 1; match <= 3; match++)
        {
            OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 90, anna, biel);
            // The finish screen alone is not enough: ResultId is read next, so both games must
            // hold a result first.
            OnlineGames.RunUntil(() => anna.Do(() => GameMultiplayer.LastResult) != null && biel.Do(() => GameMultiplayer.LastResult) != null, 10, anna, biel);
            results.Add(anna.Do(() => GameMultiplayer.LastResult!.ResultId));
            // Three matches need only two rematches, so the last result screen is left without an
            // offer.
            if (match == 3)
                break;
            // One asks; the other sees it with the seconds left and agrees by the button, as a person would.
            anna.Do(() => Offer(anna).button!.Click());
            OnlineGames.RunUntil(() => biel.Do(() => Offer(biel).OtherAsked), 10, anna, biel);
            Assert.Contains("Anna", biel.Do(() => Offer(biel).Status!.Text));
            biel.Do(() => Offer(biel).button!.Click());
            OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.GameSceneMultiplayer && biel.Screen == SceneManagerMirot.GameSceneMultiplayer, 10, anna, biel);
            Assert.Equal(room, anna.Client.CurrentRoom?.Name);
        }

        Assert.Equal(["Anna", "Biel", "Anna"], dealers);
        // A result left over from the match before would repeat its id and bring this count below
        // 3.
        Assert.Equal(3, results.Distinct().Count());
        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal((3, 3, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned));
        Assert.Equal((3, 3), (anna.OnlineResults, biel.OnlineResults));
    }

    [Fact]
    public async Task A_rematch_the_other_does_not_agree_to_in_time_takes_both_back_to_the_lobby()
    {
        // The window is cut to 1.5 seconds, so the unanswered offer runs out well within the 15
        // second wait below.
        await using var server = await RunningServer.StartAsync("--Match:RematchWindowMs", "1500");
        await using var anna = new OnlineGame(server.Address, "Anna", 7);
        await using var biel = new OnlineGame(server.Address, "Biel", 8);
        anna.BotPlays();
        biel.BotPlays();
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 90, anna, biel);

        anna.Do(() => Offer(anna).Ask());
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.GameSceneMultiplayerLobby && biel.Screen == SceneManagerMirot.GameSceneMultiplayerLobby, 15, anna, biel);
        OnlineGames.RunUntil(() => !anna.Client.InRoom && !biel.Client.InRoom, 10, anna, biel);
        // Still the one result of the match played; the lapsed offer added none.
        Assert.Equal(1, anna.OnlineResults);
    }

    private static RematchOffer Offer(OnlineGame game) => game.Runtime.Scene.FindObjectOfType<RematchOffer>()!;
}
