using Baralla.Engine;
using Baralla.I18n;
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>The turn's countdown and its limit, read against a service clock the test moves.</summary>
public class TurnTimerTests
{
    // Anna leads the first trick; her table's clock is the test's from the moment both tables agree her turn began.
    private static async Task<(RunningServer Server, OnlineGame Anna, OnlineGame Biel, Func<int, int> Clock)> AnnasTurn()
    {
        var server = await RunningServer.StartAsync();
        var anna = new OnlineGame(server.Address, "Anna", 21);
        var biel = new OnlineGame(server.Address, "Biel", 22);
        anna.DealerLeads(1);
        var bielsTimes = 0;
        anna.Client.RoomPropertiesChanged += p =>
        {
            if (p.SenderId == biel.Client.UserId)
                bielsTimes++;
        };
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.LocalLead && biel.Table!.CurrentPhase == GameMultiplayer.Phase.OpponentLead && bielsTimes == 1, 20, anna, biel);
        var start = anna.Table!.timeJugador;
        var offset = 0;
        anna.Table.ServerClock = () => unchecked(start + offset);
        return (server, anna, biel, ms =>
        {
            offset = ms;
            anna.Tick();
            return ms;
        });
    }

    [Fact]
    public async Task The_countdown_counts_whole_seconds_from_30_to_0_and_the_player_leaves_34_s_after_the_turn_began()
    {
        var (server, anna, biel, clock) = await AnnasTurn();
        await using var s = server;
        await using var a = anna;
        await using var b = biel;
        var countdown = anna.Table!.textTempsJugador1!;

        var shown = new[] { 0, 1500, 2000, 30_000, 31_000, 33_000 }.Select(ms =>
        {
            clock(ms);
            return countdown.Text;
        }).ToArray();
        Assert.Equal(["30", "30", "29", "1", "0", "0"], shown);
        Assert.True(countdown.Node.ActiveSelf);
        Assert.False(anna.Table.textTempsJugador2!.Node.ActiveSelf);

        clock(33_900);
        Assert.True(anna.Client.InRoom);
        Assert.False(anna.Table.dialogInactivitatJo!.ActiveSelf);

        clock(34_000);
        Assert.True(anna.Table.dialogInactivitatJo.ActiveSelf);
        Assert.Equal(GameMultiplayer.Phase.Stopped, anna.Table.CurrentPhase);
        OnlineGames.RunUntil(() => !anna.Client.InRoom, 10, anna, biel);

        // Biel, whose opponent was to move, sees the room hold one player and is told who left.
        OnlineGames.RunUntil(() => biel.Table!.dialogDesconnectatCompany!.ActiveSelf, 10, anna, biel);
        Assert.Equal(biel.Do(() => Idioma.getText("player_offline")).Replace("XXX", "'Anna'", StringComparison.Ordinal), biel.Table!.textDesconectat!.Text);
        Assert.Equal((0, 0), (anna.OnlineResults, biel.OnlineResults));

        // Each dialog's button goes back to the lobby.
        anna.Do(anna.Table.OnClicDesconnectarIPerdre);
        biel.Do(biel.Table.OnClicDesconnectarOponent);
        OnlineGames.RunUntil(() => anna.Lobby != null && biel.Lobby != null && !biel.Client.InRoom, 10, anna, biel);
    }

    [Theory]
    [InlineData(-5_000, "26")] // a start in the future counts like one in the past
    [InlineData(-500, "30")]
    [InlineData(12_999, "19")]
    [InlineData(600_000, "0")]
    public async Task A_start_on_either_side_of_now_counts_by_its_distance(int offset, string expected)
    {
        var (server, anna, biel, clock) = await AnnasTurn();
        await using var s = server;
        await using var a = anna;
        await using var b = biel;
        clock(0);
        // A minute past the limit leaves too; only the text is of interest here.
        clock(offset);
        Assert.Equal(expected, anna.Table!.textTempsJugador1!.Text);
    }
}
