using System.Net.Http.Json;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Online.Wire;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Server.Tests.Online;

/// <summary>Messages that cannot belong to the match, from a client that writes what it likes: the server's
/// referee stops each one before it reaches the honest game, tells the liar why, tells the game the match
/// ended on the liar's forfeit, and stores the forfeit; the game shows it, records nothing itself and
/// leaves the room; none stops the game.</summary>
public class OutOfStepTests
{
    /// <summary>
    /// The 5 of suit 2 is turned, the leader gets the low cards of suit 1 and the other player
    /// those of suit 3. Fixed hands let the tests name the card behind an index.
    /// </summary>
    private static Card[] WholeDeck() => Decks.Dealing(Decks.C(2, 5), [Decks.C(1, 1), Decks.C(1, 2), Decks.C(1, 4)], [Decks.C(3, 1), Decks.C(3, 2), Decks.C(3, 4)]).ToArray();

    public static TheoryData<string, Card[]> BadDecks()
    {
        // Four cases swap the last card for a wrong one and so still have 48, which a check of the
        // length alone would let through.
        var whole = WholeDeck();
        return new()
        {
            { "one card short", whole[..47] },
            { "one card more", [.. whole, Decks.C(1, 3)] },
            { "a card twice", [.. whole[..47], whole[0]] },
            { "the empty card", [.. whole[..47], new Card()] },
            { "a fifth suit", [.. whole[..47], Decks.C(5, 1)] },
            { "a 13", [.. whole[..47], Decks.C(1, 13)] },
            { "no cards", [] },
        };
    }

