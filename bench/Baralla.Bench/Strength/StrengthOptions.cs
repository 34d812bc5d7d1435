using System.Globalization;

namespace Baralla.Bench.Strength;

/// <summary>The strength run's command line: "--strength [--matches N] [--samples 10,100,1000] [--seed S]
/// [--cards 3|4] [--threads T] [--against normal|noisy|plain] [--compare plain] [--reads 0|1] [--models 0|1]
/// [--particles P] [--exact K] [--bonus B] [--max-samples N] [--closeness Z] [--exact-ends 0|1]".</summary>
internal sealed record StrengthOptions
{
    public int matches { get; init; } = 10_000;
    public int[] samples { get; init; } = [10, 30, 100, 300, 1000];
    public int seed { get; init; } = 1;
    public int cards { get; init; } = 3;
    public int threads { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>
    /// Null leaves the expert's own default for this setting in force; StrengthRun.expertFor makes
    /// that choice.
    /// </summary>
    public int? exact { get; init; }
    public int? bonus { get; init; }

    /// <summary>The other side: "normal", "noisy" (the normal choice, a random card one time in five) or
    /// "plain" (the expert that reads nothing of the history, as it first played).</summary>
    public string against { get; init; } = "normal";

    /// <summary>"plain": the same deals are played a second time with the plain expert in the tested one's seat,
    /// and the two are compared deal by deal.</summary>
    public string? compare { get; init; }

    public bool? reads { get; init; }
    public bool? models { get; init; }
    public int? particles { get; init; }
    public bool? exactEnds { get; init; }
    public int? maxSamples { get; init; }
    public double? closeness { get; init; }

    public static StrengthOptions parse(string[] args)
    {
        var o = new StrengthOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int number() => int.Parse(next(), CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--strength" => o,
                "--matches" => o with { matches = number() },
                "--samples" => o with { samples = next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() },
                "--seed" => o with { seed = number() },
                "--cards" => o with { cards = number() },
                "--threads" => o with { threads = number() },
                "--exact" => o with { exact = number() },
                "--bonus" => o with { bonus = number() },
                "--against" => o with { against = next() },
                "--compare" => o with { compare = next() },
                "--reads" => o with { reads = number() == 1 },
                "--models" => o with { models = number() == 1 },
                "--particles" => o with { particles = number() },
                "--exact-ends" => o with { exactEnds = number() == 1 },
                "--max-samples" => o with { maxSamples = number() },
                "--closeness" => o with { closeness = double.Parse(next(), CultureInfo.InvariantCulture) },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        if (o.matches < 2 || o.matches % 2 != 0)
            throw new ArgumentException("--matches needs an even number of 2 or more: each deal is played twice");
        if (o.against is not ("normal" or "noisy" or "plain"))
            throw new ArgumentException($"unknown opponent '{o.against}'");
        if (o.compare is not (null or "plain"))
            throw new ArgumentException($"--compare knows only 'plain', not '{o.compare}'");
        return o;
    }
}
