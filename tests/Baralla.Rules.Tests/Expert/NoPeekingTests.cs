using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

/// <summary>
/// The expert never looks at what its side cannot see. A match is played once; then, for a decision in
/// each phase of it, the cards the expert could not see at that moment (the other hand and the stock, as
/// the match really holds them, less the cards it saw the other side take from the turned card) are dealt
/// differently and the match is replayed with the other side making the same moves. Up to that decision
/// the expert must see (history included) and choose exactly as before.
/// </summary>
public class NoPeekingTests
{
    private const int Samples = 30;

    public static TheoryData<int, int, int> Matches()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var ncartes in new[] { 3, 4 })
            foreach (var expertSeat in new[] { 1, 2 })
                for (var seed = 1; seed <= 3; seed++)
                    data.Add(seed, ncartes, expertSeat);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_expert_chooses_the_same_moves_when_only_the_cards_it_cannot_see_differ(int seed, int ncartes, int expertSeat)
    {
        var random = new Random(seed);
        var deck = Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
        var leader = 1 + seed % 2;
        var original = Play(deck, ncartes, leader, expertSeat, seed, script: null, stopAfter: int.MaxValue);

        // One decision in each phase where something is hidden: the first, the early and middle stock, the
        // exchange of the 7 when there was one, and the trick that draws the turned card.
        var points = new SortedSet<int> { 0 };
        int At(Func<PlayerView, bool> phase) => original.views.FindIndex(v => phase(v));
        points.Add(At(v => v.StockCount <= 31));
        points.Add(At(v => v.StockCount <= 15));
        points.Add(At(v => v.MayExchange));
        points.Add(At(v => v.StockCount == 1));
        points.Remove(-1);
        Assert.True(points.Count >= 4, "the match never reached every phase");

        foreach (var d in points)
        {
            var hidden = original.hidden[d];
            Assert.True(hidden.Count >= 2);
            var other = Redeal(deck, hidden);
            Assert.NotEqual(deck, other);

            var replay = Play(other, ncartes, leader, expertSeat, seed, original.opponentMoves, stopAfter: d);

            Assert.Equal(original.moves.Take(d + 1), replay.moves);
            // What it was shown, the history of the match included, did not change either.
            for (var k = 0; k <= d; k++)
                Assert.True(original.views[k].SameAs(replay.views[k]), $"the view of decision {k} changed with the unseen cards");
        }
    }

    // The unseen cards change places in the deck among themselves; everything seen stays where it was.
    private static List<Card> Redeal(List<Card> deck, HashSet<Card> hidden)
    {
        var slots = Enumerable.Range(0, deck.Count).Where(i => hidden.Contains(deck[i])).ToList();
        var other = deck.ToList();
        for (var k = 0; k < slots.Count; k++)
            other[slots[k]] = deck[slots[(k + 1) % slots.Count]];
        return other;
    }

    private sealed record Run(List<PlayerView> views, List<ExpertMove> moves, List<ExpertMove> opponentMoves, List<HashSet<Card>> hidden);

    private static Run Play(List<Card> deck, int ncartes, int leader, int expertSeat, int seed, List<ExpertMove>? script, int stopAfter)
    {
        var run = new Run([], [], [], []);
        RulesMatch? match = null;
        var expert = new Recording(new ExpertRulesPlayer(new ExpertPlayer(new Random(seed * 31), Samples)), run.views, run.moves, stopAfter,
            () => run.hidden.Add(match!.HandOf(3 - expertSeat).Concat(match.StockCards).Except(TakenInTheOpen(match, deck[0], 3 - expertSeat)).ToHashSet()));
        IRulesPlayer opponent = script == null ? new Recording(new NormalRulesPlayer(), [], run.opponentMoves, int.MaxValue, () => { }) : new Scripted(script);
        match = expertSeat == 1
            ? new RulesMatch(deck, ncartes, leader, expert, opponent)
            : new RulesMatch(deck, ncartes, leader, opponent, expert);
        try
        {
            match.Play();
        }
        catch (ReplayDone)
        {
        }
        return run;
    }

    // Exchanges happen in the open: the card the other side takes from the turned card is seen.
    private static HashSet<Card> TakenInTheOpen(RulesMatch match, Card firstTurned, int seat)
    {
        var taken = new HashSet<Card>();
        var turned = firstTurned;
        foreach (var (kind, by, card) in match.Moves.Where(m => m.kind == "exchange"))
        {
            if (by == seat)
                taken.Add(turned);
            turned = card;
        }
        return taken;
    }

    private sealed class ReplayDone : Exception;

    private sealed class Recording(IRulesPlayer inner, List<PlayerView> views, List<ExpertMove> moves, int stopAfter, Action noteHidden) : IRulesPlayer
    {
        // The match stops at the decision looked at: what follows may use the cards that were dealt anew.
        public ExpertMove Decide(PlayerView view)
        {
            noteHidden();
            var move = inner.Decide(view);
            views.Add(view);
            moves.Add(move);
            if (moves.Count > stopAfter)
                throw new ReplayDone();
            return move;
        }
    }

    private sealed class Scripted(List<ExpertMove> script) : IRulesPlayer
    {
        private int _next;

        public ExpertMove Decide(PlayerView view) => script[_next++];
    }
}
