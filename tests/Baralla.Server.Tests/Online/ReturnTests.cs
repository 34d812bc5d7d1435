using Baralla.Engine;
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;

namespace Baralla.Server.Tests.Online;

/// <summary>"Return to your match": a game closed or killed during an online match and started again on the
/// same store while the service holds its seat takes the seat back from the main screen, rebuilds the match
/// from the room's calls and plays it out; one started too late is told, and nothing is recorded.</summary>
public sealed class ReturnTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("baralla-return-").FullName;

    private string StorePath => Path.Combine(_folder, "prefs.db");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task A_game_started_again_while_its_seat_is_held_returns_from_the_main_screen_and_the_match_ends_mirrored(bool theDealer, bool lobbyFirst)
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 71);
        anna.BotPlays();
        var (store, biel) = StartBiel(server, 72);
        // The one who makes the room deals: the game started again has then its own deck among the calls.
        if (theDealer)
            OnlineGames.Meet(biel, anna);
        else
            OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 4, 40, anna, biel);
        var kept = biel.Do(() => SavedSeat.Load(DateTime.UtcNow));
        Assert.NotNull(kept);
        Assert.Equal(biel.Client.RejoinToken, kept.Token);

        // Biel's game goes away mid-match without leaving the room, as a closed or killed one does.
        await biel.DisposeAsync();
        store.Dispose();
        OnlineGames.RunUntil(() => anna.Table!.OpponentAway, 20, anna);

        var (store2, again) = StartBiel(server, 73);
        using var _ = store2;
        await using var __ = again;
        if (lobbyFirst)
        {
            // The player looks into the lobby first, as a new player there, and comes back to the main screen.
            again.OpenLobby();
            OnlineGames.RunUntil(() => again.Client.InLobby, 20, anna, again);
        }
        again.Do(() => again.Runtime.Screens.Open(SceneManagerMirot.MainScene));
        OnlineGames.RunFor(0.3, anna, again);
        var offer = ReturnButton(again);
        Assert.NotNull(offer);
        Assert.Matches(@"\(\d+ s\)", offer.Node.Find("Text")!.GetComponent<Label>()!.Text);
        again.Do(offer.Click);

        OnlineGames.RunUntil(() => again.Table is { Returned: true, Returning: false }, 40, anna, again);
        Assert.True(again.Table!.TrickNumber >= 4);
        OnlineGames.RunUntil(() => !anna.Table!.OpponentAway, 10, anna, again);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.FinishScene && again.Screen == SceneManagerMirot.FinishScene, 120, anna, again);

        // The new game's transcript tells the whole match, from the deal, as the other table saw it.
        var mirror = TranscriptMirror.Compare(anna.Lines(), again.Lines());
        Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
        Assert.Equal((1, 1, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned));
        Assert.Equal((1, 1), (anna.OnlineResults, again.OnlineResults));
        Assert.Null(again.Do(() => SavedSeat.Load(DateTime.UtcNow)));
    }

    [Fact]
    public async Task A_game_started_again_too_late_offers_nothing_and_one_whose_seat_is_gone_is_told_and_nothing_is_recorded()
    {
        await using var server = await RunningServer.StartAsync("--Match:DefaultPlayerTtlMs", "1500");
        await using var anna = new OnlineGame(server.Address, "Anna", 74);
        anna.BotPlays();
        var (store, biel) = StartBiel(server, 75);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table!.TrickNumber == 2, 40, anna, biel);
        var kept = biel.Do(() => SavedSeat.Load(DateTime.UtcNow))!;
        await biel.DisposeAsync();
        store.Dispose();
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 20, anna);

        // Past the hold the main screen offers nothing, and the kept seat is dropped.
        var (store2, again) = StartBiel(server, 76);
        using var _ = store2;
        await using var __ = again;
        again.Do(() => again.Runtime.Screens.Open(SceneManagerMirot.MainScene));
        again.Tick();
        Assert.Null(ReturnButton(again));
        Assert.Equal("", store2.GetString(SavedSeat.KEY, ""));

        // A seat the game believes held (the service let it go sooner: restarted, or set to a shorter hold)
        // is refused by the service: the player is told, the offer goes, and the client is in no room.
        again.Do(() => (kept with { At = DateTime.UtcNow }).Save());
        again.Do(() => again.Runtime.Screens.Open(SceneManagerMirot.MainScene));
        again.Tick();
        again.Do(ReturnButton(again)!.Click);
        var gone = again.Do(() => Idioma.getText("return_gone"));
        OnlineGames.RunUntil(() => again.Runtime.Scene.FindObjectsOfType<Label>().Any(l => l.Text == gone), 20, anna, again);
        Assert.Null(again.Do(() => SavedSeat.Load(DateTime.UtcNow)));
        Assert.False(again.Client.InRoom);
        Assert.Equal(SceneManagerMirot.MainScene, again.Screen);
        Assert.Equal((0, 0), (anna.OnlineResults, again.OnlineResults));
    }

    private (SqlitePreferences Store, OnlineGame Game) StartBiel(RunningServer server, int seed)
    {
        var store = new SqlitePreferences(StorePath);
        var game = new OnlineGame(server.Address, "Biel", seed, store: store);
        game.BotPlays();
        return (store, game);
    }

    private static Button? ReturnButton(OnlineGame game) =>
        game.Runtime.Scene.Find("ButtonReturn", includeInactive: false)?.GetComponent<Button>();
}
