using Baralla.Dialogs;
using Baralla.Navigation;
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>A match that cannot be played out because the other player goes. Nothing is recorded, and the
/// way back is the lobby.</summary>
public class LeavingTests
{
    public enum When
    {
        /// <summary>While the tables deal.</summary>
        Dealing,
        /// <summary>At the start of the first trick.</summary>
        FirstTrick,
    }

    [Theory]
    [InlineData(When.Dealing, 1)] // Anna leads after the deal: told in her own turn, not as her time running out
    [InlineData(When.Dealing, 2)] // Biel was to lead
    [InlineData(When.FirstTrick, 1)] // in Anna's own turn
    [InlineData(When.FirstTrick, 2)] // in Biel's turn
    public async Task The_opponent_going_is_told_by_name_as_soon_as_a_turn_runs_whoever_is_to_move(When when, int annaStarter)
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 31);
        await using var biel = new OnlineGame(server.Address, "Biel", 32);
        anna.DealerLeads(annaStarter);
        OnlineGames.Meet(anna, biel);
        if (when == When.FirstTrick)
            OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 1 && biel.Table!.TrickNumber == 1, 20, anna, biel);
        else
            OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Dealing && biel.Table != null, 20, anna, biel);

        // Biel goes back to the lobby with the back key and confirms; that leaves the room.
        biel.Do(() => biel.Runtime.Scene.FindObjectOfType<BackButton>()!.DoBack());
        biel.Tick();
        Assert.Equal(SceneManagerMirot.GameSceneMultiplayer, biel.Screen);
        biel.Do(() => biel.Runtime.Scene.FindObjectOfType<DialogConfirm>()!.Confirm());
        OnlineGames.RunUntil(() => biel.Lobby != null && anna.Client.CurrentRoom!.PlayerCount == 1, 10, anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 20, anna);
        Assert.True(anna.Table!.dialogDesconnectatCompany!.ActiveSelf);
        Assert.False(anna.Table.dialogInactivitatJo!.ActiveSelf);
        Assert.Contains("'Biel'", anna.Table.textDesconectat!.Text, StringComparison.Ordinal);
        Assert.Equal((0, 0), (anna.OnlineResults, biel.OnlineResults));
        Assert.NotEqual(SceneManagerMirot.FinishScene, anna.Screen);
    }

    [Theory]
    [InlineData(false)] // it goes right after bringing Anna to the table
    [InlineData(true)] // it brings Anna to the table and goes before dealing
    public async Task A_dealer_gone_before_the_deck_came_leaves_a_table_with_nobody_to_play(bool waitForTable)
    {
        await using var server = await RunningServer.StartAsync();
        await using var dealer = OnlinePlayer.Connect(server.Address, "Biel", registerTable: false);
        await using var anna = new OnlineGame(server.Address, "Anna", 33);
        await Liar.Seat(dealer, anna);

        if (waitForTable)
            OnlineGames.RunUntil(() => anna.Table is { CurrentPhase: GameMultiplayer.Phase.Opening }, 10, [anna], dealer);
        dealer.Client.LeaveRoom();

        OnlineGames.RunUntil(() => anna.Table?.dialogDesconnectatCompany?.ActiveSelf == true, 10, [anna], dealer);
        Assert.Contains("'Biel'", anna.Table!.textDesconectat!.Text, StringComparison.Ordinal);
        Assert.Equal(GameMultiplayer.Phase.Stopped, anna.Table.CurrentPhase);
    }

    [Fact]
    public async Task A_seat_given_up_from_outside_the_table_while_it_plays_ends_the_match_on_both_tables()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 38);
        await using var biel = new OnlineGame(server.Address, "Biel", 39);
        // Anna leads, so Biel watches for her from the first trick on.
        anna.DealerLeads(1);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Dealing, 10, anna, biel);

        // As the lobby's own leave can cross the second player's coming in: the table opens, then the seat goes.
        anna.Client.LeaveRoom();

        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped && biel.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 20, anna, biel);
        Assert.True(anna.Table!.dialogDesconnectatCompany!.ActiveSelf);
        Assert.True(biel.Table!.dialogDesconnectatCompany!.ActiveSelf);
        Assert.Contains("'Anna'", biel.Table.textDesconectat!.Text, StringComparison.Ordinal);
    }
}
