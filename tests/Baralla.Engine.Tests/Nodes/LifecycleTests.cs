/*
 * Pins down the order and number of lifecycle hook calls on components. Recorder components write
 * "id:Hook" into a journal while tests attach trees, switch components or nodes on and off, and
 * tick the runtime. Attaching or activating runs Create and Enable at once, whereas Start waits
 * for the next tick; many tests clear the journal between phases so that the expected list covers
 * just the last one.
 */
using Baralla.Engine;

namespace Baralla.Engine.Tests.Nodes;

public class LifecycleTests
{
    /// <summary>
    /// Create and Enable run in pairs, node by node from the root down, while Start runs for both
    /// nodes before the child's first fixed step. Only the child records steps, so the root has no
    /// Fixed or Update entries.
    /// </summary>
    [Fact]
    public void AttachingATree_CreatesAndEnablesEveryComponentFirst_ThenStartsThemBeforeTheFirstSteps()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = TestTrees.Canvas();
        root.Record(journal, "root");
        var child = root.Add(new Node("child"));
        child.Record(journal, "child", steps: true);

        Assert.Empty(journal); // nothing runs while the tree is being built

        runtime.Scene.AddRoot(root);
        Assert.Equal(["root:Create", "root:Enable", "child:Create", "child:Enable"], journal);

        journal.Clear();
        runtime.Tick(0.02f);
        Assert.Equal(["root:Start", "child:Start", "child:Fixed", "child:Update"], journal);
    }

    /// <summary>
    /// The probe is added before the node it looks for. In OnCreate the marker must exist already;
    /// that it is also enabled is promised only by the time of Start.
    /// </summary>
    [Fact]
    public void StartSeesSiblingsCreatedLaterInTheTree()
    {
        var runtime = new Runtime();
        var root = TestTrees.Canvas();
        var probe = root.AddComponent<SiblingProbe>();
        root.Add(new Node("late")).AddComponent<Marker>();
        runtime.Scene.AddRoot(root);
        runtime.Tick(0.016f);
        Assert.True(probe.ExistsInCreate);
        Assert.True(probe.EnabledInStart);
    }

    /// <summary>
    /// Of the four assignments, the first and third set the value already held, so two entries
    /// remain.
    /// </summary>
    [Fact]
    public void EnablingAndDisabling_CallTheHooksOnlyOnARealChange()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = TestTrees.Canvas();
        var rec = root.Record(journal, "r");
        runtime.Scene.AddRoot(root);
        journal.Clear();

        rec.Enabled = true;
        rec.Enabled = false;
        rec.Enabled = false;
        rec.Enabled = true;
        Assert.Equal(["r:Disable", "r:Enable"], journal);
    }

    /// <summary>
    /// The leaf is switched through its parent, not directly. The repeated SetActive(false) adds
    /// nothing, and there is no second Create on the way back.
    /// </summary>
    [Fact]
    public void DeactivatingAParent_DisablesTheSubtree_AndReactivatingEnablesItWithoutCreatingAgain()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = TestTrees.Canvas();
        var panel = root.Add(new Node("panel"));
        panel.Add(new Node("leaf")).Record(journal, "leaf");
        runtime.Scene.AddRoot(root);
        journal.Clear();

        panel.SetActive(false);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(["leaf:Disable", "leaf:Enable"], journal);
    }

    /// <summary>
    /// Attaching the tree and even a tick leave the component untouched while its node is inactive;
    /// all three hooks follow on activation.
    /// </summary>
    [Fact]
    public void AComponentOnAnInactiveNode_IsCreatedOnlyWhenTheNodeFirstBecomesActive()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = TestTrees.Canvas();
        var hidden = root.Add(new Node("hidden"));
        hidden.SetActive(false);
        hidden.Record(journal, "h");
        runtime.Scene.AddRoot(root);
        runtime.Tick(0.02f);
        Assert.Empty(journal);

        hidden.SetActive(true);
        runtime.Tick(0.02f);
        Assert.Equal(["h:Create", "h:Enable", "h:Start"], journal);
    }

    /// <summary>
    /// Unlike an inactive node, a disabled component does not hold back Create, just Enable and
    /// Start.
    /// </summary>
    [Fact]
    public void ADisabledComponent_IsCreatedButStartsOnlyOnceEnabled()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = TestTrees.Canvas();
        var rec = root.Record(journal, "r");
        rec.Enabled = false;
        runtime.Scene.AddRoot(root);
        runtime.Tick(0.02f);
        Assert.Equal(["r:Create"], journal);

        rec.Enabled = true;
        runtime.Tick(0.02f);
        Assert.Equal(["r:Create", "r:Enable", "r:Start"], journal);
    }

    [Fact]
    public void ComponentAddedToALiveNode_ComesToLifeAtOnce()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        var root = runtime.Scene.AddRoot(TestTrees.Canvas());
        // Journal and Id are set before adding, because the hooks run inside AddComponent. The
        // Record helper sets them afterwards, so on a live node these two entries would miss the
        // journal.
        root.AddComponent(new Recorder { Journal = journal, Id = "late" });
        Assert.Equal(["late:Create", "late:Enable"], journal);
    }

    /// <summary>
    /// Has no behaviour; it is merely something for SiblingProbe to find.
    /// </summary>
    private sealed class Marker : Component;

    private sealed class SiblingProbe : Component
    {
        public bool ExistsInCreate;
        public bool EnabledInStart;

        // The whole tree is built before anything comes to life, so creation can already find later parts.
        protected override void OnCreate() => ExistsInCreate = Node.Find("late")?.GetComponent<Marker>() != null;

        /// <summary>
        /// A missing marker fails the pattern as well, so true means both found and enabled.
        /// </summary>
        protected override void Start() => EnabledInStart = Node.GetComponentInChildren<Marker>() is { IsActiveAndEnabled: true };
    }
}
