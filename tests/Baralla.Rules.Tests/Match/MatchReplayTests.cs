/*
 * Checks that a match saved as JSON is restored by replaying its history on the same deck, and
 * that a history with gaps is refused. Each test plays a seeded match for some tricks, serializes
 * it, edits the draws in the JSON where needed, and calls Restore. Success leaves the reason null
 * and gives a match that serializes to the same text; refusal gives null and a reason.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Baralla.Rules.Tests.Match;

public class MatchReplayTests
{
    private static List<Card> Shuffled(int seed)
    {
        var random = new Random(seed);
        return Cards.FullDeck().OrderBy(_ => random.Next()).ToList();
    }

    private static MatchState PlayedTo(List<Card> deck, int tricks)
    {
        var match = MatchState.Deal(deck, 3, 1);
        for (var t = 0; ; t++)
        {
            while (match.NextDrawer != 0)
                match.Draw(match.NextDrawer);
            // Tested after the draws, so the match comes back with full hands and the leader about
            // to play.
            if (t == tricks)
                return match;
            match.Play(match.ToPlay, match.CardsIn(match.ToPlay)[0]);
            match.Play(match.ToPlay, match.CardsIn(match.ToPlay)[0]);
            match.CollectTrick();
        }
    }

    [Fact]
    public void A_save_goes_on_with_its_draws_in_the_history()
    {
        var deck = Shuffled(21);
        var match = PlayedTo(deck, 5);

        var restored = MatchReplay.Restore(deck, 3, 1, JsonSerializer.Serialize(match), out var why);

        Assert.Null(why);
        Assert.Equal(JsonSerializer.Serialize(match), JsonSerializer.Serialize(restored));
    }

    // Matches saved before the draws went into the history have none: they are the same match, and go on
    // with the draws the replay puts back.
    [Fact]
    public void A_save_from_before_the_draws_were_kept_still_goes_on_and_gets_them_back()
    {
        var deck = Shuffled(22);
        var match = PlayedTo(deck, 7);
        var old = JsonNode.Parse(JsonSerializer.Serialize(match))!;
        var history = old["history"]!.AsArray();
        // The matches are copied to a list first, because removing from the array while
        // enumerating it would throw.
        foreach (var e in history.Where(e => e!["Kind"]!.GetValue<int>() == (int)MatchEventKind.Draw).ToList())
            history.Remove(e);
        Assert.True(history.Count > 0);

        var restored = MatchReplay.Restore(deck, 3, 1, old.ToJsonString(), out var why);

        Assert.Null(why);
        Assert.Equal(JsonSerializer.Serialize(match), JsonSerializer.Serialize(restored));
    }

    /// <summary>
    /// With one draw gone and the rest kept, the history is neither complete nor free of draws, so
    /// it fits neither accepted form.
    /// </summary>
    [Fact]
    public void A_save_that_drops_only_some_draws_is_refused()
    {
        var deck = Shuffled(23);
        var match = PlayedTo(deck, 7);
        var edited = JsonNode.Parse(JsonSerializer.Serialize(match))!;
        var history = edited["history"]!.AsArray();
        history.Remove(history.Last(e => e!["Kind"]!.GetValue<int>() == (int)MatchEventKind.Draw));

        Assert.Null(MatchReplay.Restore(deck, 3, 1, edited.ToJsonString(), out var why));
        Assert.NotNull(why);
    }
}
