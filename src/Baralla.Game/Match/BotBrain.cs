namespace Baralla.Match;

/// <summary>How the autoplay bot chooses the player's cards: at random, or with the brain of a CPU level.</summary>
public enum BotBrain
{
    random,
    normal,
    expert,
}
