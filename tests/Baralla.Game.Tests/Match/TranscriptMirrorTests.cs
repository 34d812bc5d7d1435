/*
 * Checks that TranscriptMirror.Compare accepts two devices' logs of the same matches and reports
 * those that tell different stories. The Match helper writes one match as JSON lines, and the
 * tests join such blocks into a transcript for either device. A player numbered 1 on one side is 2
 * on the other, so a fitting pair is built with opposite values of me. The tests then read the
 * verdict, the problem texts and the counts of paired, finished, abandoned and alone matches.
 */
using Baralla.Match;

namespace Baralla.Game.Tests.Match;

public class TranscriptMirrorTests
{
    private const string DeckA = "[{\"pal\":1,\"numero\":1},{\"pal\":2,\"numero\":2}]";
    private const string DeckB = "[{\"pal\":3,\"numero\":3},{\"pal\":4,\"numero\":4}]";

    // One short match as the device that is player 1 writes it, with whoever leads first.
    private static string[] Match(string deck, int index, int me, bool finished = true, int playedCard = 5, string bot = "normal")
    {
        // The number me belongs to the one who leads, draws and plays here; 3 - me gives the
        // opponent, 2 for 1 and 1 for 2.
        var other = 3 - me;
        // The order fixes the event numbers the tests look for: match 0, draw 1, play 2, trick 3,
        // result 4. The live flag is true only when me is 1, so two mirrored transcripts differ in
        // it and must still agree.
        var lines = new List<string>
        {
            $"{{\"ev\":\"match\",\"mode\":\"online\",\"index\":{index},\"ncartes\":3,\"trump\":{{\"pal\":1,\"numero\":1}},\"leader\":{me},\"bot\":\"{bot}\",\"deck\":{deck}}}",
            $"{{\"ev\":\"draw\",\"player\":{me},\"card\":{{\"pal\":2,\"numero\":2}},\"from\":\"stock\"}}",
            $"{{\"ev\":\"play\",\"player\":{me},\"card\":{{\"pal\":2,\"numero\":{playedCard}}},\"lead\":true,\"hand\":[{{\"pos\":0,\"card\":{{\"pal\":2,\"numero\":{playedCard}}},\"live\":{(me == 1 ? "true" : "false")}}}]}}",
            $"{{\"ev\":\"trick\",\"leader\":{me},\"first\":{{\"pal\":2,\"numero\":{playedCard}}},\"second\":{{\"pal\":2,\"numero\":6}},\"winner\":{other},\"points\":0}}",
        };
        // Both branches tell the same outcome, with the leader on 50 points and 20 cards, so the
        // totals swap places when the numbering does.
        if (finished)
            lines.Add(me == 1 ? "{\"ev\":\"result\",\"points1\":50,\"points2\":70,\"won1\":20,\"won2\":28}" : "{\"ev\":\"result\",\"points1\":70,\"points2\":50,\"won1\":28,\"won2\":20}");
        return [.. lines];
    }

    [Fact]
    public void Two_sides_of_the_same_matches_mirror_each_other_whatever_their_own_numbering_and_bots()
    {
        var first = Match(DeckA, 0, me: 1).Concat(Match(DeckB, 1, me: 2)).ToArray();
        var second = Match(DeckA, 4, me: 2, bot: "random").Concat(Match(DeckB, 5, me: 1, bot: "random")).ToArray();

        var result = TranscriptMirror.Compare(first, second);

        Assert.True(result.Mirrored, string.Join("\n", result.Problems));
        Assert.Equal((2, 2, 0, 0), (result.Paired, result.Finished, result.Abandoned, result.Alone));
    }

    /// <summary>
    /// The last value is a fragment that one of the reported problems must contain. In the third
    /// case [..^2] cuts the trick and the result and the result is put back, so the second side has
    /// a result at event 3 where the first has a trick.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Faults => new()
    {
        { "a play told differently", Match(DeckA, 0, me: 1), Match(DeckA, 0, me: 2, playedCard: 4), "event 2" },
        { "the same numbering on both", Match(DeckA, 0, me: 1), Match(DeckA, 0, me: 1), "event 0" },
        { "an event missing on one", Match(DeckA, 0, me: 1), Match(DeckA, 0, me: 2)[..^2].Append(Match(DeckA, 0, me: 2)[^1]).ToArray(), "event 3" },
        { "ended on one only", Match(DeckA, 0, me: 1), Match(DeckA, 0, me: 2, finished: false), "ended on one device only" },
        { "a finished match the other never had", Match(DeckA, 0, me: 1), Match(DeckB, 0, me: 2), "no match with its deck" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Transcripts_that_tell_different_matches_are_found_out(string what, string[] first, string[] second, string expected)
    {
        var result = TranscriptMirror.Compare(first, second);

        Assert.False(result.Mirrored, what);
        Assert.Contains(result.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_given_up_agrees_as_far_as_both_got_and_one_begun_alone_is_only_counted()
    {
        // Neither match has a result line, which is why the one that is missing on the other side
        // counts as alone and not as a problem.
        var first = Match(DeckA, 0, me: 1, finished: false).Concat(Match(DeckB, 1, me: 1, finished: false)).ToArray();
        // The second device never got past the draw of the first match, and never began the other.
        var second = Match(DeckA, 0, me: 2, finished: false)[..2];

        var result = TranscriptMirror.Compare(first, second);

        Assert.True(result.Mirrored, string.Join("\n", result.Problems));
        Assert.Equal((1, 0, 1, 1), (result.Paired, result.Finished, result.Abandoned, result.Alone));
    }

    // Two processes started with the same seed deal the same deck when the deal passes from one to the other.
    [Fact]
    public void A_deck_that_comes_again_pairs_its_matches_in_order()
    {
        var first = Match(DeckA, 0, me: 1).Concat(Match(DeckA, 1, me: 2, playedCard: 7)).Concat(Match(DeckA, 2, me: 1, playedCard: 9)).ToArray();
        var second = Match(DeckA, 0, me: 2).Concat(Match(DeckA, 1, me: 1, playedCard: 7)).Concat(Match(DeckA, 2, me: 2, playedCard: 9)).ToArray();

        var result = TranscriptMirror.Compare(first, second);

        Assert.True(result.Mirrored, string.Join("\n", result.Problems));
        Assert.Equal((3, 3), (result.Paired, result.Finished));

        // Five lines make a match, so this keeps the first, swaps the middle one for a play of 8
        // instead of 7, and keeps the last. The trick line differs too, yet just one problem is
        // expected: the first difference in that match.
        var wrong = second[..^(2 * 5)].Concat(Match(DeckA, 1, me: 1, playedCard: 8)).Concat(second[^5..]).ToArray();
        var found = TranscriptMirror.Compare(first, wrong);

        Assert.Equal(["match 1 of the first, event 2"], found.Problems.Select(p => p[..p.IndexOf(':', StringComparison.Ordinal)]));
    }
}
