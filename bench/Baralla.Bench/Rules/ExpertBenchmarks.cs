using BenchmarkDotNet.Attributes;
using Baralla.Rules;

namespace Baralla.Bench.Rules;

/// <summary>
/// One move of the expert at its default budget in each phase of a match, against one move of the normal
/// CPU (the baseline) from the same position. The positions come from a seeded match of the two.
/// </summary>
[MemoryDiagnoser]
public class ExpertBenchmarks
{
    private readonly Dictionary<string, PlayerView> _views = [];
    private ExpertPlayer _expert = null!;
    private NormalRulesPlayer _normal = null!;

    [Params(3, 4)]
    public int cards;

    [Params("opening", "stock 21", "stock 3", "stock 1", "no stock")]
    public string phase = "";

    [GlobalSetup]
    public void Setup()
    {
        for (var seed = 1; _views.Count < 5; seed++)
        {
            if (seed > 1000)
                throw new InvalidOperationException("No match gave every phase: " + string.Join(", ", _views.Keys));
            var random = new Random(seed);
            var deck = Baralla.Bench.Strength.StrengthRun.shuffledDeck(random);
            var match = new RulesMatch(deck, cards, 1 + seed % 2, new NormalRulesPlayer(), new ExpertRulesPlayer(new ExpertPlayer(new Random(seed), 50)));
            // The expert leading in each phase: the widest choice, with the exchange when it comes up.
            match.Decided = (seat, view, _) =>
            {
                if (seat != 2 || !view.Leads)
                    return;
                var name = view.StockCount switch
                {
                    _ when view.WonByMe.Count + view.WonByOpponent.Count == 0 => "opening",
                    21 => "stock 21",
                    3 => "stock 3",
                    1 => "stock 1",
                    0 when view.hand.Count == cards => "no stock",
                    _ => null,
                };
                if (name != null)
                    _views.TryAdd(name, view);
            };
            match.Play();
        }
        _expert = new ExpertPlayer(new Random(1));
        _normal = new NormalRulesPlayer();
    }

    [Benchmark(Baseline = true)]
    public ExpertMove Normal() => _normal.Decide(_views[phase]);

    [Benchmark]
    public ExpertMove Expert() => _expert.Choose(_views[phase]);
}