    [Theory]
    [MemberData(nameof(BadDecks))]
    public async Task A_deck_that_is_not_the_48_cards_once_each_ends_the_match_before_the_deal(string what, Card[] deck)
    {
        await using var server = await RunningServer.StartAsync();
        await using var liar = OnlinePlayer.Connect(server.Address, "Liar", playerKey: PlayerKeys.New());
        await using var anna = new OnlineGame(server.Address, "Anna", 41);
        await Liar.Seat(liar, anna);
        OnlineGames.RunUntil(() => anna.Table is { CurrentPhase: GameMultiplayer.Phase.Opening }, 10, [anna], liar);

        Liar.Deal(liar, 1, deck);

        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 10, [anna], liar);
        Assert.True(anna.Table!.DialogForfeit!.ActiveSelf, what);
        Assert.Contains("'Liar'", anna.Table.TextForfeit!.Text, StringComparison.Ordinal);
        Assert.Equal(0, anna.Table.TrickNumber);
        await ForfeitStoredAsync(server, liar, anna);
        anna.Do(anna.Table.OnClicDesconnectarIPerdre);
        OnlineGames.RunUntil(() => anna.Screen == SceneManagerMirot.GameSceneMultiplayerLobby, 10, [anna], liar);
    }

    /// <summary>
    /// Each value is a message that is wrong only for the moment or the hand; the server passes it
    /// on and the table has to judge it.
    /// </summary>
    public enum Lie
    {
        PlayBeforeAnnaLeads,
        AnswerWhenItLeads,
        LeadOutsideTheHand,
        LeadBelowTheHand,
        ExchangeInAnnasTurn,
        ExchangeOfAPlainCard,
        SecondDeck,
    }

    [Theory]
    [InlineData(Lie.PlayBeforeAnnaLeads, 1)]
    [InlineData(Lie.ExchangeInAnnasTurn, 1)]
    [InlineData(Lie.AnswerWhenItLeads, 2)]
    [InlineData(Lie.LeadOutsideTheHand, 2)]
    [InlineData(Lie.LeadBelowTheHand, 2)]
    [InlineData(Lie.ExchangeOfAPlainCard, 2)]
    [InlineData(Lie.SecondDeck, 2)]
    [InlineData(Lie.LeadOutsideTheHand, 2, true)]
    public async Task A_play_or_exchange_the_match_cannot_hold_ends_it(Lie lie, int annaLeads, bool postgres = false)
    {
        await using var server = await RunningServer.StartAsync(postgres ? await RunningServer.PostgresStoreAsync() : []);
        await using var liar = OnlinePlayer.Connect(server.Address, "Liar", playerKey: PlayerKeys.New());
        await using var anna = new OnlineGame(server.Address, "Anna", 42);
        await Liar.Seat(liar, anna);
        OnlineGames.RunUntil(() => anna.Table is { CurrentPhase: GameMultiplayer.Phase.Opening }, 10, [anna], liar);
        // The dealer's starter 1 means it leads; read on Anna's side that makes her starter 2.
        Liar.Deal(liar, annaLeads == 1 ? 2 : 1, WholeDeck());
        var expected = annaLeads == 1 ? GameMultiplayer.Phase.LocalLead : GameMultiplayer.Phase.OpponentLead;
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == expected, 20, [anna], liar);

        switch (lie)
        {
            case Lie.PlayBeforeAnnaLeads:
                Liar.Play(liar, 0, lead: false);
                break;
            case Lie.ExchangeInAnnasTurn:
                Liar.Exchange(liar, 0);
                break;
            case Lie.AnswerWhenItLeads:
                Liar.Play(liar, 0, lead: false);
                break;
            case Lie.LeadOutsideTheHand:
                Liar.Play(liar, 3, lead: true);
                break;
            case Lie.LeadBelowTheHand:
                Liar.Play(liar, -1, lead: true);
                break;
            case Lie.ExchangeOfAPlainCard:
                // The liar leads, so it holds the 1, 2 and 4 of suit 1 with the 5 of suit 2 turned: no exchange is allowed.
                Liar.Exchange(liar, 1);
                break;
            case Lie.SecondDeck:
                Liar.Deal(liar, 1, WholeDeck());
                break;
        }

        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.Stopped, 10, [anna], liar);
        Assert.True(anna.Table!.DialogForfeit!.ActiveSelf);
        Assert.False(anna.Table.dialogDesconnectatCompany!.ActiveSelf);
        Assert.False(anna.Table.DialogOutOfStep!.ActiveSelf);
        await ForfeitStoredAsync(server, liar, anna);
    }

    /// <summary>The liar was told its move was forbidden, Anna's table never saw it, Anna left the room without
    /// a local result, and the server stored one result: the liar's loss, Anna's win, whose rating change
    /// reached both and shows on Anna's dialog.</summary>
    private static async Task ForfeitStoredAsync(RunningServer server, OnlinePlayer liar, OnlineGame anna)
    {
        OnlineGames.RunUntil(() => !anna.Client.InRoom && liar.Events.Any(e => e.StartsWith("result", StringComparison.Ordinal))
            && anna.Table!.TextForfeit!.Text.Contains(" (+", StringComparison.Ordinal), 10, [anna], liar);
        Assert.Contains(liar.Refusals, r => r.Code == MatchCodes.ForbiddenMove && r.What == MatchHubNames.Rpc);
        Assert.Contains("forfeit mine", liar.Events);
        Assert.Equal(0, anna.OnlineResults);
        var result = anna.Do(() => GameMultiplayer.LastResult);
        Assert.Equal<(int?, bool?)>((1, true), (result?.Outcome, result?.Forfeit));
        using var http = server.NewHttpClient();
        var liarStats = await http.GetFromJsonAsync<PlayerStats>($"api/player/{liar.Client.LocalPlayer.Id}");
        var annaStats = await http.GetFromJsonAsync<PlayerStats>($"api/player/{anna.Client.LocalPlayer.Id}");
        Assert.Equal((1, 0, 0, 1), (liarStats!.Games, liarStats.Wins, liarStats.Draws, liarStats.Losses));
        Assert.Equal((1, 1, 0, 0), (annaStats!.Games, annaStats.Wins, annaStats.Draws, annaStats.Losses));
        Assert.True(annaStats.Rating > 1500 && liarStats.Rating < 1500);
        Assert.Equal(anna.Do(PlayerIdentity.GetPlayerKey), anna.Client.PlayerKey);
    }

    [Fact]
    public async Task A_lead_of_a_real_card_is_played_on_the_table_as_sent()
    {
        await using var server = await RunningServer.StartAsync();
        await using var liar = OnlinePlayer.Connect(server.Address, "Liar", playerKey: PlayerKeys.New());
        await using var anna = new OnlineGame(server.Address, "Anna", 43);
        await Liar.Seat(liar, anna);
        OnlineGames.RunUntil(() => anna.Table is { CurrentPhase: GameMultiplayer.Phase.Opening }, 10, [anna], liar);
        Liar.Deal(liar, 1, WholeDeck());
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.OpponentLead, 20, [anna], liar);

        Liar.Play(liar, 2, lead: true);

        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase == GameMultiplayer.Phase.LocalAnswer, 10, [anna], liar);
        // The liar leads, so it was dealt the 1, 2 and 4 of suit 1, in that order.
        Assert.Equal(Decks.C(1, 4), anna.Table!.carta1Tirada!.card);
        Assert.Equal([Decks.C(3, 1), Decks.C(3, 2), Decks.C(3, 4)], anna.Table.maJugador1.Take(3).Select(p => p.card));
    }
}
