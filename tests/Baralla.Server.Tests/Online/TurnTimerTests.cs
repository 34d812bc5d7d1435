using Baralla.Engine;
using Baralla.I18n;
using Baralla.Online;
using Baralla.Settings;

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
    public async Task The_countdown_counts_down_to_the_limit_never_resting_at_0_and_the_player_leaves_34_s_after_the_turn_began()
    {
        var (server, anna, biel, clock) = await AnnasTurn();
        await using var s = server;
        await using var a = anna;
        await using var b = biel;
        var countdown = anna.Table!.textTempsJugador1!;

        // It counts the seconds to the limit (34 s), at most 30, so its 1 is the last second and it never shows 0.
        var shown = new[] { 0, 1500, 4999, 5000, 28_999, 29_000, 33_000, 33_900 }.Select(ms =>
        {
            clock(ms);
            return countdown.Text;
        }).ToArray();
        Assert.Equal(["30", "30", "30", "29", "6", "5", "1", "1"], shown);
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
    [InlineData(-5_000, "29")] // a start in the future counts like one in the past
    [InlineData(-500, "30")]
    [InlineData(12_999, "22")]
    [InlineData(600_000, "1")] // long past the limit it still never reads 0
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

    [Fact]
    public async Task Whose_turn_it_is_says_Your_turn_on_that_table_only_and_the_last_5_s_turn_red_and_tick_once_a_second()
    {
        var (server, anna, biel, clock) = await AnnasTurn();
        await using var s = server;
        await using var a = anna;
        await using var b = biel;
        var table = anna.Table!;
        var audio = new RecordingAudio();
        anna.Runtime.Platform.Audio = audio;
        anna.Do(() => ComponentSo.saveSound(true));

        clock(0);
        Assert.True(table.TextYourTurn!.Node.ActiveSelf);
        Assert.Equal(anna.Do(() => Idioma.getText("your_turn")), table.TextYourTurn.Text);
        biel.Tick();
        Assert.False(biel.Table!.TextYourTurn!.Node.ActiveSelf);
        Assert.True(biel.Table.textTempsJugador2!.Node.ActiveSelf);

        // Up to 6 s left: the countdown's own colour and no tick.
        clock(28_999);
        Assert.Equal(table.CountdownColor, table.textTempsJugador1!.Color);
        Assert.DoesNotContain("tick", audio.Played);
        // The last 5 s: red, and one tick for each second, however many frames it lasts.
        for (var ms = 29_000; ms < 34_000; ms += 250)
            clock(ms);
        Assert.Equal(table.LowTimeColor, table.textTempsJugador1.Color);
        Assert.Equal(5, audio.Played.Count(p => p == "tick"));
    }

    [Fact]
    public async Task The_plate_of_the_side_to_play_pulses_between_golds_and_never_looks_idle()
    {
        var (server, anna, biel, clock) = await AnnasTurn();
        await using var s = server;
        await using var a = anna;
        await using var b = biel;
        clock(0);
        var plate = anna.Table!.animJugador1!.Node.GetComponent<Image>()!;

        var blues = new List<float>();
        for (var frame = 0; frame < 90; frame++)
        {
            anna.Tick();
            blues.Add(plate.Color.B);
        }

        // White, the idle look, has all of its blue; gold has a quarter of it.
        Assert.All(blues, blue => Assert.True(blue < 0.6f, $"the plate went as pale as {blue} blue"));
        Assert.True(blues.Max() - blues.Min() > 0.15f, "the plate does not pulse");
        biel.Tick();
        Assert.Equal(Color.White, biel.Table!.animJugador1!.Node.GetComponent<Image>()!.Color);
    }
}
