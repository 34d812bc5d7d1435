using System.Diagnostics;
using System.Globalization;
using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>
/// The expert against another side, played by the rules alone: every deal twice, the expert once at each
/// seat with the same deck and the same seat leading, so the luck of the cards cancels. For each search
/// budget it prints the expert's share of the decided matches with its 95% interval, the draws and the
/// average points. With a comparison, every match is played again by the plain expert, and the share is
/// that of the matches the expert ended better than the plain one did.
/// </summary>
internal static class StrengthRun
{
    public static int Main(StrengthOptions options)
    {
        Console.WriteLine($"expert against {options.against}: {options.matches} matches ({options.matches / 2} deals, seats swapped), {options.cards} cards, seed {options.seed}, {options.threads} threads");
        if (options.compare != null)
            Console.WriteLine($"each deal also played by the {options.compare} expert in the same seat against the same side; 'won' counts the deals where the expert did better, 'lost' where the {options.compare} one did");
        Console.WriteLine(StrengthResult.Header);
        if (options.threads > 1)
            Console.WriteLine($"(move times taken across {options.threads} threads: indicative only; --moves times them on one thread)");
        foreach (var samples in options.samples)
        {
            var watch = Stopwatch.StartNew();
            var (result, alone, other) = play(options, samples);
            Console.WriteLine(result.row(samples, watch.Elapsed));
            if (alone != null && other != null)
            {
                Console.WriteLine($"  against {options.against}, expert:   " + alone.row(samples, watch.Elapsed));
                Console.WriteLine($"  against {options.against}, {options.compare}: " + other.row(samples, watch.Elapsed));
            }
        }
        return 0;
    }

