using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

public class MoveHintTests
{
    private const int Samples = 30;

    // Trumps are suit 1 (the turned 1#5) in every case.
    [Theory]
    [InlineData("2#4", "2#3 3#5 1#2", "2#3", MoveHint.WinsTheTrick)]
    [InlineData("2#1", "1#2 3#5 4#6", "1#2", MoveHint.WinsTheTrick)]
    [InlineData("2#12", "1#2 3#5 4#6", "3#5", MoveHint.KeepsTheTrump)]
    [InlineData("2#12", "3#5 4#1 4#3", "3#5", MoveHint.SavesPoints)]
    [InlineData("2#4", "3#1 4#1 4#3", "3#1", null)]
    [InlineData(null, "1#3 2#4 3#5", "2#4", MoveHint.KeepsTheTrump)]
    [InlineData(null, "2#4 3#1 4#10", "2#4", MoveHint.SavesPoints)]
    [InlineData(null, "1#4 2#1 3#3", "1#4", MoveHint.SavesPoints)]
    [InlineData(null, "1#1 1#4 1#6", "1#1", null)]
    public void The_reason_says_what_the_card_does(string? led, string hand, string card, string? expected)
    {
        var view = new PlayerView(1, hand.Split(' ').Select(C).ToList(), C("1#5"), 20, [], [], led == null ? null : C(led), [], mayExchange: false);

        Assert.Equal(expected, MoveHint.Reason(view, new ExpertMove(C(card), null)));
    }

    [Fact]
    public void Giving_the_7_for_the_turned_card_is_said_as_such()
    {
        var view = new PlayerView(1, [C("1#7"), C("2#4"), C("3#5")], C("1#1"), 20, [], [], null, [], mayExchange: true);

        Assert.Equal(MoveHint.Exchanges, MoveHint.Reason(view, new ExpertMove(C("1#7"), C("1#7"))));
    }

    [Fact]
    public void Off_by_default_the_table_offers_no_hint_and_the_key_does_nothing()
    {
        var t = TableFixture.Open(seed: 4, leader: 1);
        t.UntilPlayerMayPlay();
        var hint = t.Table.Hint!;

        Assert.False(hint.button!.Node.ActiveInHierarchy);
        t.Press(Key.T);
        t.Advance(1);
        Assert.Equal(0, hint.Given);
        Assert.Null(t.Table.GetComponent<KeyboardPlay>()!.Chosen);
    }

    // With the setting on: the button shows in the player's turn only; T works the hint out over the next
    // frames, as the CPU thinks, from the player's view; the card rises and Enter plays it.
    [Fact]
    public void Switched_on_the_hint_lifts_the_card_the_expert_would_play_from_the_players_view()
    {
        var t = TableFixture.Open(seed: 5, leader: 1, before: p => p.SetInt(PlayOptions.HINT, 1));
        MoveHint.HintRandom = new Random(9);
        var hint = t.Table.Hint!;
        hint.Samples = Samples;
        t.UntilPlayerMayPlay();
        Assert.True(hint.button!.Node.ActiveInHierarchy);
        var view = t.Table.ViewFor(1, mayExchange: true);

        t.Press(Key.T);
        Assert.True(hint.Thinking, "the hint was worked out in one frame");
        Assert.True(t.RunUntil(() => hint.Given == 1, maxSeconds: 0.5), "no hint came");

        var expected = new ExpertPlayer(new Random(9), Samples).Choose(view);
        Assert.Equal(expected, hint.LastHint);
        var lifted = t.Table.GetComponent<KeyboardPlay>()!.Chosen!;
        Assert.Equal(expected.Exchange ?? expected.card, lifted.card);
        Assert.Equal(MoveHint.Reason(view, expected), hint.LastReason);

        t.Press(Key.Enter);
        Assert.False(hint.button.Node.ActiveInHierarchy);
        if (expected.Exchange == null)
            Assert.Equal(expected.card, t.Events.Of("play").First().Card);
        else
            Assert.Equal(expected.Exchange, t.Events.Of("exchange").First().Card);
    }

    /// <summary>
    /// The hint sees only what the player sees: a match is played following the hints; then the cards the
    /// player could not see at its eighth decision (the CPU's hand and the stock, less what the player saw
    /// the CPU take from the turned card) are dealt anew, in a way that leaves the normal CPU's plays up to
    /// there as they were, and the match is played again. Up to that decision every hint is the same.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void The_hint_is_the_same_when_only_the_cards_the_player_cannot_see_differ(int seed, int ncartes)
    {
        const int Decision = 7;
        var first = Follow(seed, ncartes, deck: null, leader: 0, Decision);
        var deck = first.table.Events.Deck;
        var leader = first.table.Events.Leader;
        var other = RedealKeepingTheCpusPlays(deck, ncartes, leader, first.moves, Decision);

        var second = Follow(seed, ncartes, other, leader, Decision);

        Assert.NotEqual(deck, other);
        Assert.Equal(first.hints.Take(Decision + 1), second.hints.Take(Decision + 1));
    }

