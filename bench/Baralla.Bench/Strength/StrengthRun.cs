/*
 * Measures how strongly the expert player beats the normal one by playing seeded deals in parallel
 * and printing one table row per search budget. Main calls play for each budget; play fills one
 * DealOutcome and one list of move times per deal, and StrengthResult turns them into totals, an
 * interval and percentiles. Each deal draws from its own random generator, so its cards and player
 * seeds do not depend on thread count or scheduling. The deck shuffle also serves the other
 * benchmarks.
 */
using System.Diagnostics;
using System.Globalization;
using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>
/// Expert against normal, played by the rules alone: every deal twice, the expert once at each seat with the
/// same deck and the same seat leading, so the luck of the cards cancels. For each search budget it prints
/// the expert's share of the decided matches with its 95% interval, the draws and the average points.
/// </summary>
internal static class StrengthRun
{
    public static int Main(StrengthOptions options)
    {
        Console.WriteLine($"expert against normal: {options.matches} matches ({options.matches / 2} deals, seats swapped), {options.cards} cards, seed {options.seed}, {options.threads} threads");
        Console.WriteLine(StrengthResult.Header);
        foreach (var samples in options.samples)
        {
            // The elapsed time covers the whole parallel run of this budget, not the sum of its
            // move times.
            var watch = Stopwatch.StartNew();
            var result = play(options, samples);
            Console.WriteLine(result.row(samples, watch.Elapsed));
        }
        return 0;
    }

    public static StrengthResult play(StrengthOptions options, int samples)
    {
        var deals = options.matches / 2;
        var outcomes = new DealOutcome[deals];
        var times = new List<double>[deals];
        // Each worker writes only slot d of the two arrays, and the two matches of a deal run one
        // after the other, so no lock is needed.
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = options.threads }, d =>
        {
            // The seed depends on the deal alone: seed 1 and deal 5 give 1000008. Overflow wraps.
            // The order of draws below (deck, leader, one seed per expert) is part of the result,
            // so an extra draw in between changes the matches.
            var random = new Random(unchecked(options.seed * 1_000_003 + d));
            var deck = shuffledDeck(random);
            // The upper bound is exclusive, so the leader is seat 1 or 2.
            var leader = random.Next(1, 3);
            var outcome = new DealOutcome();
            times[d] = [];
            for (var expertSeat = 1; expertSeat <= 2; expertSeat++)
            {
                var expert = new TimedPlayer(new ExpertRulesPlayer(expertFor(options, samples, random.Next())), times[d]);
                var normal = new NormalRulesPlayer();
                var match = expertSeat == 1
                    ? new RulesMatch(deck, options.cards, leader, expert, normal)
                    : new RulesMatch(deck, options.cards, leader, normal, expert);
                var (p1, p2) = match.play();
                // Points come back in seat order and are stored expert first: with the expert at
                // seat 2, a result of (50, 70) is added as (70, 50).
                outcome.add(expertSeat == 1 ? p1 : p2, expertSeat == 1 ? p2 : p1);
            }
            outcomes[d] = outcome;
        });
        return new StrengthResult(outcomes, times.SelectMany(t => t).Order().ToArray());
    }

    /// <summary>
    /// The first player is built only to read its default values, which fill in whichever option is
    /// null. The returned one gets a fresh generator with the same seed.
    /// </summary>
    private static ExpertPlayer expertFor(StrengthOptions options, int samples, int seed)
    {
        var standard = new ExpertPlayer(new Random(seed), samples);
        return new ExpertPlayer(new Random(seed), samples)
        {
            exactFromStock = options.exact ?? standard.exactFromStock,
            winBonus = options.bonus ?? standard.winBonus,
        };
    }

    public static List<Card> shuffledDeck(Random random)
    {
        var deck = new List<Card>(48);
        for (var pal = 1; pal <= 4; pal++)
            for (var numero = 1; numero <= 12; numero++)
                deck.Add(new Card(pal, numero));
        // Fisher-Yates shuffle from the end: the first pass picks k from 0 to 47 and swaps it with
        // index 47, the next picks from 0 to 46. The starting order is fixed, so the result
        // depends only on the generator.
        for (var n = deck.Count; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (deck[k], deck[n]) = (deck[n], deck[k]);
        }
        return deck;
    }
}

