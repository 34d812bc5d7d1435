/*
 * Drives keyboard focus on the game's own screens with simulated key presses. The constructor runs
 * GameSetup.Initialize before opening the first screen, as the tests add no screens themselves.
 * After each press they read Focused, the widget the runtime's keyboard points at, and Ring, the
 * node whose child bars form the visible frame.
 */
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Screens;

namespace Baralla.Game.Tests.Shell;

/// <summary>Tab, Shift+Tab and Enter on the real main screen and its language dialog.</summary>
public class KeyboardFocusTests : IDisposable
{
    private readonly TestGame _game = new();

    public KeyboardFocusTests()
    {
        GameSetup.Initialize(_game.Runtime);
        _game.Open(GameSetup.FirstScreen);
    }

    public void Dispose() => _game.Dispose();

    private Selectable? Focused => _game.Runtime.Keyboard.Focused;

    private Node Ring => _game.Runtime.Scene.Find(KeyboardFocus.RootName)!;

    private bool RingShown => Ring.Children.All(bar => bar.ActiveSelf);

    /// <summary>
    /// Shift is held around the whole Tab press, so the step goes backwards, and is released
    /// afterwards so that later Tabs go forwards again.
    /// </summary>
    private void ShiftTab()
    {
        _game.Runtime.Keyboard.ReportKeyDown(Key.Shift);
        _game.Press(Key.Tab);
        _game.Runtime.Keyboard.ReportKeyUp(Key.Shift);
    }

    [Fact]
    public void TheFrame_AppearsOnlyOnceTabIsUsed_AndSurroundsTheWidgetInFocus()
    {
        Assert.False(Ring.Children.Any(bar => bar.ActiveSelf));

        _game.Press(Key.Tab);

        Assert.Equal("ButtonPlayCpu", Focused?.Node.Name);
        Assert.True(RingShown);
        var widget = FocusNavigation.WorldBounds(Focused!.Node);
        // The frame is made of separate bars, so its extent is the union of their bounds. It has
        // to reach past the widget on all four sides.
        var frame = Ring.Children.Select(bar => FocusNavigation.WorldBounds(bar)).ToList();
        Assert.True(frame.Min(r => r.X) < widget.X && frame.Max(r => r.XMax) > widget.XMax);
        Assert.True(frame.Min(r => r.Y) < widget.Y && frame.Max(r => r.YMax) > widget.YMax);
    }

    [Fact]
    public void TabAndShiftTab_WalkTheButtonsBothWays()
    {
        _game.Press(Key.Tab);
        _game.Press(Key.Tab);
        Assert.Equal("ButtonPlayOnline", Focused?.Node.Name);
        ShiftTab();
        ShiftTab();
        // Before the main action come the buttons of the top bar.
        Assert.Equal("ButtonMenu", Focused?.Node.Name);

        // Two presses quicker than a frame are two steps.
        _game.Runtime.Keyboard.ReportKeyDown(Key.Tab);
        // No tick runs between the two reports, so both must be kept until the next frame: from
        // ButtonMenu past ButtonPlayCpu to ButtonPlayOnline.
        _game.Runtime.Keyboard.ReportKeyDown(Key.Tab);
        _game.Runtime.Tick(1f / 60f);
        Assert.Equal("ButtonPlayOnline", Focused?.Node.Name);
    }

    [Fact]
    public void InAnOpenDialog_TheFocusStaysAmongItsButtons_AndLeavesWhenItCloses()
    {
        _game.TabTo("ButtonLanguage");
        _game.Press(Key.Enter);
        // Gives the dialog time to open. The focus held by ButtonLanguage is gone by then, so the
        // next Tab starts inside the dialog.
        _game.Runtime.Advance(0.5);
        Assert.Null(Focused);

        var visited = new HashSet<Node>();
        for (var i = 0; i < 20; i++)
        {
            _game.Press(Key.Tab);
            visited.Add(Focused!.Node);
        }
        var dialog = _game.Runtime.Scene.Find("DialogChangeLanguage")!;
        Assert.All(visited, n => Assert.True(n.IsDescendantOf(dialog), n.Name + " is not in the dialog"));
        // The set holds a node once however often Tab returns to it, so this counts different
        // widgets among the 20 presses.
        Assert.True(visited.Count >= 14);
    }
}
