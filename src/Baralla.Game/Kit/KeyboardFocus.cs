using System.Numerics;
using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>
/// Tab and Shift+Tab move the keyboard's focus through the buttons, switches and fields of whatever is on
/// top, and Enter presses the one in focus. A gold frame shows where the focus is; it appears only once Tab
/// has been used, so the screens look as always for a player with a mouse. The frame is white in a dark
/// edge, so it shows on the felt, on paper and on gold alike. It lives across screens.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const string RootName = "FocusRing";

    /// <summary>Above the screens and their overlays, below the toasts.</summary>
    public const int SortOrder = 90;

    private const float Gap = 6;
    private const float Thickness = 4;
    private const float Edge = 2;

    // The dark edge first, the white frame over it.
    private readonly Node[] _bars = new Node[8];
    private RectF _shown;

    /// <summary>Adds the focus keeper to a running game, once.</summary>
    public static KeyboardFocus Install(Runtime runtime)
    {
        var existing = runtime.Scene.FindObjectOfType<KeyboardFocus>();
        if (existing != null)
            return existing;
        var root = Ui.Canvas(RootName, SortOrder);
        var focus = root.AddComponent<KeyboardFocus>();
        for (var i = 0; i < focus._bars.Length; i++)
        {
            focus._bars[i] = Ui.Image(root, "Bar" + i, 0, 0, 1, 1, null, i < 4 ? Theme.Bar : Theme.White).Node;
            focus._bars[i].SetActive(false);
        }
        runtime.Scene.KeepAcrossScreens(root);
        return focus;
    }

    /// <summary>The widget in focus, if it can still be reached.</summary>
    public Selectable? Focused => Runtime.Keyboard.Focused;

    // Keys come with a frame of their own; only a widget in focus is looked after every frame.
    protected override double NextDueTime => Runtime.Keyboard.Focused == null ? double.PositiveInfinity : double.NegativeInfinity;

    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (keyboard.Focused != null && !FocusNavigation.IsReachable(keyboard.Focused) && !isEditing(keyboard.Focused))
            keyboard.Focused = null;
        if (keyboard.WentDown(Key.Tab))
        {
            keyboard.Consume(Key.Tab);
            // Tab leaves a field being edited, as it does in any form.
            if (keyboard.TextFocus is TextField { IsFocused: true } field)
                field.Blur();
            // Presses that came quicker than the frames still count, each one a step.
            foreach (var key in keyboard.PressedThisFrame)
                if (key == Key.Tab)
                    keyboard.Focused = FocusNavigation.Step(Runtime, keyboard.Focused, backwards: keyboard.IsHeld(Key.Shift));
            return;
        }
        if (keyboard.Focused is { } widget && keyboard.WentDown(Key.Enter) && keyboard.TextFocus is not TextField { IsFocused: true })
        {
            keyboard.Consume(Key.Enter);
            FocusNavigation.Press(widget);
        }
    }

    protected override void LateUpdate()
    {
        var widget = Runtime.Keyboard.Focused;
        if (widget == null || !widget.IsAlive || !widget.Node.ActiveInHierarchy)
        {
            showBars(false);
            return;
        }
        var bounds = FocusNavigation.WorldBounds(widget.Node);
        if (_bars[0].ActiveSelf && bounds == _shown)
            return;
        _shown = bounds;
        // The frame's canvas is one design pixel to a hundredth of a world unit, centred on the world's origin.
        var min = new Vector2(bounds.X, bounds.Y) * 100 - new Vector2(Gap);
        var max = new Vector2(bounds.XMax, bounds.YMax) * 100 + new Vector2(Gap);
        frame(0, min - new Vector2(Edge), max + new Vector2(Edge), Thickness + 2 * Edge);
        frame(4, min, max, Thickness);
        showBars(true);
    }

    private void frame(int first, Vector2 min, Vector2 max, float thickness)
    {
        var size = max - min;
        place(_bars[first], min.X + size.X / 2, max.Y - thickness / 2, size.X, thickness);
        place(_bars[first + 1], min.X + size.X / 2, min.Y + thickness / 2, size.X, thickness);
        place(_bars[first + 2], min.X + thickness / 2, min.Y + size.Y / 2, thickness, size.Y);
        place(_bars[first + 3], max.X - thickness / 2, min.Y + size.Y / 2, thickness, size.Y);
    }

    private static bool isEditing(Selectable widget) => widget is TextField { IsFocused: true };

    private static void place(Node bar, float x, float y, float w, float h)
    {
        bar.LocalPosition = new Vector3(x, y, 0);
        bar.Size = new Vector2(w, h);
    }

    private void showBars(bool on)
    {
        foreach (var bar in _bars)
            if (bar.ActiveSelf != on)
                bar.SetActive(on);
    }
}
