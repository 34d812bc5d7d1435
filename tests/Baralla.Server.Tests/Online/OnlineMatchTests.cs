/*
 * Plays matches between two headless games on a real server and checks that both tables, their
 * transcripts and the server tell the same story. Each device is seat 1 on its own table, so
 * comparing them swaps the seats: 3 - seat turns 1 into 2 and 2 into 1. Meet takes both games
 * through the lobby to a table, so the starter and a prepared deck have to be set before it. A
 * game left out of RunUntil stands still, and some tests use that to let messages pile up for it.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Server.Tests.Online;

/// <summary>Two whole games in this process, each with its own client, meeting on the real server.</summary>
public class OnlineMatchTests
{
    /// <summary>
    /// The two rows differ in bot, animation speed and store, so the same checks cover the default
    /// store and Postgres.
    /// </summary>
    [Theory]
    [InlineData(3, 4, BotBrain.normal, AnimationSpeed.Instant, false)]
    [InlineData(11, 12, BotBrain.random, AnimationSpeed.Fast, true)]
    public async Task Two_players_meet_in_the_lobby_and_play_a_whole_match_that_both_tell_alike(int seedA, int seedB, BotBrain brain, AnimationSpeed speed, bool postgres)
    {
        await using var server = await RunningServer.StartAsync(postgres ? await RunningServer.PostgresStoreAsync() : []);
        await using var anna = new OnlineGame(server.Address, "Anna", seedA, speed);
        await using var biel = new OnlineGame(server.Address, "Biel", seedB, speed);
        anna.BotPlays(brain);
        biel.BotPlays(brain);

        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 90, anna, biel);

        // Each device ignored the copy of its own messages that the service sends back: had it not, its
        // table would have played its own cards again and gone out of step.
        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        // One match is found in both transcripts and finished in both, with none abandoned or told
        // by one side alone.
        Assert.Equal((1, 1, 0, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned, mirror.Alone));
        // The first event describes the match, with its mode, bot and deck, and the last one holds
        // the result.
        var match = anna.Events()[0];
        Assert.Equal("online", match.GetProperty("mode").GetString());
        Assert.Equal(brain.ToString(), match.GetProperty("bot").GetString());

        // These static members have a separate value for each game, and Do selects whose is read.
        // The lists are copied inside it so that they can be compared from outside.
        var (annaWon, annaLost) = anna.Do(() => (GameMultiplayer.cartesGuanyadesJugador1!.ToList(), GameMultiplayer.cartesGuanyadesJugador2!.ToList()));
        biel.Do(() =>
        {
            Assert.Equal(annaWon, GameMultiplayer.cartesGuanyadesJugador2);
            Assert.Equal(annaLost, GameMultiplayer.cartesGuanyadesJugador1);
        });
        // The whole deck of 48 has been won, so no card was lost or counted twice between the two
        // piles.
        Assert.Equal(48, annaWon.Count + annaLost.Count);
        var result = anna.Events()[^1];
        // The points are counted again from the cards won, and the two totals must share out the
        // 120 in the deck.
        Assert.Equal(Puntuacio.recomptePunts(annaWon), result.GetProperty("points1").GetInt32());
        Assert.Equal(120, result.GetProperty("points1").GetInt32() + result.GetProperty("points2").GetInt32());
        // The result screen counts the online match, on each device once.
        Assert.Equal((1, 1), (anna.OnlineResults, biel.OnlineResults));
        Assert.Equal("Biel", anna.Do(GamePref.getUserVsName));
        Assert.Equal("Anna", biel.Do(GamePref.getUserVsName));

        // The server refereed the same match, stored it once and rated both from its own count.
        OnlineGames.RunUntil(() => anna.Do(() => GameMultiplayer.LastResult) != null && biel.Do(() => GameMultiplayer.LastResult) != null, 10, anna, biel);
        // The server's result may come after the finish screen, which is why it was awaited first.
        var (annaResult, bielResult) = (anna.Do(() => GameMultiplayer.LastResult)!, biel.Do(() => GameMultiplayer.LastResult)!);
        var (points1, points2) = (result.GetProperty("points1").GetInt32(), result.GetProperty("points2").GetInt32());
        Assert.Equal(annaResult.ResultId, bielResult.ResultId);
        Assert.Equal((points1, points2), (annaResult.Points, annaResult.OpponentPoints));
        Assert.Equal((points2, points1), (bielResult.Points, bielResult.OpponentPoints));
        // Sign gives 1 for a win, 0 for a draw and -1 for a loss, seen from Anna's side.
        Assert.Equal(Math.Sign(points1 - points2), annaResult.Outcome);
        Assert.Equal(-annaResult.Outcome, bielResult.Outcome);
        // Both players are new and rated alike, so the changes mirror each other: the winner gains
        // 162 on 1500, the loser drops 162, and a draw leaves both where they were.
        var expected = annaResult.Outcome switch { 1 => (1662, 1338), -1 => (1338, 1662), _ => (1500, 1500) };
        Assert.Equal(expected, (annaResult.RatingAfter, bielResult.RatingAfter));
        using var http = server.NewHttpClient();
        var board = await http.GetFromJsonAsync<Baralla.Online.Wire.LeaderboardRow[]>("api/leaderboard?board=rating&top=10");
        // Exactly two rows are expected, so the store must hold no other rated players when the
        // test begins.
        Assert.Equal(2, board!.Length);
        foreach (var (game, mine) in new[] { (anna, annaResult), (biel, bielResult) })
        {
            var stats = (await http.GetFromJsonAsync<Baralla.Online.Wire.PlayerStats>($"api/player/{game.Client.LocalPlayer.Id}"))!;
            Assert.Equal((1, mine.Outcome == 1 ? 1 : 0, mine.Outcome == 0 ? 1 : 0, mine.Outcome == -1 ? 1 : 0), (stats.Games, stats.Wins, stats.Draws, stats.Losses));
            Assert.Equal(mine.RatingAfter, stats.Rating);
            // The new rating must also reach the player's own client, not just the stored
            // statistics.
            Assert.Equal(mine.RatingAfter, game.Client.LocalPlayer.Rating);
            Assert.Contains(board, row => row.Id == stats.Id && row.Value == stats.Rating && row.Name == game.Name);
        }
    }

    // Each device drives its own match state from the deck message and the plays; seat for seat (each device
    // is seat 1 on its own table) the two tell one match.
    [Fact]
    public async Task Both_devices_follow_one_match_state_seat_for_seat()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 21);
        await using var biel = new OnlineGame(server.Address, "Biel", 22);
        anna.BotPlays(BotBrain.random);
        biel.BotPlays(BotBrain.random);

        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table?.State is { IsOver: true } && biel.Table?.State is { IsOver: true }, 90, anna, biel);

        // Copies are taken so that the two states can be compared outside the games they belong
        // to.
        var annas = anna.Do(() => anna.Table!.State!.Copy());
        var biels = biel.Do(() => biel.Table!.State!.Copy());
        Assert.Equal(annas.Won(1), biels.Won(2));
        Assert.Equal(annas.Won(2), biels.Won(1));
        Assert.Equal(annas.Turned, biels.Turned);
        // Each of the 48 cards is played once, so a shorter history has lost a play. It may be
        // longer, as an exchange of the 7 is not a play.
        Assert.True(annas.History.Count >= 48);
        // Only Seat and Leader are swapped. The records compare by value, so the rest of each
        // entry must match as it stands, and in the same order.
        Assert.Equal(annas.History.Select(e => e with { Seat = 3 - e.Seat, Leader = 3 - e.Leader }), biels.History);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task The_dealers_starter_leads_on_its_table_and_the_other_way_on_the_other(int starter)
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 5);
        await using var biel = new OnlineGame(server.Address, "Biel", 6);
        anna.DealerLeads(starter);

        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 1 && biel.Table!.TrickNumber == 1, 20, anna, biel);

        // Anna made the room, so she is its master and deals.
        Assert.True(anna.Client.IsMasterClient);
        Assert.Equal(starter, anna.Table!.jugadorComenca);
        // Starter 1 on Anna's table is 2 on Biel's, and the other way round.
        Assert.Equal(3 - starter, biel.Table!.jugadorComenca);
        var draws = anna.Events().Where(e => e.GetProperty("ev").GetString() == "draw").ToList();
        // Three cards for each of the two players, dealt before the first trick.
        Assert.Equal(6, draws.Count);
        // The leader gets the top of the stock (the deck's last card) first.
        var deck = anna.Events()[0].GetProperty("deck").EnumerateArray().ToList();
        Assert.Equal(starter, draws[0].GetProperty("player").GetInt32());
        // The raw JSON is compared, so the test does not depend on how a card is written.
        Assert.Equal(deck[^1].GetRawText(), draws[0].GetProperty("card").GetRawText());
        Assert.Equal(starter == 1 ? GameMultiplayer.Phase.LocalLead : GameMultiplayer.Phase.OpponentLead, anna.Table.CurrentPhase);
        Assert.Equal(starter == 1 ? GameMultiplayer.Phase.OpponentLead : GameMultiplayer.Phase.LocalLead, biel.Table.CurrentPhase);
        // The start of the match closes and hides the room, so nobody else can come in or see it
        // listed. A player's time to live is 60,000 ms, one minute.
        Assert.True(anna.Client.CurrentRoom is { IsOpen: false, IsVisible: false, PlayerTtl: 60_000, EmptyRoomTtl: 0 });
    }

    // Anna deals and leads with the 7 of trumps in her hand, the turned card a 1.
    private static readonly List<Card> SevenToGive = Decks.Dealing(Decks.C(1, 1),
        [Decks.C(1, 7), Decks.C(2, 4), Decks.C(3, 12)], [Decks.C(2, 2), Decks.C(4, 5), Decks.C(4, 11)]);

    [Fact]
    public async Task A_lead_and_an_exchange_that_come_while_the_other_device_still_deals_wait_for_its_deal()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 7);
        await using var biel = new OnlineGame(server.Address, "Biel", 8);
        anna.DealerLeads(1);
        // NextDeck belongs to one game, so it is set through Do on the dealer's side, and before
        // the meeting that leads to the deal.
        anna.Do(() => GameMultiplayer.NextDeck = SevenToGive);
        OnlineGames.Meet(anna, biel);
        // Stops in the frame where Biel's deal is first seen, as the rest depends on his being
        // held there.
        OnlineGames.RunUntil(() => biel.Table!.CurrentPhase == GameMultiplayer.Phase.Dealing, 10, anna, biel);

        // Anna deals on, gives her 7 for the turned 1 and leads with it, while Biel's frames stand still just
        // after his deal began.
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.LocalLead, 20, anna);
        var table = anna.Table!;
        var seven = table.maJugador1.Single(p => table.IsSevenOfTrumps(p.card));
        Assert.True(anna.Do(() => table.ExchangeByKey(seven)));
        // The variable is the piece in the hand, not the card's value. The exchange changes the
        // card it carries, so the same piece now holds the 1 and is the one led below.
        Assert.Equal(Decks.C(1, 1), seven.card);
        anna.Do(() => table.ButtonClickCard(seven));
        // Gives both messages time to reach Biel, whose single Tick then takes them in.
        OnlineGames.RunFor(0.3, anna);
        biel.Tick();
        Assert.Equal(GameMultiplayer.Phase.Dealing, biel.Table!.CurrentPhase);
        // The exchange and the lead are both held back, in the order they came. Applied during the
        // deal, they would act on a hand that is not complete.
        Assert.Equal(2, biel.Table.WaitingMessages);

        OnlineGames.RunUntil(() => biel.Table.CurrentPhase == GameMultiplayer.Phase.LocalAnswer, 20, anna, biel);
        Assert.Equal(0, biel.Table.WaitingMessages);
        Assert.Equal(Decks.C(1, 1), biel.Table.carta1Tirada!.card);
        Assert.Equal(Decks.C(1, 7), biel.Table.cartaTrumfo!.card);
        // The place of the card that was led is left out, and the other two must match position
        // for position. Anna's hand is maJugador2 on Biel's table.
        var kept = Enumerable.Range(0, 3).Where(i => table.maJugador1[i] != seven).ToList();
        Assert.Equal(kept.Select(i => table.maJugador1[i].card), kept.Select(i => biel.Table.maJugador2[i].card));
        // The exchange is told once in Biel's transcript, and as player 2's, although it waited
        // for the deal.
        var exchange = Assert.Single(biel.Events(), e => e.GetProperty("ev").GetString() == "exchange");
        Assert.Equal(2, exchange.GetProperty("player").GetInt32());
        Assert.True(TranscriptMirror.Compare(anna.Lines(), biel.Lines()).Mirrored);
    }

    [Fact]
    public async Task The_other_table_shows_an_exchange_by_drop_after_changing_the_cards_and_the_lead_waits_for_it()
    {
        await using var server = await RunningServer.StartAsync();
        // At normal speed the exchange takes several frames to show, so a lead can arrive in the
        // middle of it.
        await using var anna = new OnlineGame(server.Address, "Anna", 9, AnimationSpeed.Normal);
        await using var biel = new OnlineGame(server.Address, "Biel", 10, AnimationSpeed.Normal);
        anna.DealerLeads(1);
        anna.Do(() => GameMultiplayer.NextDeck = SevenToGive);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.LocalLead && biel.Table!.CurrentPhase == GameMultiplayer.Phase.OpponentLead, 30, anna, biel);
        var table = anna.Table!;
        var seven = table.maJugador1.Single(p => table.IsSevenOfTrumps(p.card));
        // The place in the hand is the same on both tables, so it finds the exchanged card on
        // Biel's.
        var position = table.maJugador1.IndexOf(seven);

        // Here the 7 is given by dropping it on the trump's zone, the other way in besides
        // ExchangeByKey.
        anna.Do(() => table.DropZoneTrunfo!.DropCard(seven.Node));
        anna.Do(() => table.ButtonClickCard(seven));
        // Biel's frames wait until both of Anna's messages have come, so that one frame takes them in.
        OnlineGames.RunUntil(() => biel.Runtime.Dispatcher.PendingCount >= 2, 10, anna);
        OnlineGames.RunFor(0.2, anna);
        biel.Tick();
        Assert.True(biel.Table!.IsExchanging);

        // The cards changed places at once; the lead that came just after waits for the exchange to be shown.
        Assert.Equal(Decks.C(1, 1), biel.Table!.maJugador2[position].card);
        Assert.Equal(Decks.C(1, 7), biel.Table.cartaTrumfo!.card);
        Assert.Equal(GameMultiplayer.Phase.OpponentLead, biel.Table.CurrentPhase);
        // Just the lead is waiting. The exchange has already changed the cards and is still being
        // shown, whereas during a deal both messages wait.
        Assert.Equal(1, biel.Table.WaitingMessages);
        OnlineGames.RunUntil(() => biel.Table.CurrentPhase == GameMultiplayer.Phase.LocalAnswer, 10, anna, biel);
        Assert.False(biel.Table.IsExchanging);
        Assert.Equal(Decks.C(1, 1), biel.Table.carta1Tirada!.card);
    }

    [Fact]
    public async Task The_keys_give_the_7_and_play_a_card_and_the_other_side_hears_the_play()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 13);
        var voice = new SpokenWords();
        await using var biel = new OnlineGame(server.Address, "Biel", 14, platform: new Engine.PlatformServices { Speech = voice });
        // Speech is turned on in Biel's preferences, before the table opens, and his recording
        // voice keeps what is said.
        biel.Preferences.SetInt(TextToSpeechMirot.SO, 1);
        anna.DealerLeads(1);
        anna.Do(() => GameMultiplayer.NextDeck = SevenToGive);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.LocalLead && biel.Table!.CurrentPhase == GameMultiplayer.Phase.OpponentLead, 20, anna, biel);
        var table = anna.Table!;

        anna.Press(Engine.Key.E);
        Assert.Equal(Decks.C(1, 7), table.cartaTrumfo!.card);
        // Right chooses the leftmost card, where the 7 was and the turned 1 is now; Enter plays it.
        anna.Press(Engine.Key.Right);
        anna.Press(Engine.Key.Enter);
        // The table waits for the answer as soon as Enter is pressed, with no frames of Biel's
        // needed.
        Assert.Equal(GameMultiplayer.Phase.OpponentAnswer, table.CurrentPhase);
        Assert.Equal(Decks.C(1, 1), table.carta1Tirada!.card);

        OnlineGames.RunUntil(() => biel.Table!.CurrentPhase == GameMultiplayer.Phase.LocalAnswer, 20, anna, biel);
        // The sentence has a place for the computer's name, which here takes the opponent's
        // nickname. It is built inside Biel's game, so the text comes from his settings.
        var said = biel.Do(() => Idioma.getText("say_cpu_plays")
            .Replace("{cpu}", "Anna", StringComparison.Ordinal)
            .Replace("{card}", CardNames.name(Decks.C(1, 1), false), StringComparison.Ordinal));
        // Other things may be spoken as well, so the play has to be among them and need not be the
        // only one.
        Assert.Contains(said, voice.Said);
    }
}
