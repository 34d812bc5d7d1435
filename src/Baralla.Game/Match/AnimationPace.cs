using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// The pace of a table at one animation speed. Every wait of the match and every flight and turn of a card
/// scale together, so the same moments follow one another in the same order at every speed and a seed
/// plays the same match. Fast halves them all; instant keeps the fast waits, so a person can still follow
/// the trick, and puts each moving card straight where it ends.
/// </summary>
public readonly record struct AnimationPace(AnimationSpeed speed)
{
    public static AnimationPace Normal => new(AnimationSpeed.Normal);

    /// <summary>What each wait of the match is multiplied by.</summary>
    public float WaitScale => speed == AnimationSpeed.Normal ? 1f : 0.5f;

    /// <summary>What the speed of a flight and of a card's turn is multiplied by.</summary>
    public float MotionScale => 1f / WaitScale;

    /// <summary>Cards land at once instead of flying.</summary>
    public bool Instant => speed == AnimationSpeed.Instant;
}
