namespace Baralla.Engine;

/// <summary>Yielded from a timed sequence: resume on the first frame whose scaled time has advanced by
/// <see cref="Seconds"/> since the yield (and never in the same frame).</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Like <see cref="WaitForSeconds"/> but counts real time, so it runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yielded from a timed sequence: resume right after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Yielded from a timed sequence: resume on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Like <see cref="WaitUntil"/>, for a condition that only a change of the scene can make true (a node
/// shown, hidden or destroyed, a component switched): a run without a window looks again only after one.</summary>
public sealed class WaitUntilChanged(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
