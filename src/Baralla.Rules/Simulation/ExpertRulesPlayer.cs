namespace Baralla.Rules;

/// <summary>The expert CPU as a side of a match played by the rules alone.</summary>
public sealed class ExpertRulesPlayer(ExpertPlayer expert) : IRulesPlayer
{
    public ExpertPlayer Expert { get; } = expert;

    public ExpertMove Decide(PlayerView view) => Expert.Choose(view);
}
