using Baralla.Online.Wire;
using Baralla.Server.Match;

namespace Baralla.Server.Referee;

/// <summary>
/// The referee of every online match: the room rules hand it each call to the table, under the room's lock,
/// before relaying it. The first table call of a room that holds its two players starts the room's match,
/// the room's master in seat 0 as the dealer. From then on a call the rules forbid, from either player, is
/// that player's forfeit; calls to anything but the table's three messages pass untouched. Once a match is
/// over, only a new deck (the next match of the same two) is taken.
/// </summary>
public sealed class MatchReferee
{
    public Ruling Judge(RoomState room, string senderId, RpcMessage call)
    {
        if (call.Target != TableMessages.TableObject || call.Method is not (TableMessages.SendDeck or TableMessages.PlayCard or TableMessages.ExchangeSeven))
            return Ruling.Relay;
        var match = room.Match;
        if (match is { IsOver: true } && call.Method != TableMessages.SendDeck)
            return new Ruling(RulingKind.Refuse, "the match in this room is over", null);
        if (match is not { IsOver: false })
        {
            if (room.Seats.Count != 2)
                return new Ruling(RulingKind.Refuse, "a match is played by the room's two players", null);
            var dealer = room.SeatOf(room.MasterId) ?? room.Seats[0];
            var other = room.Seats.Find(s => s != dealer)!;
            match = room.Match = new RefereedMatch(Guid.NewGuid().ToString("N"), [dealer.UserId, other.UserId], [dealer.Player, other.Player]);
        }
        var seat = match.SeatOf(senderId);
        if (seat < 0)
            return new Ruling(RulingKind.Refuse, "only the match's two players play it", null);

        var problem = TableMove.Read(call.Method, call.Args, out var problemOfShape) is { } move
            ? move.Kind switch
            {
                TableMoveKind.Deck => match.Deal(seat, move.Number, move.Deck!),
                TableMoveKind.Play => match.Play(seat, move.Number, move.Leads),
                _ => match.Exchange(seat, move.Number),
            }
            : problemOfShape;
        if (problem != null)
        {
            match.Forfeit(seat, call.Args);
            return new Ruling(RulingKind.Forfeit, problem, match);
        }
        return match.IsOver ? new Ruling(RulingKind.Relay, null, match) : Ruling.Relay;
    }

    /// <summary>A match user left the room for good: a match still running is abandoned and counts for nothing.</summary>
    public static void Left(RoomState room, string userId)
    {
        if (room.Match is { IsOver: false } match && match.SeatOf(userId) >= 0)
            match.Abandon();
    }
}
