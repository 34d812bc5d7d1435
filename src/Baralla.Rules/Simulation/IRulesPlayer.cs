namespace Baralla.Rules;

/// <summary>One side of a match played by the rules alone (<see cref="RulesMatch"/>): it answers each turn
/// from what that side can see.</summary>
public interface IRulesPlayer
{
    /// <summary>The card to play and, at a trick this side leads and may exchange, the card to give first.</summary>
    ExpertMove Decide(PlayerView view);
}
