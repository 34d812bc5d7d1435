/*
 * Plays each deal at the real table until a result is recorded, then replays it in RulesMatch and
 * compares the plays, the exchanges and the points. The deck and the leader for the replay are
 * taken from the table's recorded events, so the table must finish first. The expert players draw
 * random samples, so both runs need equal seeds and equal sample counts to choose the same cards.
 */
using Baralla.Autoplay;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Game.Tests.Match;

/// <summary>
/// The rules-only match that the strength bench plays must be the table's match: the same deal played by
/// the same brains gives the same cards, exchange for exchange, at the real table with the bot on the
/// player's side and in <see cref="RulesMatch"/>.
/// </summary>
public class LevelFidelityTests
{
    public static TheoryData<int, int, BotBrain, CpuLevel> Pairings()
    {
        // Two hand sizes, five seeds and three pairings make 30 cases; at least one side is the
        // normal brain in each of them.
        var data = new TheoryData<int, int, BotBrain, CpuLevel>();
        foreach (var ncartes in new[] { 3, 4 })
            for (var seed = 1; seed <= 5; seed++)
            {
                data.Add(seed, ncartes, BotBrain.normal, CpuLevel.normal);
                data.Add(seed, ncartes, BotBrain.normal, CpuLevel.expert);
                data.Add(seed, ncartes, BotBrain.expert, CpuLevel.normal);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairings))]
    public void The_table_and_the_rules_only_match_play_the_same_cards(int seed, int ncartes, BotBrain bot, CpuLevel cpu)
    {
        const int Samples = 40;
        var t = TableFixture.Open(seed, ncartes, cpuLevel: cpu, expertSeed: seed * 7, expertSamples: Samples);
        var autoplay = t.Table.AddComponent<AutoplayBot>();
        autoplay.Random = new Random(seed);
        autoplay.Brain = bot;
        // The bot and the CPU get different seeds, 11 and 7 times the deal's, and the replay below
        // must use the same numbers for the same seats.
        autoplay.Expert = new ExpertPlayer(new Random(seed * 11), Samples);
        Assert.True(t.RunUntil(() => t.Events.Result != null, maxSeconds: 400), "the match did not end");

        // New players are built because those at the table have already drawn from their
        // generators; a fresh Random with the same seed repeats the sequence from its start.
        IRulesPlayer seat1 = bot == BotBrain.expert ? new ExpertRulesPlayer(new ExpertPlayer(new Random(seed * 11), Samples)) : new NormalRulesPlayer();
        IRulesPlayer seat2 = cpu == CpuLevel.expert ? new ExpertRulesPlayer(new ExpertPlayer(new Random(seed * 7), Samples)) : new NormalRulesPlayer();
        var match = new RulesMatch(t.Events.Deck, ncartes, t.Events.Leader, seat1, seat2);
        var (points1, points2) = match.Play();

        Assert.Equal(Moves(match, "play"), t.Events.Of("play").Select(e => (e.Player, e.Card!)).ToList());
        Assert.Equal(Moves(match, "exchange"), t.Events.Of("exchange").Select(e => (e.Player, e.Card!)).ToList());
        Assert.Equal((t.Events.Result!.Value.Points1, t.Events.Result.Value.Points2), (points1, points2));
    }

    private static List<(int, Card)> Moves(RulesMatch match, string kind) =>
        match.Moves.Where(m => m.kind == kind).Select(m => (m.seat, m.card)).ToList();
}
