/*
 * Checks the keyboard focus order through the static FocusNavigation: Candidates gives the widgets
 * in visiting order, Step goes from one to the next, and Press acts on one. xUnit builds a new
 * instance for each test, so the runtime and canvas root are never shared. A test places widgets
 * with Widget, ticks the runtime once so that the new nodes have been through a frame, and then
 * asks.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Ui;

public class FocusNavigationTests
{
    private readonly Runtime _runtime = new();
    private readonly Node _root;

    public FocusNavigationTests()
    {
        _root = _runtime.Scene.AddRoot(TestTrees.Canvas());
        _runtime.Camera.ScreenSize = new Vector2(1280, 720);
    }

    /// <summary>
    /// Coordinates are relative to the parent, or to the canvas root when none is given, with y
    /// growing upwards.
    /// </summary>
    private T Widget<T>(string name, float x, float y, Node? parent = null) where T : Selectable, new()
    {
        var node = (parent ?? _root).Add(new Node(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(120, 50) });
        node.AddComponent<Image>();
        return node.AddComponent<T>();
    }

    private List<string> Order() => FocusNavigation.Candidates(_runtime).Select(s => s.Node.Name).ToList();

    [Fact]
    public void Widgets_AreVisitedRowByRowFromTheTop_EachRowFromTheLeft()
    {
        // Built out of order, and the row of "c" and "d" is a little uneven, as designed screens are.
        Widget<Button>("d", 200, -100);
        // Although "b" lies 10 higher than "a", "a" comes first: a small difference in height
        // still counts as one row, and x decides within it.
        Widget<Button>("a", -300, 200);
        Widget<Toggle>("c", -200, -92);
        Widget<Button>("b", 300, 210);
        Widget<TextField>("e", 0, -250);
        _runtime.Tick(0.016f);

        Assert.Equal(["a", "b", "c", "d", "e"], Order());
    }

    [Fact]
    public void HiddenDisabledUnnavigableAndCoveredWidgets_AreLeftOut()
    {
        Widget<Button>("shown", -400, 0);
        Widget<Button>("hidden", -200, 0).Node.SetActive(false);
        Widget<Button>("disabled", 0, 0).Interactable = false;
        Widget<Button>("card", 200, 0).Navigable = false;
        Widget<Button>("underDialog", 400, 0);
        // A dialog's dimming layer drawn over part of the screen, with a button of its own.
        var dim = _root.Add(new Node("dim") { LocalPosition = new Vector3(400, 0, 0), Size = new Vector2(300, 300) });
        // The 300-wide image spans x 250 to 550 and so covers "underDialog" at 340 to 460.
        // "dialogButton" is a child of the dim node, drawn over it, and stays reachable.
        dim.AddComponent<Image>();
        Widget<Button>("dialogButton", 0, 100, dim);
        _runtime.Tick(0.016f);

        // "dialogButton" comes first because its local y of 100 puts it a row above "shown".
        Assert.Equal(["dialogButton", "shown"], Order());
    }

    [Fact]
    public void Stepping_GoesRoundTheEnds_BothWays_AndFromNowhereStartsAtTheMainAction()
    {
        var a = Widget<Button>("a", -300, 0);
        var b = Widget<Button>("b", 0, 0);
        var c = Widget<Button>("c", 300, 0);
        _runtime.Tick(0.016f);

        Assert.Same(a, FocusNavigation.Step(_runtime, null, backwards: false));
        Assert.Same(c, FocusNavigation.Step(_runtime, null, backwards: true));
        Assert.Same(a, FocusNavigation.Step(_runtime, c, backwards: false));
        Assert.Same(c, FocusNavigation.Step(_runtime, a, backwards: true));
        // FocusFirst matters when there is no current widget, and then it wins in both directions
        // over the first and last of the order.
        b.FocusFirst = true;
        Assert.Same(b, FocusNavigation.Step(_runtime, null, backwards: false));
        Assert.Same(b, FocusNavigation.Step(_runtime, null, backwards: true));
        // A destroyed widget has no place in the order any more, so stepping from it must still
        // give a live one: "b".
        a.Node.Destroy();
        _runtime.Tick(0.016f);
        Assert.Same(b, FocusNavigation.Step(_runtime, a, backwards: false));
    }

    [Fact]
    public void Pressing_DoesWhatAClickDoes_ForEachKindOfWidget()
    {
        var button = Widget<Button>("button", -300, 0);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var toggle = Widget<Toggle>("toggle", 0, 0);
        var field = Widget<TextField>("field", 300, 0);
        _runtime.Tick(0.016f);

        FocusNavigation.Press(button);
        FocusNavigation.Press(toggle);
        FocusNavigation.Press(field);

        Assert.Equal(1, clicks);
        Assert.True(toggle.IsOn);
        Assert.True(field.IsFocused);
        // Press has to respect Interactable itself, since it is called here directly and not by
        // way of Candidates.
        button.Interactable = false;
        FocusNavigation.Press(button);
        Assert.Equal(1, clicks);
    }
}
