using System.Numerics;
using Baralla.Engine;
using BenchmarkDotNet.Attributes;

namespace Baralla.Bench.Engine;

/// <summary>
/// One frame of a busy table: 200 nodes (pictures and texts) and 20 cards flying back and forth on the
/// fixed step, including the work of turning every picture into quads as drawing does.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private readonly List<UiVertex> _quads = new(4096);
    private readonly List<Image> _images = [];
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 1);
        var root = new Node("Canvas") { LocalScale = new Vector3(0.01f), Size = new Vector2(1280, 720) };
        root.AddComponent<Canvas>();
        var random = new Random(7);
        for (var i = 0; i < 180; i++)
        {
            var n = root.Add(new Node("n" + i)
            {
                LocalPosition = new Vector3(random.Next(-600, 600), random.Next(-340, 340), 0),
                Size = new Vector2(random.Next(20, 200), random.Next(20, 120)),
            });
            if (i % 3 == 0)
                n.AddComponent<Label>().Text = "Label " + i;
            else
                n.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.3f);
        }
        for (var i = 0; i < 20; i++)
        {
            var card = root.Add(new Node("card" + i) { Size = new Vector2(110, 165) });
            card.AddComponent<Image>();
            var flyer = card.AddComponent<Flyer>();
            flyer.A = new Vector3(-5 + i * 0.5f, -3, 0);
            flyer.B = new Vector3(5 - i * 0.5f, 3, 0);
        }
        _runtime.Scene.AddRoot(root);
        root.GetComponentsInChildren(false, _images);
        for (var i = 0; i < 120; i++)
            _runtime.Tick(1f / 60f);
    }

    /// <summary>A 60 Hz frame: about 0.83 fixed steps, the updates and the quads of every picture.</summary>
    [Benchmark]
    public int Frame()
    {
        _runtime.Tick(1f / 60f);
        return BuildQuads();
    }

    /// <summary>Exactly one fixed step and one frame: what a fixed step costs and allocates.</summary>
    [Benchmark]
    public int OneFixedStep()
    {
        _runtime.Tick(0.02f);
        return _runtime.Clock.FixedStepCount > 0 ? 1 : 0;
    }

    private int BuildQuads()
    {
        _quads.Clear();
        foreach (var image in _images)
            image.BuildMesh(_quads);
        return _quads.Count;
    }

    /// <summary>Flies its card toward one point and back on the fixed step, as card flights do.</summary>
    private sealed class Flyer : Component
    {
        public Vector3 A;
        public Vector3 B;
        private bool _toB = true;

        protected override void FixedUpdate()
        {
            var target = _toB ? B : A;
            var step = 15f * Clock.DeltaTime;
            var p = Node.Position;
            var d = target - p;
            var len = d.Length();
            if (len <= step)
            {
                Node.Position = target;
                _toB = !_toB;
                return;
            }
            Node.Position = p + d / len * step;
            Node.LocalRotation = Rotations.RotateTowards(Node.LocalRotation, Rotations.AboutVertical(_toB ? 90 : 0), 400f * Clock.DeltaTime);
        }
    }
}
