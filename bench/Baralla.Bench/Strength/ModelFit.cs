/*
 * Plays matches in parallel with the expert wrapped in a recorder, which turns its card choices
 * into rows of features. Each match gathers its choices in its own list and merges them under a
 * lock into one pool for leads and one for answers. Each pool is then split, fitted by Newton
 * steps that start from zero weights, and scored on the part kept back. Fitting and scoring share
 * one softmax, so the printed figures measure the model that was fitted.
 */
using System.Globalization;
using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>
/// "--fit-model": fits the strong-opponent model's weights (a softmax over each card's features) to the
/// choices of the expert that reads nothing of its opponent, playing against the normal CPU and against
/// itself, and prints them with how well they predict held-out choices.
/// </summary>
internal static class ModelFit
{
    /// <summary>
    /// One row of features per playable card, lowest card first; chosen is the row of the card
    /// played, not a card index.
    /// </summary>
    private sealed record Choice(double[][] features, int chosen);

    public static int Main(StrengthOptions options)
    {
        var leads = new List<Choice>();
        var answers = new List<Choice>();
        var gate = new object();
        Parallel.For(0, options.matches, new ParallelOptions { MaxDegreeOfParallelism = options.threads }, d =>
        {
            // The seed depends on d alone, and the deck is drawn before the experts' seeds, so a
            // deal does not change with the thread that plays it.
            var random = new Random(unchecked(options.seed * 7_919 + d));
            var deck = StrengthRun.shuffledDeck(random);
            var mine = new List<(bool lead, Choice choice)>();
            IRulesPlayer Expert() => new Recording(new ExpertRulesPlayer(StrengthRun.Plain(random.Next(), 1000)), mine);
            IRulesPlayer other = d % 2 == 0 ? new NormalRulesPlayer() : Expert();
            // Even d meets the normal CPU: d = 0 seats the expert first and d = 2 second, both
            // with leader 1, so it gets both sides of the lead. Odd d is self-play, where both
            // seats record.
            var match = d % 4 < 2 ? new RulesMatch(deck, options.cards, 1 + d % 2, Expert(), other) : new RulesMatch(deck, options.cards, 1 + d % 2, other, Expert());
            match.Play();
            lock (gate)
                foreach (var (lead, choice) in mine)
                    (lead ? leads : answers).Add(choice);
        });
        Console.WriteLine($"{leads.Count} leads, {answers.Count} answers from {options.matches} matches, {options.cards} cards");
        var c = CultureInfo.InvariantCulture;
        foreach (var (name, data) in new[] { ("Lead", leads), ("Answer", answers) })
        {
            // Choices 0, 5, 10 and so on are held out, a fifth of the pool.
            var train = data.Where((_, i) => i % 5 != 0).ToList();
            var test = data.Where((_, i) => i % 5 == 0).ToList();
            var w = fit(train);
            Console.WriteLine(string.Create(c, $"{name}Weights = [{string.Join(", ", w.Select(x => x.ToString("F3", c)))}];"));
            // The uniform figure is what a blind guess scores: with three cards, -ln 3 = -1.099. A
            // useful fit lies closer to zero.
            Console.WriteLine(string.Create(c, $"  held out: top choice right {100 * accuracy(test, w):F1}%, log-likelihood per choice {logLikelihood(test, w):F3} (uniform {test.Average(t => -Math.Log(t.features.Length)):F3})"));
        }
        return 0;
    }

    /// <summary>
    /// Subtracting the top score leaves the ratios unchanged and makes the largest exponent 0, so
    /// Exp cannot overflow. Scores 2 and 1 become 1 and 0.368, then 0.731 and 0.269.
    /// </summary>
    private static double[] probabilities(Choice c, double[] w)
    {
        var s = c.features.Select(f => f.Zip(w, (a, b) => a * b).Sum()).ToArray();
        var top = s.Max();
        var e = s.Select(x => Math.Exp(x - top)).ToArray();
        var total = e.Sum();
        return e.Select(x => x / total).ToArray();
    }

    /// <summary>
    /// On a tie IndexOf takes the first row, the lowest card.
    /// </summary>
    private static double accuracy(List<Choice> data, double[] w) =>
        data.Average(c => probabilities(c, w) is var p && Array.IndexOf(p, p.Max()) == c.chosen ? 1.0 : 0.0);

    private static double logLikelihood(List<Choice> data, double[] w) => data.Average(c => Math.Log(probabilities(c, w)[c.chosen]));

