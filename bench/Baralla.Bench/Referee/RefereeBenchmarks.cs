using Baralla.Online;
using Baralla.Online.Wire;
using Baralla.Rules;
using Baralla.Server.Match;
using Baralla.Server.Referee;
using BenchmarkDotNet.Attributes;

namespace Baralla.Bench.Referee;

/// <summary>
/// What the referee adds to the relay, per match: the 49 calls of a whole match (the deck and 48 plays)
/// judged under the room's lock, against the framing check every relayed call already gets. The hub's own
/// cost per call (SignalR, the socket) comes on top of both; the load bench measures that side by side.
/// </summary>
[MemoryDiagnoser]
public class RefereeBenchmarks
{
    private readonly MatchReferee _referee = new();
    private RpcMessage[] _calls = [];
    private RoomState _room = null!;

    [GlobalSetup]
    public void Setup()
    {
        CustomTypes.Register(typeof(Card), GameMultiplayer.CARD_TYPE_CODE, GameMultiplayer.SerializeCard, GameMultiplayer.DeserializeCard);
        _room = NewRoom();
        var deck = new List<Card>();
        Deck.inicialitzarBaralla(deck, 12, new Random(7));
        var calls = new List<RpcMessage> { Call("a", TableMessages.SendDeck, WireWriter.EncodeArgs([1, deck.ToArray()])) };
        // The moves of a whole match, found by following it once: each side plays its first card.
        var follower = new RefereedMatch("f", ["a", "b"], [null, null]);
        follower.Deal(0, 1, [.. deck]);
        while (!follower.IsOver)
        {
            var seat = follower.ToMove;
            var (pos, leads) = (follower.FirstHeld(seat), follower.NextPlayLeads);
            follower.Play(seat, pos, leads);
            calls.Add(Call(seat == 0 ? "a" : "b", TableMessages.PlayCard, WireWriter.EncodeArgs([pos, leads])));
        }
        _calls = [.. calls];
    }

    [Benchmark(Baseline = true)]
    public int FramingCheckOfAMatch()
    {
        var n = 0;
        foreach (var call in _calls)
        {
            WireReader.Check(call.Args, asArgs: true);
            n++;
        }
        return n;
    }

    [Benchmark]
    public int RefereeOfAMatch()
    {
        _room.Match = null;
        var relayed = 0;
        foreach (var call in _calls)
        {
            if (_referee.Judge(_room, call.Sender, call).Kind == RulingKind.Relay)
                relayed++;
        }
        return relayed;
    }

    private static RoomState NewRoom()
    {
        var room = new RoomState { Name = "bench", MasterId = "a" };
        room.Seats.Add(new Seat { UserId = "a", Nickname = "A", ConnectionId = "1" });
        room.Seats.Add(new Seat { UserId = "b", Nickname = "B", ConnectionId = "2" });
        return room;
    }

    private static RpcMessage Call(string sender, string method, byte[] args) =>
        new() { Sender = sender, Target = TableMessages.TableObject, Method = method, Args = args };
}
