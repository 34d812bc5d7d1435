namespace Baralla.Rules.Tests;

/// <summary>A generator that answers each draw with <paramref name="pick"/> of the bound and records the bounds asked for.</summary>
internal sealed class RecordingRandom(Func<int, int> pick) : Random
{
    public List<int> Bounds { get; } = [];

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        return pick(maxValue);
    }

    /// <summary>Always the last index: each descending swap leaves the list as it was.</summary>
    public static RecordingRandom KeepingOrder() => new(n => n - 1);
}