    /// <summary>The expert against the chosen side; with a comparison, the deal-by-deal comparison first and the
    /// two sides' own results after it.</summary>
    public static (StrengthResult result, StrengthResult? alone, StrengthResult? other) play(StrengthOptions options, int samples)
    {
        var deals = options.matches / 2;
        var outcomes = new DealOutcome[deals];
        var alone = new DealOutcome[deals];
        var other = new DealOutcome[deals];
        var times = new List<double>[deals];
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = options.threads }, d =>
        {
            var random = new Random(unchecked(options.seed * 1_000_003 + d));
            var deck = shuffledDeck(random);
            var leader = random.Next(1, 3);
            var outcome = new DealOutcome();
            alone[d] = new DealOutcome();
            other[d] = new DealOutcome();
            times[d] = [];
            for (var expertSeat = 1; expertSeat <= 2; expertSeat++)
            {
                var expertSeed = random.Next();
                // The normal CPU needs no seed; drawing one for it would change the expert's.
                var opponentSeed = options.against == "normal" ? 0 : random.Next();
                var expert = new TimedPlayer(new ExpertRulesPlayer(expertFor(options, samples, expertSeed)), times[d]);
                var (mine, theirs) = playOne(deck, options.cards, leader, expertSeat, expert, opponentFor(options, samples, opponentSeed));
                if (options.compare == null)
                {
                    outcome.add(mine, theirs);
                    continue;
                }
                var plain = new ExpertRulesPlayer(Plain(expertSeed, samples));
                var (plainMine, plainTheirs) = playOne(deck, options.cards, leader, expertSeat, plain, opponentFor(options, samples, opponentSeed));
                alone[d].add(mine, theirs);
                other[d].add(plainMine, plainTheirs);
                outcome.compare(Math.Sign(mine - theirs), Math.Sign(plainMine - plainTheirs), mine, plainMine);
            }
            outcomes[d] = outcome;
        });
        var sorted = times.SelectMany(t => t).Order().ToArray();
        return options.compare == null
            ? (new StrengthResult(outcomes, sorted), null, null)
            : (new StrengthResult(outcomes, sorted), new StrengthResult(alone, sorted), new StrengthResult(other, sorted));
    }

    private static (int mine, int theirs) playOne(List<Card> deck, int cards, int leader, int seat, IRulesPlayer expert, IRulesPlayer opponent)
    {
        var match = seat == 1
            ? new RulesMatch(deck, cards, leader, expert, opponent)
            : new RulesMatch(deck, cards, leader, opponent, expert);
        var (p1, p2) = match.Play();
        return seat == 1 ? (p1, p2) : (p2, p1);
    }

    internal static ExpertPlayer expertFor(StrengthOptions options, int samples, int seed)
    {
        var standard = new ExpertPlayer(new Random(seed), samples);
        return new ExpertPlayer(new Random(seed), samples)
        {
            ExactFromStock = options.exact ?? standard.ExactFromStock,
            WinBonus = options.bonus ?? standard.WinBonus,
            ReadsOpponent = options.reads ?? standard.ReadsOpponent,
            ModelsOpponent = options.models ?? standard.ModelsOpponent,
            Particles = options.particles ?? standard.Particles,
            ExactPlayoutEnds = options.exactEnds ?? standard.ExactPlayoutEnds,
            MaxSamples = options.maxSamples ?? standard.MaxSamples,
            Closeness = options.closeness ?? standard.Closeness,
        };
    }

    private static IRulesPlayer opponentFor(StrengthOptions options, int samples, int seed) => options.against switch
    {
        "normal" => new NormalRulesPlayer(),
        "noisy" => new NoisyRulesPlayer(new NormalRulesPlayer(), 0.2, new Random(seed)),
        _ => new ExpertRulesPlayer(Plain(seed, samples)),
    };

    /// <summary>The expert as it played before it read the history: no reading, a fixed number of worlds, and
    /// playouts played by rule of thumb to the end.</summary>
    public static ExpertPlayer Plain(int seed, int samples) =>
        new(new Random(seed), samples) { ReadsOpponent = false, MaxSamples = samples, ExactPlayoutEnds = false };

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

    /// <summary>One match of each of two players in the same seat of the same deal: the first did better,
    /// worse or as well (won, lost, drawn), with each one's points.</summary>
    public void compare(int first, int second, int firstPoints, int secondPoints)
    {
        expertPoints += firstPoints;
        normalPoints += secondPoints;
        if (first > second)
            wins++;
        else if (first < second)
            losses++;
        else
            draws++;
    }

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

internal sealed class StrengthResult(DealOutcome[] deals, double[] sortedMilliseconds)
{
    public const string Header = "samples | matches | won | drawn | lost | win share of decided | 95% interval | expert points | other points | move ms median | p99 | max | seconds";

    public int wins => deals.Sum(d => d.wins);
    public int losses => deals.Sum(d => d.losses);
    public int draws => deals.Sum(d => d.draws);
    public int matches => deals.Length * 2;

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
            var residuals = deals.Select(d => d.wins - p * (d.wins + d.losses)).ToArray();
            var mean = residuals.Average();
            var variance = residuals.Sum(r => (r - mean) * (r - mean)) / (n - 1);
            var se = Math.Sqrt(variance / n) / meanDecided;
            return (p - 1.96 * se, p + 1.96 * se);
        }
    }

    private double at(double q) => sortedMilliseconds[(int)Math.Min(sortedMilliseconds.Length - 1, q * sortedMilliseconds.Length)];

    public string row(int samples, TimeSpan elapsed)
    {
        var (low, high) = interval;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{samples,7} | {matches,7} | {wins,5} | {draws,5} | {losses,5} | {share * 100,19:F1}% | {low * 100:F1}% to {high * 100:F1}% | {deals.Average(d => d.expertPoints / 2.0),13:F1} | {deals.Average(d => d.normalPoints / 2.0),13:F1} | {at(0.5),14:F2} | {at(0.99):F2} | {sortedMilliseconds[^1]:F1} | {elapsed.TotalSeconds,7:F0}");
    }
}
