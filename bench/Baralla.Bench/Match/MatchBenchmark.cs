using System.Numerics;
using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Screens;
using BenchmarkDotNet.Attributes;

namespace Baralla.Bench.Match;

/// <summary>Whole headless matches against the CPU with the bot on the player's side, and one fixed step
/// of a table with cards in the air.</summary>
[MemoryDiagnoser]
public class MatchBenchmark
{
    private Runtime _flights = null!;
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _flights = OpenTable(99);
        var table = _flights.Scene.FindObjectOfType<CanvasGame>()!;
        // Let the deal finish, then keep ten copies flying slowly between far corners.
        _flights.RunUntil(() => table.StockCount < 47 - 2 * table.nCartesJugador + 1, 10);
        _flights.Advance(2);
        var far = table.piloGuanyadesJugador2!;
        for (var i = 0; i < 10; i++)
            table.moureCartaEffect(table.maJugador1[0], far, null, 0.0001f);
        _flights.Tick(0.02f);
    }

    /// <summary>One match from the deal to the last trick: matches per second is 1 / this time.</summary>
    [Benchmark]
    public int WholeMatch()
    {
        var runtime = OpenTable(++_seed);
        var table = runtime.Scene.FindObjectOfType<CanvasGame>()!;
        table.AddComponent<AutoplayBot>().Random = new Random(_seed);
        runtime.RunUntil(() => runtime.Screens.CurrentName == SceneManagerMirot.FinishScene, 600);
        return CanvasGame.cartesGuanyadesJugador1.Count;
    }

    /// <summary>Exactly one fixed step (and its frame) with ten cards in flight: the goal is no allocation.</summary>
    [Benchmark]
    public Vector3 FixedStepWithFlights()
    {
        _flights.Tick(0.02f);
        return _flights.Scene.Roots[0].Position;
    }

    private static Runtime OpenTable(int seed)
    {
        var runtime = new Runtime(new MemoryPreferences(), seed: seed);
        GameSetup.RegisterScreens(runtime);
        runtime.Screens.OpenNow(SceneManagerMirot.GameScene);
        return runtime;
    }
}
