using BenchmarkDotNet.Attributes;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Bench.Rules;

/// <summary>The CPU's choice and the trick winner, once per call, as a match asks for them.</summary>
[MemoryDiagnoser]
public class CpuBenchmarks
{
    private const int Trump = 1;

    private List<CardMono> _hand = null!;
    private CardMono _ledBlank = null!;
    private CardMono _ledAce = null!;
    private Card _opened = null!;
    private Card _answer = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Four positions, the fourth hidden as in the three-card game.
        _hand = [Piece(3, 12), Piece(1, 6), Piece(4, 1), Piece(2, 3)];
        _hand[3].Node.SetActive(false);
        _ledBlank = Piece(2, 4);
        _ledAce = Piece(2, 1);
        _opened = new Card(2, 12);
        _answer = new Card(1, 2);
    }

    [Benchmark]
    public CardMono triarQuinaCartaTirar_opening() => CPUPensa.triarQuinaCartaTirar(_hand, Trump, null, false);

    // Walks every rule of a blank lead down to the last step.
    [Benchmark]
    public CardMono triarQuinaCartaTirar_answering_a_blank() => CPUPensa.triarQuinaCartaTirar(_hand, Trump, _ledBlank, false);

    [Benchmark]
    public CardMono triarQuinaCartaTirar_answering_an_ace() => CPUPensa.triarQuinaCartaTirar(_hand, Trump, _ledAce, false);

    [Benchmark]
    public int quiGuanya() => Puntuacio.quiGuanya(_opened, _answer, Trump, 1);

    private static CardMono Piece(int pal, int numero)
    {
        var node = new Node("Card");
        node.AddComponent<Image>();
        var piece = node.AddComponent<CardMono>();
        piece.setCard(new Card(pal, numero));
        return piece;
    }
}
