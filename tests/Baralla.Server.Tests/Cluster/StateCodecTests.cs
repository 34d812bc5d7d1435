/*
 * Checks that StateCodec turns rooms and users into bytes and back without loss, and refuses bytes
 * it cannot trust to be whole and consistent. FullRoom builds a room with a refereed match under
 * way on the fixed Deck, and Describe flattens a room into one string so that two rooms can be
 * compared in a single assertion. The refusal tests start from the same room's bytes and damage
 * them in a chosen way.
 */
using Baralla.Online.Wire;
using Baralla.Rules;
using Baralla.Server.Cluster;
using Baralla.Server.Match;
using Baralla.Server.Referee;
using static Baralla.Server.Tests.Online.Decks;

namespace Baralla.Server.Tests.Cluster;

/// <summary>A room and a user as the shared store keeps them: every field comes back as it went in, the
/// referee's match is rebuilt to the same position, and a blob this server cannot read is refused whole.</summary>
public sealed class StateCodecTests
{
    /// <summary>
    /// The turned card 1#1 makes suit 1 trumps. The first hand holds the 7 of trumps for the
    /// exchange and the 4 to lead, and the other hand has no trump among its three cards.
    /// </summary>
    private static readonly Card[] Deck = [.. Dealing(C(1, 1), [C(1, 7), C(1, 2), C(1, 4)], [C(3, 1), C(3, 2), C(3, 4)])];

    [Fact]
    public void Room_WithEveryFieldSet_ComesBackTheSame()
    {
        var room = FullRoom();

        var bytes = StateCodec.WriteRoom(room);
        var back = StateCodec.ReadRoom(bytes);

        Assert.Equal(Describe(room), Describe(back));
        // Writing the rebuilt room again must give identical bytes, which also catches a
        // difference that Describe does not print.
        Assert.Equal(bytes, StateCodec.WriteRoom(back));
        // The rebuilt match goes on from where it was: the guest answers the lead, the trick is collected.
        Assert.Null(back.Match!.Play(1, 0, leads: false));
        // The same answer is played on the original match so that points and turn can be compared
        // after the trick. The guest's 3#1 does not beat the trump 1#4, so the trick goes to seat
        // 0.
        Assert.Null(room.Match!.Play(1, 0, leads: false));
        Assert.Equal(room.Match.Points(0), back.Match.Points(0));
        Assert.Equal(room.Match.ToMove, back.Match.ToMove);
    }