    private static (TableFixture table, List<ExpertMove> hints, List<ExpertMove> moves) Follow(int seed, int ncartes, List<Card>? deck, int leader, int decisions)
    {
        var t = TableFixture.Open(seed, ncartes, deck: deck, leader: leader, before: p => p.SetInt(PlayOptions.HINT, 1));
        MoveHint.HintRandom = new Random(seed * 13);
        t.Table.Hint!.Samples = Samples;
        var follower = t.Table.AddComponent<HintFollower>();
        Assert.True(t.RunUntil(() => follower.hints.Count > decisions, maxSeconds: 300), "the hints stopped coming");
        return (t, follower.hints, follower.moves);
    }

    // The same match by the rules alone, the player's moves as made, to find the cards hidden from the player
    // at its decision and a new deal of them under which the normal CPU plays the same cards up to there.
    // New deals that move the CPU's cards too are tried first; shuffling the stock alone always keeps them.
    private static List<Card> RedealKeepingTheCpusPlays(List<Card> deck, int ncartes, int leader, List<ExpertMove> moves, int decision)
    {
        var (hidden, expected, stock) = Replay(deck, ncartes, leader, moves, decision);
        Assert.True(hidden.Count >= 4);
        var random = new Random(decision);
        for (var attempt = 0; attempt < 400; attempt++)
        {
            var moved = attempt < 300 ? hidden : stock;
            var slots = Enumerable.Range(0, deck.Count).Where(i => moved.Contains(deck[i])).ToList();
            var order = slots.OrderBy(_ => random.Next()).ToList();
            var other = deck.ToList();
            for (var k = 0; k < slots.Count; k++)
                other[slots[k]] = deck[order[k]];
            if (other.SequenceEqual(deck))
                continue;
            if (Replay(other, ncartes, leader, moves, decision).cpuPlays.SequenceEqual(expected))
                return other;
        }
        throw new InvalidOperationException("no new deal of the hidden cards keeps the CPU's plays");
    }

    private static (HashSet<Card> hidden, List<Card> cpuPlays, HashSet<Card> stock) Replay(List<Card> deck, int ncartes, int leader, List<ExpertMove> moves, int decision)
    {
        RulesMatch? match = null;
        HashSet<Card> hidden = [];
        HashSet<Card> stock = [];
        var player = new Scripted(moves, decision, () =>
        {
            var state = match!.state;
            hidden = state.CardsIn(2).Concat(state.Stock).Except(state.SeenBy(1)).ToHashSet();
            stock = state.Stock.ToHashSet();
        });
        match = new RulesMatch(deck, ncartes, leader, player, new NormalRulesPlayer());
        try
        {
            match.Play();
            Assert.Fail("the match ended before the decision");
        }
        catch (OperationCanceledException)
        {
        }
        catch (InvalidOperationException)
        {
            // Under another deal the CPU played otherwise, and the player's moves no longer fit.
            return (hidden, [], stock);
        }
        var cpuPlays = match.state.History.Where(e => e.Kind == MatchEventKind.Play && e.Seat == 2).Select(e => e.Card).ToList();
        return (hidden, cpuPlays, stock);
    }

    private sealed class Scripted(List<ExpertMove> moves, int stopAt, Action atStop) : IRulesPlayer
    {
        private int _next;

        public ExpertMove Decide(PlayerView view)
        {
            if (_next == stopAt)
            {
                atStop();
                throw new OperationCanceledException();
            }
            return moves[_next++];
        }
    }
}

/// <summary>A player that asks for the hint at each of its decisions and makes the move it gives.</summary>
internal sealed class HintFollower : Component
{
    public readonly List<ExpertMove> hints = [];

    /// <summary>The moves as the rules-only match takes them: an exchange at the player's seat is a move of its own.</summary>
    public readonly List<ExpertMove> moves = [];

    private int _asked = -1;

    protected override void LateUpdate()
    {
        var table = Node.GetComponent<CanvasGame>()!;
        var hint = table.Hint!;
        if (table.IsExchanging || table.State is not { ToPlay: 1 } || !table.maJugador1.Exists(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p)))
            return;
        if (_asked != hints.Count)
        {
            _asked = hints.Count;
            hint.Request();
            return;
        }
        if (hint.Thinking || hint.Given == hints.Count)
            return;
        var move = hint.LastHint!.Value;
        hints.Add(move);
        var card = move.Exchange ?? move.card;
        var position = table.maJugador1.Find(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p) && p.card.Equals(card))!;
        if (move.Exchange != null)
        {
            moves.Add(new ExpertMove(card, card));
            if (card.numero == 2)
                table.DropZoneTrunfo!.DropCard(position.Node);
            else
                position.GetComponent<Button>()!.Click();
            return;
        }
        moves.Add(new ExpertMove(card, null));
        position.GetComponent<Button>()!.Click();
    }
}
