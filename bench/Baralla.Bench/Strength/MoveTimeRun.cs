using System.Diagnostics;
using System.Globalization;
using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>
/// How long the expert takes per move, on one thread (pinned to one core where the system allows): whole
/// matches of expert against normal, every decision of both timed, so the normal CPU's move time in the
/// same run is the baseline ("--reads 0" times the plain expert, as it played before it read the history, instead). Each round plays the same deals; the table shows every round and the median.
/// </summary>
internal static class MoveTimeRun
{
    public static int Main(StrengthOptions options, int rounds)
    {
        pinToOneCore();
        var matches = options.matches;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"move times: {matches} matches per round, {rounds} rounds, {options.cards} cards, seed {options.seed}, one thread");
        foreach (var samples in options.samples)
        {
            // One match first, so that the timed rounds run compiled code.
            play(options with { matches = 2 }, samples);
            var rows = Enumerable.Range(0, rounds).Select(_ => play(options, samples)).ToList();
            Console.WriteLine($"samples {samples}");
            Console.WriteLine("  round | expert median ms | p99 ms | max ms | normal median ms | median ratio");
            foreach (var (row, i) in rows.Select((r, i) => (r, i)))
                Console.WriteLine(string.Create(c, $"  {i + 1,5} | {row.expert.median,16:F3} | {row.expert.p99,6:F2} | {row.expert.max,6:F2} | {row.normal.median,16:F4} | {row.expert.median / row.normal.median,12:F0}"));
            double med(Func<(Times expert, Times normal), double> f) => rows.Select(f).Order().ElementAt(rows.Count / 2);
            Console.WriteLine(string.Create(c, $"  median | {med(r => r.expert.median),15:F3} | {med(r => r.expert.p99),6:F2} | {med(r => r.expert.max),6:F2} | {med(r => r.normal.median),16:F4} | {med(r => r.expert.median / r.normal.median),12:F0}"));
        }
        return 0;
    }

    private static (Times expert, Times normal) play(StrengthOptions options, int samples)
    {
        var expertTimes = new List<double>();
        var normalTimes = new List<double>();
        for (var d = 0; d < options.matches / 2; d++)
        {
            var random = new Random(unchecked(options.seed * 1_000_003 + d));
            var deck = StrengthRun.shuffledDeck(random);
            var leader = random.Next(1, 3);
            for (var expertSeat = 1; expertSeat <= 2; expertSeat++)
            {
                var expert = new TimedPlayer(new ExpertRulesPlayer(options.reads == false ? StrengthRun.Plain(random.Next(), samples) : StrengthRun.expertFor(options, samples, random.Next())), expertTimes);
                var normal = new TimedPlayer(new NormalRulesPlayer(), normalTimes);
                var match = expertSeat == 1
                    ? new RulesMatch(deck, options.cards, leader, expert, normal)
                    : new RulesMatch(deck, options.cards, leader, normal, expert);
                match.Play();
            }
        }
        return (new Times(expertTimes), new Times(normalTimes));
    }

    private static void pinToOneCore()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            {
                var process = Process.GetCurrentProcess();
                var mask = (long)process.ProcessorAffinity;
                // The highest core the process may use, which the system tends to load least.
                var core = 63 - long.LeadingZeroCount(mask);
                process.ProcessorAffinity = (nint)(1L << (int)core);
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"(not pinned to one core: {e.Message})");
        }
    }

    private sealed class Times
    {
        public Times(List<double> ms)
        {
            var sorted = ms.Order().ToArray();
            median = sorted[sorted.Length / 2];
            p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
            max = sorted[^1];
        }

        public double median { get; }
        public double p99 { get; }
        public double max { get; }
    }
}
