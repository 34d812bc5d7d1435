/*
 * Checks when Destroy takes effect on nodes and components and in which order their hooks run.
 * Tests build a live tree, call Destroy, look at the state before and after a tick, and read the
 * hook order from a journal filled by Recorder components.
 */
using Baralla.Engine;

namespace Baralla.Engine.Tests.Nodes;

public class DestructionTests
{
    /// <summary>
    /// Until the tick the node still counts as a child and as alive, so code running in the same
    /// step may still meet it.
    /// </summary>
    [Fact]
    public void ADestroyedNode_StaysInItsParentUntilTheStepEnds()
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var pile = root.Add(new Node("pile"));
        var top = pile.Add(new Node("top"));
        pile.Add(new Node("under"));

        top.Destroy();
        Assert.Equal(2, pile.ChildCount);
        Assert.True(top.IsAlive);

        runtime.Tick(0.001f);
        Assert.Equal(1, pile.ChildCount);
        Assert.True(top.IsDestroyed);
    }

    /// <summary>
    /// The whole subtree is disabled, parent first, before any of it is destroyed, so the two kinds
    /// of hook do not alternate per node.
    /// </summary>
    [Fact]
    public void DestroyingANode_DisablesThenDestroysEveryComponentOfTheSubtree_AndStopsTheirSequences()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var branch = root.Add(new Node("branch"));
        // The node is already live, so Create and Enable run before Record hands over the journal.
        // Start does reach it, and the Clear below drops that entry.
        var rec = branch.Record(journal, "b");
        branch.Add(new Node("leaf")).Record(journal, "l");
        runtime.Tick(0.02f);
        var ticks = 0;
        rec.StartCoroutine(Forever(() => ticks++));
        journal.Clear();

        branch.Destroy();
        runtime.Tick(0.02f);
        // Read after the tick that removes the branch, so the coroutine may still advance within
        // that tick but not in a later one.
        var ticksAtDestroy = ticks;
        runtime.Tick(0.02f);

        Assert.Equal(["b:Disable", "l:Disable", "b:Destroy", "l:Destroy"], journal);
        Assert.Equal(ticksAtDestroy, ticks);
        Assert.Empty(root.Children);
    }

    /// <summary>
    /// A tick of 0.02 runs a fixed step before Update. The watcher must then count 0 children, not
    /// 1.
    /// </summary>
    [Fact]
    public void ADestructionAskedForInAFixedStep_TakesEffectBeforeTheFrameUpdate()
    {
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var victim = root.Add(new Node("victim"));
        var killer = root.AddComponent<DestroyInFixedStep>();
        killer.Victim = victim;
        var watcher = root.AddComponent<ChildCountInUpdate>();

        runtime.Tick(0.02f);
        Assert.Equal(0, watcher.CountSeen);
    }

    [Fact]
    public void DestroyingAComponent_RemovesItAtTheEndOfTheStep()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        var rec = root.Record(journal, "r");
        runtime.Tick(0.01f);
        journal.Clear();
        rec.Destroy();
        Assert.NotNull(root.GetComponent<Recorder>());
        runtime.Tick(0.01f);
        Assert.Null(root.GetComponent<Recorder>());
        Assert.Equal(["r:Disable", "r:Destroy"], journal);
    }

    /// <summary>
    /// Has no end of its own, so if the count stops rising, the engine has stopped it.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class DestroyInFixedStep : Component
    {
        public Node? Victim;

        protected override void FixedUpdate() => Victim?.Destroy();
    }

    private sealed class ChildCountInUpdate : Component
    {
        /// <summary>
        /// Starts at -1 so that an Update that did not run cannot pass for a count of 0.
        /// </summary>
        public int CountSeen = -1;

        protected override void Update() => CountSeen = Node.ChildCount;
    }
}
