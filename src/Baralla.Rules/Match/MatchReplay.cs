using System.Text.Json;

namespace Baralla.Rules;

/// <summary>
/// Reads back a match saved part-way: the deck it was dealt from, its first leader and the state as it
/// stood. A saved state is trusted only when the deck, played again move by move from its history (the
/// deal's and each trick's draws follow from the rules), comes to exactly that state; anything else is
/// refused, so a damaged or edited save can never put a card on the table twice or lose one.
/// </summary>
public static class MatchReplay
{
    /// <summary>The state that <paramref name="savedJson"/> holds, checked against a replay of
    /// <paramref name="deck"/>; null with <paramref name="why"/> when it does not come to the same.</summary>
    public static MatchState? Restore(IReadOnlyList<Card> deck, int handSize, int leader, string savedJson, out string? why)
    {
        MatchState? saved;
        try
        {
            saved = JsonSerializer.Deserialize<MatchState>(savedJson);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            why = "the saved state is not readable: " + e.Message;
            return null;
        }
        if (saved == null)
        {
            why = "the saved state is empty";
            return null;
        }
        var replayed = Replay(deck, handSize, leader, saved.History, saved.Phase == MatchPhase.Complete, out why);
        if (replayed == null)
            return null;
        // A match saved before the draws were kept in the history has none; it is the same match all the same.
        var keptDraws = saved.History.Any(e => e.Kind == MatchEventKind.Draw);
        if ((keptDraws ? JsonSerializer.Serialize(replayed) : replayed.JsonWithoutDraws()) != JsonSerializer.Serialize(saved))
        {
            why = "the saved cards do not match the deck and the moves";
            return null;
        }
        why = null;
        return replayed;
    }

    /// <summary>The match dealt from <paramref name="deck"/> after <paramref name="moves"/> (plays and exchanges;
    /// the draws, the turned card drawn last among them, come by themselves), with the draws that follow; a complete last trick is
    /// collected unless <paramref name="stopAtComplete"/>. Null with <paramref name="why"/> when a move breaks
    /// the rules.</summary>
    public static MatchState? Replay(IReadOnlyList<Card> deck, int handSize, int leader, IEnumerable<MatchEvent> moves, bool stopAtComplete, out string? why)
    {
        if (MatchState.WhyNotDeal(deck, handSize, leader) is { } bad)
        {
            why = bad;
            return null;
        }
        var replayed = MatchState.Deal(deck, handSize, leader);
        try
        {
            foreach (var move in moves)
            {
                advance(replayed, stopAtComplete: false);
                switch (move.Kind)
                {
                    case MatchEventKind.Exchange:
                        replayed.Exchange(move.Seat, move.Card);
                        break;
                    case MatchEventKind.Play:
                        replayed.Play(move.Seat, move.Card);
                        break;
                    // The draws follow from the rules, the turned card drawn last too.
                    case MatchEventKind.TurnedTaken or MatchEventKind.Draw:
                        break;
                }
            }
            advance(replayed, stopAtComplete);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            why = "the saved moves do not follow the rules: " + e.Message;
            return null;
        }
        why = null;
        return replayed;
    }

    // Everything the rules do by themselves between two moves: collecting a complete trick and the draws.
    private static void advance(MatchState state, bool stopAtComplete)
    {
        while (true)
        {
            if (state.Phase == MatchPhase.Drawing)
                state.Draw(state.NextDrawer);
            else if (state.Phase == MatchPhase.Complete && !stopAtComplete)
                state.CollectTrick();
            else
                return;
        }
    }
}