/// <summary>The two matches of one deal from the expert's side.</summary>
internal sealed class DealOutcome
{
    public int wins;
    public int losses;
    public int draws;
    public int expertPoints;
    public int normalPoints;

    /// <summary>
    /// Called once per match, so after both matches wins, losses and draws add up to 2 and the
    /// points are sums over two matches.
    /// </summary>
    public void add(int expert, int normal)
    {
        expertPoints += expert;
        normalPoints += normal;
        if (expert > normal)
            wins++;
        else if (expert < normal)
            losses++;
        else
            draws++;
    }
}

/// <summary>
/// The times must arrive in ascending order, since the percentiles and the maximum are read by
/// position; play sorts them.
/// </summary>
internal sealed class StrengthResult(DealOutcome[] deals, double[] sortedMilliseconds)
{
    /// <summary>
    /// The columns must stay in the order in which row writes them.
    /// </summary>
    public const string Header = "samples | matches | won | drawn | lost | win share of decided | 95% interval | expert points | normal points | move ms median | p99 | max | seconds";

    public int wins => deals.Sum(d => d.wins);
    public int losses => deals.Sum(d => d.losses);
    public int draws => deals.Sum(d => d.draws);
    public int matches => deals.Length * 2;

    /// <summary>
    /// Draws are left out: 60 wins, 30 losses and 10 draws give 0.667.
    /// </summary>
    public double share => (double)wins / (wins + losses);

    /// <summary>The 95% interval of the share, counting each deal's pair as one sample: the two matches of a
    /// deal are not independent (the swap is there to make them cancel).</summary>
    public (double low, double high) interval
    {
        get
        {
            var p = share;
            var n = deals.Length;
            var meanDecided = deals.Average(d => (double)(d.wins + d.losses));
            // How far each deal's wins lie from what the overall share predicts. With a share of
            // 0.6, a deal won twice gives 0.8, a split one -0.2 and one lost twice -1.2.
            var residuals = deals.Select(d => d.wins - p * (d.wins + d.losses)).ToArray();
            var mean = residuals.Average();
            var variance = residuals.Sum(r => (r - mean) * (r - mean)) / (n - 1);
            // Dividing by the decided matches per deal turns an error in wins per deal into an
            // error of the share. With variance 0.5, 100 deals and 1.9 decided per deal it is
            // about 0.037, or 7.3 points either side.
            var se = Math.Sqrt(variance / n) / meanDecided;
            return (p - 1.96 * se, p + 1.96 * se);
        }
    }

    /// <summary>
    /// Takes a recorded time without interpolating: of 200 times, 0.5 reads index 100 and 0.99
    /// index 198. The cap keeps a q of 1 inside the array.
    /// </summary>
    private double at(double q) => sortedMilliseconds[(int)Math.Min(sortedMilliseconds.Length - 1, q * sortedMilliseconds.Length)];

    /// <summary>
    /// Points are halved because each deal holds the sum of its two matches, which makes the
    /// averages per match.
    /// </summary>
    public string row(int samples, TimeSpan elapsed)
    {
        var (low, high) = interval;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{samples,7} | {matches,7} | {wins,5} | {draws,5} | {losses,5} | {share * 100,19:F1}% | {low * 100:F1}% to {high * 100:F1}% | {deals.Average(d => d.expertPoints / 2.0),13:F1} | {deals.Average(d => d.normalPoints / 2.0),13:F1} | {at(0.5),14:F2} | {at(0.99):F2} | {sortedMilliseconds[^1]:F1} | {elapsed.TotalSeconds,7:F0}");
    }
}
