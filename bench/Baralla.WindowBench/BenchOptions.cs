using System.Globalization;

namespace Baralla.WindowBench;

public sealed record BenchOptions
{
    public int Repeats { get; init; } = 3;
    public double Seconds { get; init; } = 30;
    public double Settle { get; init; } = 3;
    public int Matches { get; init; } = 2000;
    public bool NoBuild { get; init; }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--repeats" => o with { Repeats = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seconds" => o with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--settle" => o with { Settle = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--matches" => o with { Matches = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--no-build" => o with { NoBuild = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
