/*
 * Plays the referee against one in-memory room and checks the ruling each message gets: relayed,
 * refused, or judged a forfeit. Send packs a call as the wire message a client would send and
 * hands it to the referee, which keeps the current match in the room, so the order of sends is the
 * order of play. A deck has to be dealt before cards or exchanges mean anything. xUnit builds a
 * new instance for every test case, so no room or match carries over from one case to the next.
 */
using Baralla.Online;
using Baralla.Online.Wire;
using Baralla.Rules;
using Baralla.Server.Match;
using Baralla.Server.Referee;
using Baralla.Server.Tests.Online;
using static Baralla.Server.Tests.Online.Decks;

namespace Baralla.Server.Tests.Referee;

/// <summary>The referee's rules, on a room of two without a network: what it relays, what it refuses and
/// whose forfeit a forbidden move is.</summary>
public sealed class RefereeTests
{
    // The dealer leads with the 7, 2 and 4 of trumps (suit 1, the ace turned), the guest holds 1, 2 and 4 of suit 3.
    private static readonly Card[] Deck = [.. Dealing(C(1, 1), [C(1, 7), C(1, 2), C(1, 4)], [C(3, 1), C(3, 2), C(3, 4)])];

    private readonly MatchReferee _referee = new();
    /// <summary>
    /// MasterId decides who may deal; it has to equal the user id of the first seat added in the
    /// constructor.
    /// </summary>
    private readonly RoomState _room = new() { Name = "table", MasterId = "dealer" };

    public RefereeTests()
    {
        // List order gives the seat numbers: the dealer is seat 0 and the guest seat 1. Results
        // name the players by p1 and p2, not by user id.
        _room.Seats.Add(new Seat { UserId = "dealer", Nickname = "Anna", ConnectionId = "c1", Player = new RatedPlayer("p1", 1500, true) });
        _room.Seats.Add(new Seat { UserId = "guest", Nickname = "Biel", ConnectionId = "c2", Player = new RatedPlayer("p2", 1500, true) });
    }

    /// <summary>
    /// The guest's row uses a valid starter, so only the sender is wrong; the dealer's rows try 0
    /// and 3, on either side of the valid starters 1 and 2.
    /// </summary>
    [Theory]
    [InlineData("guest", 1, "only the dealer")]
    [InlineData("dealer", 0, "starter")]
    [InlineData("dealer", 3, "starter")]
    public void Deal_NotFromTheDealerOrWithoutAStarter_IsTheSendersForfeit(string sender, int starter, string reason)
    {
        var ruling = Send(sender, TableMessages.SendDeck, starter, Deck);

        Assert.Equal(RulingKind.Forfeit, ruling.Kind);
        Assert.Contains(reason, ruling.Reason, StringComparison.Ordinal);
        // The ended match counts the forfeiting seat from 0, the result counts players from 1. A
        // dealer's forfeit is therefore 0 here and 1 in the result, a guest's 1 and then 2, which
        // leaves 0 in a result for nobody.
        Assert.Equal(sender == "dealer" ? 0 : 1, ruling.Ended!.ForfeitedBy);
        Assert.Equal(new MatchResultShape("p1", "p2", 0, 0, sender == "dealer" ? 1 : 2), Shape(ruling.Ended.Result(DateTimeOffset.UnixEpoch)!));
    }

