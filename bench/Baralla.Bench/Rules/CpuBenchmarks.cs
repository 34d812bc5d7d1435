using BenchmarkDotNet.Attributes;
using Baralla.Rules;

namespace Baralla.Bench.Rules;

/// <summary>The CPU's choice and the trick winner, once per call, as a match asks for them.</summary>
[MemoryDiagnoser]
public class CpuBenchmarks
{
    private const int Trump = 1;

    private Card?[] _hand = null!;
    private Card _ledBlank = null!;
    private Card _ledAce = null!;
    private Card _opened = null!;
    private Card _answer = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Four positions, the fourth not live as in the three-card game.
        _hand = [new Card(3, 12), new Card(1, 6), new Card(4, 1), null];
        _ledBlank = new Card(2, 4);
        _ledAce = new Card(2, 1);
        _opened = new Card(2, 12);
        _answer = new Card(1, 2);
    }

    [Benchmark]
    public int triarQuinaCartaTirar_opening() => CPUPensa.triarQuinaCartaTirar(_hand, Trump, null, false);

    // Walks every rule of a blank lead down to the last step.
    [Benchmark]
    public int triarQuinaCartaTirar_answering_a_blank() => CPUPensa.triarQuinaCartaTirar(_hand, Trump, _ledBlank, false);

    [Benchmark]
    public int triarQuinaCartaTirar_answering_an_ace() => CPUPensa.triarQuinaCartaTirar(_hand, Trump, _ledAce, false);

    [Benchmark]
    public int quiGuanya() => Puntuacio.quiGuanya(_opened, _answer, Trump, 1);
}
