using Baralla.Rules;

namespace Baralla.Match;

// What each seat sees: its own cards, what lies open on the table and what it saw go into the other hand.
public abstract partial class CardTable
{
    /// <summary>What <paramref name="seat"/> sees now, as the match stands (<see cref="MatchState.ViewFor"/>).</summary>
    public PlayerView ViewFor(int seat, bool mayExchange) => State!.ViewFor(seat, mayExchange);
}
