/*
 * Turns the command line into an immutable set of options for the window benchmark. Parse starts
 * from the defaults and replaces the record with a changed copy for each argument, so a repeated
 * option keeps its last value.
 */
using System.Globalization;

namespace Baralla.WindowBench;

public sealed record BenchOptions
{
    /// <summary>
    /// The defaults here are repeated by hand in the Usage text, so change both together.
    /// </summary>
    public int Repeats { get; init; } = 3;
    public double Seconds { get; init; } = 30;
    public double Settle { get; init; } = 3;
    public int Matches { get; init; } = 2000;
    public bool NoBuild { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: dotnet run --project bench/Baralla.WindowBench -c Release -- [options]
          --repeats N    runs of every figure; the medians are printed (default 3)
          --seconds S    seconds the idle main screen and the autoplayed match are measured (default 30)
          --settle S     seconds each program settles before it is measured (default 3)
          --matches N    headless matches per run for matches per CPU second (default 2000)
          --no-build     use the game and the empty window as last built
          --help         this text
        It needs a display (an Xvfb server will do).
        """;

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, and the loop's own i++ then steps past it: in "--repeats 5
            // --no-build" i goes 0, 1, 2. When no value follows, i stays put and the message names
            // the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--repeats" => o with { Repeats = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seconds" => o with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--settle" => o with { Settle = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--matches" => o with { Matches = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--no-build" => o with { NoBuild = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
