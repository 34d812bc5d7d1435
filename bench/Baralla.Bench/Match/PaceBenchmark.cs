using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;
using BenchmarkDotNet.Attributes;

namespace Baralla.Bench.Match;

/// <summary>
/// What the animation speeds and the keyboard focus cost a headless run: a whole bot-played match at each
/// speed (normal is the baseline), and one frame of a table waiting for the player with and without a
/// button in keyboard focus (whose frame is checked against what covers it every frame).
/// </summary>
[MemoryDiagnoser]
public class PaceBenchmark
{
    private Runtime _idle = null!;
    private Runtime _focused = null!;
    private int _seed;

    [Params(AnimationSpeed.Normal, AnimationSpeed.Fast, AnimationSpeed.Instant)]
    public AnimationSpeed Speed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _idle = WaitingTable(focus: false);
        _focused = WaitingTable(focus: true);
    }

    [Benchmark]
    public int WholeMatch()
    {
        var runtime = OpenTable(++_seed, Speed);
        var table = runtime.Scene.FindObjectOfType<CanvasGame>()!;
        table.AddComponent<AutoplayBot>().Random = new Random(_seed);
        runtime.RunUntil(() => runtime.Screens.CurrentName == SceneManagerMirot.FinishScene, 600);
        return CanvasGame.cartesGuanyadesJugador1.Count;
    }

    [Benchmark]
    public long FrameWithoutFocus()
    {
        _idle.Tick(1f / 60f);
        return _idle.Clock.FrameCount;
    }

    [Benchmark]
    public long FrameWithFocus()
    {
        _focused.Tick(1f / 60f);
        return _focused.Clock.FrameCount;
    }

    private static Runtime OpenTable(int seed, AnimationSpeed speed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PlayOptions.ANIMATION_SPEED, (int)speed);
        var runtime = new Runtime(prefs, seed: seed);
        GameSetup.RegisterScreens(runtime);
        KeyboardFocus.Install(runtime);
        runtime.Screens.OpenNow(SceneManagerMirot.GameScene);
        return runtime;
    }

    // A table whose deal is over and whose player is to play, left waiting.
    private Runtime WaitingTable(bool focus)
    {
        var runtime = OpenTable(3, Speed);
        var table = runtime.Scene.FindObjectOfType<CanvasGame>()!;
        runtime.RunUntil(() => table.maJugador1.Any(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p)), 20);
        runtime.Advance(2);
        if (focus)
        {
            runtime.Keyboard.ReportKeyDown(Key.Tab);
            runtime.Tick(1f / 60f);
            runtime.Keyboard.ReportKeyUp(Key.Tab);
        }
        runtime.Advance(0.5);
        return runtime;
    }
}
