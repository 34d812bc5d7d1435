namespace Baralla.Game.Tests.Progress;

/// <summary>Answers every ranged draw with its lowest or its highest possible value, and records the ranges.</summary>
internal sealed class BoundRandom(bool highest) : Random
{
    public List<(int Min, int Max)> Ranges { get; } = [];

    public override int Next(int minValue, int maxValue)
    {
        Ranges.Add((minValue, maxValue));
        return highest ? maxValue - 1 : minValue;
    }
}