    // Newton's method on the softmax likelihood with a small ridge, which keeps the steps defined.
    private static double[] fit(List<Choice> data)
    {
        var n = PlayFeatures.Count;
        var w = new double[n];
        for (var iteration = 0; iteration < 30; iteration++)
        {
            var gradient = new double[n];
            var hessian = new double[n, n];
            foreach (var c in data)
            {
                var p = probabilities(c, w);
                var mean = new double[n];
                for (var k = 0; k < c.features.Length; k++)
                    for (var a = 0; a < n; a++)
                        mean[a] += p[k] * c.features[k][a];
                // The gradient is the played card's features less those the model expects; it
                // vanishes when the two agree over the data.
                for (var a = 0; a < n; a++)
                    gradient[a] += c.features[c.chosen][a] - mean[a];
                // This sums the features' covariance under the model, the negated second
                // derivative, which is why the step is added below.
                for (var k = 0; k < c.features.Length; k++)
                    for (var a = 0; a < n; a++)
                        for (var b = 0; b < n; b++)
                            hessian[a, b] += p[k] * (c.features[k][a] - mean[a]) * (c.features[k][b] - mean[b]);
            }
            // The ridge grows with the data, so its pull per choice stays the same: 10,000 choices
            // add 10 to each diagonal entry. Without it, a feature equal across all cards would
            // leave a zero row.
            for (var a = 0; a < n; a++)
            {
                gradient[a] -= 1e-3 * data.Count * w[a];
                hessian[a, a] += 1e-3 * data.Count;
            }
            var step = solve(hessian, gradient);
            for (var a = 0; a < n; a++)
                w[a] += step[a];
            if (step.Max(Math.Abs) < 1e-6)
                break;
        }
        return w;
    }

    /// <summary>
    /// Gaussian elimination on copies, so the caller's matrix and vector stay intact.
    /// </summary>
    private static double[] solve(double[,] m, double[] v)
    {
        var n = v.Length;
        var a = (double[,])m.Clone();
        var x = (double[])v.Clone();
        for (var i = 0; i < n; i++)
        {
            // Taking the largest remaining entry as pivot avoids dividing by a zero or tiny one;
            // the right-hand side must swap along with the rows.
            var pivot = Enumerable.Range(i, n - i).MaxBy(r => Math.Abs(a[r, i]));
            for (var k = 0; k < n; k++)
                (a[i, k], a[pivot, k]) = (a[pivot, k], a[i, k]);
            (x[i], x[pivot]) = (x[pivot], x[i]);
            for (var r = i + 1; r < n; r++)
            {
                var factor = a[r, i] / a[i, i];
                for (var k = i; k < n; k++)
                    a[r, k] -= factor * a[i, k];
                x[r] -= factor * x[i];
            }
        }
        // Runs upwards because each unknown needs the ones after it already solved.
        for (var i = n - 1; i >= 0; i--)
        {
            for (var k = i + 1; k < n; k++)
                x[i] -= a[i, k] * x[k];
            x[i] /= a[i, i];
        }
        return x;
    }

    private sealed class Recording(IRulesPlayer inner, List<(bool, Choice)> choices) : IRulesPlayer
    {
        public ExpertMove Decide(PlayerView view)
        {
            var move = inner.Decide(view);
            if (move.Exchange != null)
                return move;
            var trump = view.TrumpSuit - 1;
            var hand = CardBits.Mask(view.hand);
            // At the player's seat a 7 of trumps that may be exchanged cannot be led.
            if (view.Seat == 1 && view.MayExchange && Puntuacio.comparacioCartes(view.Turned) > 7)
                hand &= ~CardBits.bit(trump * 12 + 6);
            // A lone card has probability 1 under any weights, so it would only flatter the
            // scores.
            if (CardBits.CountOf(hand) < 2)
                return move;
            var led = view.led == null ? -1 : CardBits.Index(view.led);
            var gone = CardBits.Mask(view.WonByMe) | CardBits.Mask(view.WonByOpponent) | (led >= 0 ? CardBits.bit(led) : 0);
            var rules = NormalChoice.Choices(hand, led, trump);
            var thumb = Playout.ChooseFrom(hand, led, trump);
            var features = new List<double[]>();
            var chosen = -1;
            // Clearing the lowest set bit visits the cards in ascending order: 10110 gives bits 1,
            // 2, 4.
            for (var m = hand; m != 0; m &= m - 1)
            {
                var card = CardBits.Lowest(m);
                var f = new double[PlayFeatures.Count];
                PlayFeatures.of(card, hand, led, trump, gone, view.StockCount, rules, thumb, f);
                // Read before the row is added, so the count is this card's own index.
                if (card == CardBits.Index(move.card))
                    chosen = features.Count;
                features.Add(f);
            }
            choices.Add((led < 0, new Choice(features.ToArray(), chosen)));
            return move;
        }
    }
}