    [Fact]
    public void Room_WithNothingOptionalSet_ComesBackTheSame()
    {
        var room = new RoomState { Name = "bare", MasterId = "u1" };
        room.Seats.Add(new Seat { UserId = "u1", Nickname = "Anna" });

        var back = StateCodec.ReadRoom(StateCodec.WriteRoom(room));

        Assert.Equal(Describe(room), Describe(back));
        // Describe prints a null and an empty string alike, so a null that came back as "" would
        // pass the comparison above; these assertions tell them apart.
        Assert.Null(back.Code);
        Assert.Null(back.EmptySince);
        Assert.Null(back.Match);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "room-7")]
    public void User_ComesBackTheSame(bool rated, string? roomName)
    {
        // Between them the two cases cover each optional field both set and null: the first has a
        // connection and a player but no room, the second only a room.
        var user = new UserSession
        {
            UserId = "u1", Nickname = "Anna", RejoinToken = "tok", ConnectionId = rated ? "c1" : null, RoomName = roomName,
            Player = rated ? new RatedPlayer("p1", 1612, false) : null,
        };

        var back = StateCodec.ReadUser(StateCodec.WriteUser(user));

        Assert.Equal((user.UserId, user.Nickname, user.RejoinToken, user.ConnectionId, user.RoomName, user.Player),
            (back.UserId, back.Nickname, back.RejoinToken, back.ConnectionId, back.RoomName, back.Player));
    }

    [Fact]
    public void Blob_OfAnotherVersionOrCutShort_IsRefused()
    {
        var bytes = StateCodec.WriteRoom(FullRoom());
        var other = (byte[])bytes.Clone();
        // The first byte carries the format version, and 99 is one the reader does not accept.
        other[0] = 99;

        Assert.Throws<InvalidDataException>(() => StateCodec.ReadRoom(other));
        // Half of the blob still begins with a valid version, so reading starts and then runs out
        // of bytes, which gives a different exception from the one above.
        Assert.Throws<EndOfStreamException>(() => StateCodec.ReadRoom(bytes[..(bytes.Length / 2)]));
    }

    [Fact]
    public void Match_WhoseMovesDoNotFollowFromItsDeck_IsRefused()
    {
        var bytes = StateCodec.WriteRoom(FullRoom());
        // In the stored deck, the turned ace of suit 1 swapped with the 5 of suit 2: suit 2 is trumps now,
        // so the recorded exchange of the 7 of suit 1 no longer follows.
        var deck = Deck.SelectMany(c => new[] { (byte)c.pal, (byte)c.numero }).ToArray();
        // The deck is stored as two bytes a card, suit then number, so its place is found by
        // searching for that sequence. IndexOf gives -1 when it is absent, and 0 is ruled out
        // because the version byte comes first.
        var at = bytes.AsSpan().IndexOf(deck);
        Assert.True(at > 0);
        // Two bytes a card: a card at index 10 of the deck would start at byte at + 20. The turned
        // ace is the deck's first card and so sits at the offset itself.
        var five = at + 2 * Array.IndexOf(Deck, C(2, 5));
        (bytes[at], bytes[at + 1], bytes[five], bytes[five + 1]) = (bytes[five], bytes[five + 1], bytes[at], bytes[at + 1]);

        var refused = Assert.Throws<InvalidDataException>(() => StateCodec.ReadRoom(bytes));
        Assert.Contains("does not follow from its deck", refused.Message);
    }

    private static RoomState FullRoom()
    {
        var room = new RoomState
        {
            Name = "table", Code = "K7Q2", MaxPlayers = 2, IsOpen = true, IsVisible = false, PlayerTtlMs = 30_000,
            EmptyRoomTtlMs = 60_000, MasterId = "dealer", LastSeq = 42, Screen = "Partida", EmptySince = 1_234_567,
            RematchUntil = 9_876_543,
        };
        room.Seats.Add(new Seat { UserId = "dealer", Nickname = "Anna", ConnectionId = "c1", Player = new RatedPlayer("p1", 1500, true) });
        // The two seats differ on purpose: the dealer is connected and has no hold time, while the
        // guest has a hold time and no connection.
        room.Seats.Add(new Seat { UserId = "guest", Nickname = "Biel", HeldUntil = 5_555, Player = new RatedPlayer("p2", 1720, false) });
        room.Properties["score"] = [1, 2, 3];
        // The empty property, like the call without arguments below, checks that zero-length data
        // survives the round trip.
        room.Properties["empty"] = [];
        room.Calls.Add(new RpcMessage { Seq = 41, Sender = "dealer", Target = "Table", Method = "SendDeck", Args = [9, 8, 7] });
        room.Calls.Add(new RpcMessage { Seq = 42, Sender = "guest", Target = "Chat", Method = "Say", Args = [] });
        room.RematchVotes.Add("guest");
        room.Match = new RefereedMatch("m-1", ["dealer", "guest"], [new RatedPlayer("p1", 1500, true), null]);
        // The referee's methods return null when they accept a move, so each assertion here makes
        // sure the room really holds the position the tests rely on.
        Assert.Null(room.Match.Deal(0, 1, Deck));
        // The 7 of trumps takes the turned ace, then the 4 leads.
        Assert.Null(room.Match.Exchange(0, 0));
        Assert.Null(room.Match.Play(0, 2, leads: true));
        return room;
    }

    /// <summary>
    /// A new room field has to be added here as well: one that WriteRoom skipped would otherwise be
    /// lost without any test noticing.
    /// </summary>
    private static string Describe(RoomState r)
    {
        var seats = string.Join("; ", r.Seats.Select(s => $"{s.UserId}/{s.Nickname}/{s.ConnectionId}/{s.HeldUntil}/{s.Player}"));
        // Properties are sorted by key so that the order in which they were stored cannot make
        // equal rooms look different.
        var props = string.Join("; ", r.Properties.OrderBy(p => p.Key).Select(p => $"{p.Key}={Convert.ToHexString(p.Value)}"));
        var calls = string.Join("; ", r.Calls.After(long.MinValue).Select(c => $"{c.Seq}/{c.Sender}/{c.Target}/{c.Method}/{Convert.ToHexString(c.Args)}"));
        var match = r.Match is { } m
            ? $"{m.Id}/{string.Join(',', m.Users)}/{string.Join(',', m.Players)}/{m.DeckHash}/{m.IsOver}/{m.ForfeitedBy}/{m.Starter}/"
              + $"{string.Join(',', m.DealtDeck ?? [])}/{string.Join(',', m.Moves.Select(e => $"{e.Kind}{e.Seat}{e.Card}"))}/{m.Points(0)}:{m.Points(1)}/{m.ToMove}"
            : "none";
        return $"{r.Name}|{r.Code}|{r.MaxPlayers}|{r.IsOpen}|{r.IsVisible}|{r.PlayerTtlMs}|{r.EmptyRoomTtlMs}|{r.MasterId}|{seats}|{props}|"
               + $"{calls}|{r.LastSeq}|{r.Screen}|{r.EmptySince}|{match}|{string.Join(',', r.RematchVotes)}|{r.RematchUntil}";
    }
}
