/*
 * Drives the engine's pointer through reported moves, presses and releases and checks which nodes
 * receive the events. Box builds nodes that carry an Image and a Spy; Press, MoveTo and Release
 * report window positions and then tick the runtime, and the handlers that run append "name:Event"
 * to the shared _log, which the assertions read. Some tests skip that path and ask Raycast or
 * ContainsWorldPoint directly with a world point. Nodes must be added before the pointer is
 * reported, and a tick must follow before the log is read.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Input;

public class PointerRoutingTests
{
    private readonly Runtime _runtime = new();
    private readonly Node _root;
    /// <summary>
    /// One list for all spies, so the order of entries holds across nodes. xUnit creates a new
    /// instance of the class for each test, so the log and the runtime start empty.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// The window has the same 1280 by 720 size as the canvas root, which is what lets Screen use
    /// 640 and 360 as the centre. Changing one size without the other shifts the points the tests
    /// aim at.
    /// </summary>
    public PointerRoutingTests()
    {
        _root = _runtime.Scene.AddRoot(TestTrees.Canvas());
        _runtime.Camera.ScreenSize = new Vector2(1280, 720);
    }

    // Design pixels (origin at the screen centre, y up) to window pixels (origin top left, y down).
    private static Vector2 Screen(float x, float y) => new(640 + x, 360 - y);

    /// <summary>
    /// Without a parent the node goes under _root. Boxes added later lie above earlier siblings, so
    /// the order of Box calls decides which one a shared point hits.
    /// </summary>
    private Node Box(string name, float x, float y, float w = 100, float h = 100, Node? parent = null)
    {
        var n = (parent ?? _root).Add(new Node(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) });
        n.AddComponent<Image>();
        var spy = n.AddComponent<Spy>();
        // Replaces the list the spy was built with; without this its entries would go to a private
        // list that no assertion reads.
        spy.Log = _log;
        return n;
    }

    /// <summary>
    /// The move comes first so that the pointer is already at the point when the button goes down,
    /// and the tick runs one step before the caller looks at the log.
    /// </summary>
    private void Press(Vector2 at)
    {
        _runtime.Pointer.ReportMove(at);
        _runtime.Pointer.ReportDown(at);
        _runtime.Tick(0.016f);
    }

    private void MoveTo(Vector2 at)
    {
        _runtime.Pointer.ReportMove(at);
        _runtime.Tick(0.016f);
    }

    private void Release(Vector2 at)
    {
        _runtime.Pointer.ReportMove(at);
        _runtime.Pointer.ReportUp(at);
        _runtime.Tick(0.016f);
    }

    /// <summary>
    /// Both points, (10, 10) and (12, 8), lie inside both boxes, so only the stacking decides. The
    /// shift of two pixels each way between press and release must still count as a click.
    /// </summary>
    [Fact]
    public void AClick_GoesToTheTopMostNodeUnderThePointer()
    {
        Box("below", 0, 0, 300, 300);
        Box("above", 0, 0, 100, 100);
        Press(Screen(10, 10));
        Release(Screen(12, 8));
        Assert.Contains("above:Click", _log);
        Assert.DoesNotContain("below:Click", _log);
    }

    [Fact]
    public void ReleasingAwayFromThePressedNode_IsNoClick()
    {
        Box("a", -200, 0);
        Box("b", 200, 0);
        Press(Screen(-200, 0));
        // The up is reported directly, without the move that Release would send first, so its own
        // position has to show that the pointer has left "a".
        _runtime.Pointer.ReportUp(Screen(200, 0));
        _runtime.Tick(0.016f);
        Assert.DoesNotContain(_log, e => e.EndsWith(":Click", StringComparison.Ordinal));
    }

    [Fact]
    public void ADrag_BeginsAfterAFewPixels_DropsOnTheNodeUnderThePointer_ThenEnds_AndIsNoClick()
    {
        var card = Box("card", -300, 0);
        card.AddComponent<DragSpy>().Log = _log;
        Box("table", 300, 0, 300, 300).AddComponent<DropSpy>().Log = _log;

        Press(Screen(-300, 0));
        // Three pixels from the press is still too little to begin a drag; the later move to the
        // centre, 300 pixels away, is enough.
        MoveTo(Screen(-297, 0));
        Assert.DoesNotContain("card:BeginDrag", _log);
        // Set only after the press, because the press itself has to hit the card. From here on the
        // drag must stay with the pressed node although hits pass through it.
        card.AddComponent<CanvasGroup>().BlocksRaycasts = false; // a dragged card lets hits through to the table
        MoveTo(Screen(0, 0));
        MoveTo(Screen(300, 10));
        Release(Screen(300, 10));

        // Leaves out the Enter and Exit entries of the Spy components, so positions in the list
        // refer to drag and drop events alone.
        var drag = _log.Where(e => e.Contains("Drag", StringComparison.Ordinal) || e.Contains("Drop", StringComparison.Ordinal)).ToList();
        Assert.Equal("card:BeginDrag", drag[0]);
        Assert.Contains("card:Drag", drag);
        // The order is part of the rule: the target hears of the drop before the dragged node
        // hears that the drag has ended.
        Assert.Equal(["table:Drop", "card:EndDrag"], drag.TakeLast(2));
        Assert.DoesNotContain("card:Click", _log);
    }

    /// <summary>
    /// The three stops are over "left", over "right" and outside the panel, whose half size is 300
    /// by 100. Parents are entered before children and left after them, and moving from one child
    /// to the other gives the panel no Exit or second Enter.
    /// </summary>
    [Fact]
    public void EnterAndLeave_FollowThePointerAcrossNodes_AndStayWithTheCommonParent()
    {
        var panel = Box("panel", 0, 0, 600, 200);
        Box("left", -150, 0, 100, 100, panel);
        Box("right", 150, 0, 100, 100, panel);

        MoveTo(Screen(-150, 0));
        MoveTo(Screen(150, 0));
        MoveTo(Screen(500, 300));

        Assert.Equal(
            ["panel:Enter", "left:Enter", "left:Exit", "right:Enter", "right:Exit", "panel:Exit"],
            _log.Where(e => e.EndsWith("Enter", StringComparison.Ordinal) || e.EndsWith("Exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void AGroupThatDoesNotBlockHits_LetsThePointerReachWhatIsBeneath()
    {
        Box("beneath", 0, 0, 300, 300);
        // Same size and place as "beneath" but added later, so it would take the hit if its group
        // blocked raycasts.
        var cover = Box("cover", 0, 0, 300, 300);
        cover.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal("beneath", _runtime.Pointer.Raycast(_runtime.Camera.ScreenToWorld(Screen(0, 0)))?.Name);
    }

    /// <summary>
    /// The late root is added last and has no Canvas component, since TestTrees.Canvas returns a
    /// plain node. "onTop" can therefore win only through its root's sort order of 10, not through
    /// the order of adding.
    /// </summary>
    [Fact]
    public void ARootWithAHigherSortOrder_IsHitFirst()
    {
        var dialogRoot = _runtime.Scene.AddRoot(TestTrees.Canvas("Dialog"));
        dialogRoot.AddComponent<Canvas>().SortOrder = 10;
        var onTop = dialogRoot.Add(new Node("onTop") { Size = new Vector2(200, 200) });
        onTop.AddComponent<Image>();
        var lateRoot = _runtime.Scene.AddRoot(TestTrees.Canvas("Late"));
        lateRoot.Add(new Node("late") { Size = new Vector2(200, 200) }).AddComponent<Image>();
        Assert.Equal("onTop", _runtime.Pointer.Raycast(Vector2.Zero)?.Name);
    }

    /// <summary>
    /// Two full clicks are made, the second with Interactable off, so the count has to stay at 1.
    /// </summary>
    [Fact]
    public void AButtonRunsItsActionOnlyWhileInteractable()
    {
        var node = Box("button", 0, 0);
        var button = node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Press(Screen(0, 0));
        Release(Screen(0, 0));
        button.Interactable = false;
        Press(Screen(0, 0));
        Release(Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Turned by 60 degrees, the half width of 50 shrinks to 50 * cos 60 = 25. A point 30 to the
    /// side therefore misses, while (20, 60) hits, being within 25 across and 75 up.
    /// </summary>
    [Fact]
    public void AScaledAndTurnedNodeIsHitWhereItIsDrawn()
    {
        var card = Box("card", 0, 0, 100, 150);
        card.LocalRotation = Rotations.AboutVertical(60); // seen squeezed to half its width
        var world = _runtime.Camera.ScreenToWorld(Screen(30, 0));
        Assert.False(card.ContainsWorldPoint(world));
        Assert.True(card.ContainsWorldPoint(_runtime.Camera.ScreenToWorld(Screen(20, 60))));
    }

    /// <summary>
    /// Sits on every Box node. Log has to be replaced by the test's list before events arrive.
    /// </summary>
    private class Spy : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = [];

        public void OnPointerClick(PointerEvent e) => Log.Add(Node.Name + ":Click");
        public void OnPointerEnter(PointerEvent e) => Log.Add(Node.Name + ":Enter");
        public void OnPointerExit(PointerEvent e) => Log.Add(Node.Name + ":Exit");
    }

    /// <summary>
    /// Kept apart from Spy so that a node takes part in dragging only where a test adds this.
    /// </summary>
    private sealed class DragSpy : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = [];

        public void OnBeginDrag(PointerEvent e) => Log.Add(Node.Name + ":BeginDrag");
        public void OnDrag(PointerEvent e) => Log.Add(Node.Name + ":Drag");
        public void OnEndDrag(PointerEvent e) => Log.Add(Node.Name + ":EndDrag");
    }

    private sealed class DropSpy : Component, IDropHandler
    {
        public List<string> Log = [];

        public void OnDrop(PointerEvent e) => Log.Add(Node.Name + ":Drop");
    }
}
