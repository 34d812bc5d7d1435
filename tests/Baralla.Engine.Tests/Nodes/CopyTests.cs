/*
 * Checks what Node.Instantiate carries over from a template tree: values, references, event
 * listeners, world place and the moment the copy comes to life. Tests build a template from nodes
 * and small private components, copy it, and compare the copy with the template by identity or by
 * value. Templates may be detached or live in a running scene; for live ones the runtime is ticked
 * to show that copy and original step independently.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Nodes;

public class CopyTests
{
    /// <summary>
    /// A reference to a node inside the template must be turned to the matching node in the copy,
    /// while one to a node outside it stays shared.
    /// </summary>
    [Fact]
    public void ACopyPointsAtItsOwnParts_NotAtTheTemplates()
    {
        var template = new Node("Card") { LocalPosition = new Vector3(5, 6, 0), Size = new Vector2(100, 150) };
        var face = template.Add(new Node("Face"));
        var link = template.AddComponent<Link>();
        link.Target = face;
        link.Outside = new Node("outside");
        link.Clicked.AddListener(() => { });

        var copy = Node.Instantiate(template);

        var copiedLink = copy.GetComponent<Link>()!;
        Assert.NotSame(link, copiedLink);
        Assert.Same(copy.Find("Face"), copiedLink.Target);
        Assert.Same(link.Outside, copiedLink.Outside);
        Assert.Equal(new Vector3(5, 6, 0), copy.LocalPosition);
        Assert.Equal(new Vector2(100, 150), copy.Size);

        // The listener added to the template is carried over, but into a separate event: one more
        // on the copy gives 2 there and leaves 1 on the template.
        copiedLink.Clicked.AddListener(() => { });
        Assert.Equal(1, link.Clicked.ListenerCount);
        Assert.Equal(2, copiedLink.Clicked.ListenerCount);
    }

    /// <summary>
    /// The original lies at 200 + 10 = 210 and 100 + 20 = 120 design pixels. To stay there under b,
    /// the copy needs the local position (510, 170) instead of (10, 20).
    /// </summary>
    [Fact]
    public void ACopyKeepingItsWorldPlace_LandsWhereTheTemplateIs()
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var a = root.Add(new Node("a") { LocalPosition = new Vector3(200, 100, 0) });
        var original = a.Add(new Node("orig") { LocalPosition = new Vector3(10, 20, 0) });
        var b = root.Add(new Node("b") { LocalPosition = new Vector3(-300, -50, 0) });

        var copy = Node.Instantiate(original, b, worldPositionStays: true);

        Assert.Same(b, copy.Parent);
        Assert.Equal(original.Position.X, copy.Position.X, 4);
        Assert.Equal(original.Position.Y, copy.Position.Y, 4);
    }

    /// <summary>
    /// The component is added before the child, so its OnCreate finds "Child" only if the copy is
    /// complete before any hook runs.
    /// </summary>
    [Fact]
    public void ACopyIntoALiveTreeComesToLifeAfterAllItsPartsExist()
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var template = new Node("T");
        template.AddComponent<FindsChildOnCreate>();
        template.Add(new Node("Child"));
        var copy = Node.Instantiate(template, root);
        Assert.True(copy.GetComponent<FindsChildOnCreate>()!.Found);
    }

    [Fact]
    public void ACopyOfALiveSteppingPart_StepsOnItsOwn_AndGoingLeavesTheOriginalStepping()
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var original = root.Add(new Node("orig"));
        var counter = original.AddComponent<CountsSteps>();
        // Gives the original some counts before the copy is made, which the copy then takes over
        // with its fields.
        runtime.Tick(1f / 60f);

        var copy = Node.Instantiate(original, root);
        var copied = copy.GetComponent<CountsSteps>()!;
        copied.Frames = copied.Late = copied.Fixed = 0; // the copy starts with the original's counts
        // The original keeps its earlier counts, so the growth during Advance is compared, not the
        // totals.
        var before = (counter.Frames, counter.Late, counter.Fixed);
        runtime.Advance(0.5);
        Assert.Equal(counter.Frames - before.Frames, copied.Frames);
        Assert.Equal(counter.Late - before.Late, copied.Late);
        Assert.Equal(counter.Fixed - before.Fixed, copied.Fixed);

        copy.Destroy();
        // Destruction takes effect at the end of a step, so this tick removes the copy; the next
        // one shows that the original still gets exactly one Update.
        runtime.Tick(1f / 60f);
        var frames = counter.Frames;
        runtime.Tick(1f / 60f);
        Assert.Equal(frames + 1, counter.Frames);
    }

    /// <summary>
    /// Part i points at part nodes - 1 - i. With 3 nodes that is 0 to 2, 1 to itself and 2 to 0, so
    /// references run forwards, backwards and to the own node.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void EveryReferenceInsideACopiedTree_PointsAtTheCopy_HoweverLargeTheTree(int nodes)
    {
        var template = new Node("Row");
        var parts = new List<Node>();
        for (var i = 0; i < nodes; i++)
            parts.Add(template.Add(new Node("Part" + i)));
        // Needs a second loop, because the early parts point at nodes that the first loop adds
        // last.
        for (var i = 0; i < nodes; i++)
            parts[i].AddComponent<Link>().Target = parts[nodes - 1 - i];

        var copy = Node.Instantiate(template);

        for (var i = 0; i < nodes; i++)
            Assert.Same(copy.GetChild(nodes - 1 - i), copy.GetChild(i).GetComponent<Link>()!.Target);
    }

    private sealed class CountsSteps : Component
    {
        public int Frames;
        public int Late;
        public int Fixed;

        protected override void Update() => Frames++;

        protected override void LateUpdate() => Late++;

        protected override void FixedUpdate() => Fixed++;
    }

    private sealed class Link : Component
    {
        public Node? Target;
        public Node? Outside;
        /// <summary>
        /// The setter is private, so a copy has to handle a member that other classes cannot
        /// assign.
        /// </summary>
        public UiEvent Clicked { get; private set; } = new();
    }

    private sealed class FindsChildOnCreate : Component
    {
        public bool Found;

        protected override void OnCreate() => Found = Node.Find("Child") != null;
    }
}
