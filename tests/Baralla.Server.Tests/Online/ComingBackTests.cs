/*
 * Plays whole matches between two bots while one player's connection is broken on purpose. Anna
 * reaches the server directly and Biel through a FlakyLink, so cutting the link leaves Anna's
 * table running and waiting. Each test lets the match get under way, breaks the link in its own
 * way and follows both games to their end. Matches that finish are judged by comparing the
 * transcripts of the two games.
 */
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>A player away from a running match: the other table waits for it with the seconds left and no
/// turn runs out meanwhile; back in time the match ends alike on both, too late the other is told.</summary>
public class ComingBackTests
{
    [Fact]
    public async Task While_the_opponent_is_away_the_table_says_so_and_no_turn_runs_out_and_the_match_ends_mirrored()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var anna = new OnlineGame(server.Address, "Anna", 44);
        await using var biel = new OnlineGame(link.Address, "Biel", 45);
        anna.BotPlays();
        biel.BotPlays();
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 3, 30, anna, biel);
        // A turn of two seconds: an away of four would end it, were the timer not standing still.
        anna.Table!.tempsMaxTirar = 2;
        biel.Table!.tempsMaxTirar = 2;

        // Down comes before Cut, so that Biel cannot come straight back through the link.
        link.Down = true;
        link.Cut();
        var waiting = anna.Table.TextWaitingBack!;
        OnlineGames.RunUntil(() => anna.Table.OpponentAway && waiting.Node.ActiveSelf, 15, anna, biel);
        Assert.Contains("Biel", waiting.Text, StringComparison.Ordinal);
        // The digits are the seconds left for the opponent to return.
        Assert.Matches("[0-9]+", waiting.Text);
        // Four seconds is twice the turn limit, so a timer still running on either table would
        // have stopped the match.
        OnlineGames.RunFor(4, anna, biel);
        Assert.NotEqual(GameMultiplayer.Phase.Stopped, anna.Table.CurrentPhase);
        Assert.NotEqual(GameMultiplayer.Phase.Stopped, biel.Table.CurrentPhase);
        Assert.False(anna.Table.textTempsJugador1!.Node.ActiveSelf || anna.Table.textTempsJugador2!.Node.ActiveSelf);

        // The long limit returns before the link does; with two seconds a slow turn could end the
        // match for a reason not tested here.
        anna.Table.tempsMaxTirar = 31;
        biel.Table.tempsMaxTirar = 31;
        link.Down = false;
        OnlineGames.RunUntil(() => !anna.Table.OpponentAway, 20, anna, biel);
        Assert.False(waiting.Node.ActiveSelf);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 120, anna, biel);

        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        // One pair of transcripts, one finished match and none abandoned.
        Assert.Equal((1, 1, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned));
    }

    [Fact]
    public async Task A_play_written_into_a_connection_that_had_died_is_sent_again_with_the_seat_and_the_match_ends_mirrored()
    {
        await using var server = await RunningServer.StartAsync();
        await using var link = new FlakyLink(server.Address);
        await using var anna = new OnlineGame(server.Address, "Anna", 48);
        await using var biel = new OnlineGame(link.Address, "Biel", 49);
        anna.BotPlays();
        biel.BotPlays();
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 3, 30, anna, biel);

        // Biel's next play goes into a connection that no longer carries anything, as a game frozen while the
        // service gave up on it finds when it wakes; only then does the connection end.
        link.Swallow = true;
        // The plays Biel's own transcript holds so far; one more means that he has played into the
        // silent connection.
        var plays = biel.Events().Count(e => e.GetProperty("ev").GetString() == "play" && e.GetProperty("player").GetInt32() == 1);
        OnlineGames.RunUntil(() => biel.Events().Count(e => e.GetProperty("ev").GetString() == "play" && e.GetProperty("player").GetInt32() == 1) > plays, 30, anna, biel);
        OnlineGames.RunFor(0.5, anna, biel);
        // Makes sure the test has its case: a play was sent and its confirmation is still missing.
        Assert.True(biel.Client.UnconfirmedCalls > 0);
        // Cut while still swallowing, so the dead connection never carries anything again and the
        // play has to go over a new one.
        link.Cut();
        link.Swallow = false;

        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && biel.Screen == SceneManagerMirot.FinishScene, 120, anna, biel);
        var mirror = TranscriptMirror.Compare(anna.Lines(), biel.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal((1, 1, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned));
        // What was sent again has been confirmed, so nothing is left waiting.
        Assert.Equal(0, biel.Client.UnconfirmedCalls);
    }

    [Fact]
    public async Task An_opponent_that_does_not_come_back_in_time_is_named_and_nothing_is_recorded()
    {
        // Holds an absent player's seat for 1.5 s only, so the time runs out soon; the link stays
        // down to the end of the test.
        await using var server = await RunningServer.StartAsync("--Match:DefaultPlayerTtlMs", "1500");
        await using var link = new FlakyLink(server.Address);
        await using var anna = new OnlineGame(server.Address, "Anna", 46);
        await using var biel = new OnlineGame(link.Address, "Biel", 47);
        anna.BotPlays();
        biel.BotPlays();
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 2, 30, anna, biel);

        link.Down = true;
        link.Cut();
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 20, anna, biel);
        Assert.True(anna.Table!.dialogDesconnectatCompany!.ActiveSelf);
        // The expected text is built as the table shows it, with the quoted name in the place of
        // XXX.
        Assert.Equal(anna.Do(() => Idioma.getText("player_offline")).Replace("XXX", "'Biel'", StringComparison.Ordinal), anna.Table.textDesconectat!.Text);
        // The match stopped because the opponent was missing, so the dialog about the player's own
        // inactivity must stay hidden.
        Assert.False(anna.Table.dialogInactivitatJo!.ActiveSelf);
        Assert.Equal(0, anna.OnlineResults);
    }
}
