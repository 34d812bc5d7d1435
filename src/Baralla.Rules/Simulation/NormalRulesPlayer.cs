namespace Baralla.Rules;

/// <summary>The normal CPU as a side of a match played by the rules alone: the very <see cref="CPUPensa"/>
/// decision the table makes, from the view of its seat.</summary>
public sealed class NormalRulesPlayer : IRulesPlayer
{
    public ExpertMove Decide(PlayerView view) => CPUPensa.Choose(view);
}
