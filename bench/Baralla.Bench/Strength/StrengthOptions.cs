/*
 * Turns command-line arguments into an immutable record of settings, each starting from its
 * default and replaced through a `with` copy. Both the strength run and the move-time run read
 * their settings through it. An unknown option or a missing value throws instead of being ignored,
 * and when an option is repeated its last value stands.
 */
using System.Globalization;

namespace Baralla.Bench.Strength;

/// <summary>The strength run's command line: "--strength [--matches N] [--samples 10,100,1000] [--seed S]
/// [--cards 3|4] [--threads T]".</summary>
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

    public static StrengthOptions parse(string[] args)
    {
        var o = new StrengthOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so a value is not read again as an option. When no
            // value follows, the index stays put and the message names the option.
            string next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--strength" => o,
                "--matches" => o with { matches = int.Parse(next(), CultureInfo.InvariantCulture) },
                "--samples" => o with { samples = next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() },
                "--seed" => o with { seed = int.Parse(next(), CultureInfo.InvariantCulture) },
                "--cards" => o with { cards = int.Parse(next(), CultureInfo.InvariantCulture) },
                "--threads" => o with { threads = int.Parse(next(), CultureInfo.InvariantCulture) },
                "--exact" => o with { exact = int.Parse(next(), CultureInfo.InvariantCulture) },
                "--bonus" => o with { bonus = int.Parse(next(), CultureInfo.InvariantCulture) },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        // Runs play matches / 2 deals twice each, so 7 would give 3 deals and only 6 matches.
        if (o.matches < 2 || o.matches % 2 != 0)
            throw new ArgumentException("--matches needs an even number of 2 or more: each deal is played twice");
        return o;
    }
}
