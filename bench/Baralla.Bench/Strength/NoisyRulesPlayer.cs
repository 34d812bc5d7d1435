using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>A side that makes the inner side's choice, except that with chance <paramref name="noise"/> it plays a
/// random card of its hand instead (its exchange stays the inner side's): an opponent no model describes exactly.</summary>
internal sealed class NoisyRulesPlayer(IRulesPlayer inner, double noise, Random random) : IRulesPlayer
{
    public ExpertMove Decide(PlayerView view)
    {
        var move = inner.Decide(view);
        if (random.NextDouble() >= noise)
            return move;
        // The card given in an exchange at the CPU's seat cannot be played in that trick.
        var cards = view.hand.Where(c => move.Exchange == null || view.Seat == 1 || !c.Equals(move.Exchange)).ToList();
        var card = cards[random.Next(cards.Count)];
        return move with { card = card };
    }
}