    [Fact]
    public void Exchanges_TheLeaderBeforeLeading_AsTheRulesAllow()
    {
        // The guest's forbidden exchange costs a forfeit, so it is tried in a second room and the
        // dealer's exchanges below still have a live match.
        var other = new RefereeTests();
        other.Send("dealer", TableMessages.SendDeck, 1, Deck);
        Assert.Equal(RulingKind.Forfeit, other.Send("guest", TableMessages.ExchangeSeven, 0).Kind);
        Send("dealer", TableMessages.SendDeck, 1, Deck);

        // The 7 of trumps takes the turned ace, then the 2 the 7 that is now turned.
        Assert.Equal(RulingKind.Relay, Send("dealer", TableMessages.ExchangeSeven, 0).Kind);
        // Positions count from 0 in the dealt order 7, 2, 4, so 1 is still the 2 of trumps after
        // the first exchange.
        Assert.Equal(RulingKind.Relay, Send("dealer", TableMessages.ExchangeSeven, 1).Kind);
        // The 4 takes nothing; and once the lead is down, nobody exchanges.
        Assert.Equal(RulingKind.Relay, Send("dealer", TableMessages.PlayCard, 2, true).Kind);
        var late = Send("dealer", TableMessages.ExchangeSeven, 0);
        Assert.Equal(RulingKind.Forfeit, late.Kind);
        Assert.Contains("before it leads", late.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Exchange_OfACardThatTakesNothing_IsAForfeit()
    {
        Send("dealer", TableMessages.SendDeck, 1, Deck);

        // Position 2 is the 4 of trumps. It is sent before any lead, so the timing is right and
        // the card alone is at fault.
        var ruling = Send("dealer", TableMessages.ExchangeSeven, 2);

        Assert.Equal(RulingKind.Forfeit, ruling.Kind);
        Assert.Contains("not an exchange the rules allow", ruling.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule. The reason text counts seats from 1, so seat 1 is the dealer, who
    /// leads because the starter is 1. With three cards held, positions run from 0 to 2, and 3 and
    /// -1 fall just outside.
    /// </summary>
    [Theory]
    [InlineData("guest", 0, true, "in seat 1's turn")]
    [InlineData("dealer", 0, false, "not led yet")]
    [InlineData("dealer", 3, true, "outside the hand")]
    [InlineData("dealer", -1, true, "outside the hand")]
    public void Play_OutOfTurnOrOutsideTheHand_IsTheSendersForfeit(string sender, int pos, bool leads, string reason)
    {
        Send("dealer", TableMessages.SendDeck, 1, Deck);

        var ruling = Send(sender, TableMessages.PlayCard, pos, leads);

        Assert.Equal(RulingKind.Forfeit, ruling.Kind);
        Assert.Contains(reason, ruling.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Calls_ThatAreNotTheTablesMessagesOrMalformed()
    {
        var before = Send("guest", TableMessages.PlayCard, 0, true);
        Assert.Equal(RulingKind.Forfeit, before.Kind);
        Assert.Contains("no deck", before.Reason, StringComparison.Ordinal);

        var fresh = new RefereeTests();
        // A method the referee has no rule for is passed on, even with no deck dealt.
        Assert.Equal(RulingKind.Relay, fresh.Send("guest", "Note", "hello").Kind);
        // The position is sent as text instead of a number. This room has no deck either, yet the
        // expected reason is the argument shape and not the missing deck.
        var malformed = fresh.Send("dealer", TableMessages.PlayCard, "0", true);
        Assert.Equal(RulingKind.Forfeit, malformed.Kind);
        Assert.Contains("(int position, bool leads)", malformed.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AWholeMatch_EndsOnceWithAllPointsAndThenOnlyANewDeckIsTaken()
    {
        Send("dealer", TableMessages.SendDeck, 2, Deck);
        var match = _room.Match!;
        Ruling last = default;
        // Each of the 48 cards is played once, so the last play has index 47, and only that ruling
        // may carry the ended match.
        for (var plays = 0; plays < 48; plays++)
        {
            var seat = match.ToMove;
            // Asking the match for the seat to move, a card it still holds and whether the play
            // leads keeps each call legal, whoever wins the tricks.
            last = Send(match.Users[seat], TableMessages.PlayCard, match.FirstHeld(seat), match.NextPlayLeads);
            Assert.Equal(RulingKind.Relay, last.Kind);
            Assert.Equal(plays == 47, last.Ended != null);
        }

        var result = last.Ended!.Result(DateTimeOffset.UnixEpoch)!;
        Assert.Equal(120, result.Points1 + result.Points2);
        Assert.Equal(0, result.ForfeitedBy);
        Assert.Equal(64, result.DeckHash.Length);
        // Once the match is over a stray play is refused rather than judged a forfeit, so it
        // cannot change the outcome.
        Assert.Equal(RulingKind.Refuse, Send("guest", TableMessages.PlayCard, 0, true).Kind);
        Assert.Equal(RulingKind.Relay, Send("dealer", TableMessages.SendDeck, 1, Deck).Kind);
        Assert.NotSame(match, _room.Match);
    }

    [Fact]
    public void APlayerWhoLeaves_AbandonsTheMatchWithoutAResult()
    {
        Send("dealer", TableMessages.SendDeck, 1, Deck);

        MatchReferee.Left(_room, "guest");

        Assert.True(_room.Match!.IsOver);
        Assert.Null(_room.Match.Result(DateTimeOffset.UnixEpoch));
        // The abandoned match stays in the room, marked over, and further plays are refused as
        // after a finished one.
        Assert.Equal(RulingKind.Refuse, Send("dealer", TableMessages.PlayCard, 0, true).Kind);
    }

    [Fact]
    public void ARoomWithoutItsTwoPlayers_PlaysNoMatch()
    {
        // The guest's seat goes before the deal, so the dealer's otherwise valid deck finds one
        // player. That is a refusal, with no forfeit and no match created.
        _room.Seats.RemoveAt(1);

        var ruling = Send("dealer", TableMessages.SendDeck, 1, Deck);

        Assert.Equal(RulingKind.Refuse, ruling.Kind);
        Assert.Null(_room.Match);
    }

    /// <summary>
    /// Registers the card type before encoding, since a deck holds Card values and tests may run in
    /// any order. The arguments go through the wire encoding, so the referee has to decode them
    /// itself.
    /// </summary>
    private Ruling Send(string sender, string method, params object?[] args)
    {
        RefereeCards.Register();
        return _referee.Judge(_room, sender, new RpcMessage { Sender = sender, Target = TableMessages.TableObject, Method = method, Args = WireWriter.EncodeArgs(args) });
    }

    /// <summary>
    /// A record compares by value, so one Assert.Equal covers these five fields and leaves out
    /// others such as the deck hash.
    /// </summary>
    private sealed record MatchResultShape(string Player1, string Player2, int Points1, int Points2, int ForfeitedBy);

    private static MatchResultShape Shape(Baralla.Server.Players.MatchResult r) => new(r.Player1, r.Player2, r.Points1, r.Points2, r.ForfeitedBy);
}

/// <summary>Cards travel as the game sends them, so the tests can write decks.</summary>
internal static class RefereeCards
{
    public static void Register() => CustomTypes.Register(typeof(Card), GameMultiplayer.CARD_TYPE_CODE,
        GameMultiplayer.SerializeCard, GameMultiplayer.DeserializeCard);
}
