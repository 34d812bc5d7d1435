using System.Numerics;

namespace Baralla.Engine;

/// <summary>
/// Moving the keyboard's focus through the widgets of what is on screen, in reading order: rows from the
/// top, each row from the left. Only a widget the pointer could press counts — shown, interactable and not
/// covered — so an open dialog keeps the focus among its own buttons and a hidden one is never reached.
/// </summary>
public static class FocusNavigation
{
    /// <summary>The widgets the focus can reach now, in reading order.</summary>
    public static List<Selectable> Candidates(Runtime runtime)
    {
        var found = new List<Selectable>();
        foreach (var root in DrawOrder.Roots(runtime.Scene).ToArray())
            foreach (var selectable in root.GetComponentsInChildren<Selectable>())
                if (IsReachable(selectable))
                    found.Add(selectable);
        return ReadingOrder(found);
    }

    /// <summary>Whether the widget is on show, can be used and is the top-most thing at its centre.</summary>
    public static bool IsReachable(Selectable? selectable)
    {
        if (selectable is not { IsAlive: true, IsActiveAndEnabled: true, Interactable: true, Navigable: true })
            return false;
        return IsUncovered(selectable.Node);
    }

    /// <summary>Whether the node is shown and nothing lies over its centre, so a click there would reach it.</summary>
    public static bool IsUncovered(Node node)
    {
        if (node.Scene == null || node.IsDestroyed || !node.ActiveInHierarchy)
            return false;
        var hit = node.Scene.Runtime.Pointer.Raycast(WorldBounds(node).Center);
        return hit != null && (hit == node || hit.IsDescendantOf(node));
    }

    /// <summary>The widget after <paramref name="current"/> (before it, going <paramref name="backwards"/>),
    /// round the end. From nowhere the first Tab goes to the screen's main action, else to the first widget
    /// (the last, going backwards). Null when nothing can take the focus.</summary>
    public static Selectable? Step(Runtime runtime, Selectable? current, bool backwards)
    {
        var candidates = Candidates(runtime);
        if (candidates.Count == 0)
            return null;
        var at = current == null ? -1 : candidates.IndexOf(current);
        if (at < 0)
            return candidates.Find(c => c.FocusFirst) ?? (backwards ? candidates[^1] : candidates[0]);
        var next = (at + (backwards ? candidates.Count - 1 : 1)) % candidates.Count;
        return candidates[next];
    }

    /// <summary>Does what a click on the widget does.</summary>
    public static void Press(Selectable selectable)
    {
        switch (selectable)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle:
                toggle.Click();
                break;
            case TextField field:
                field.Focus();
                break;
        }
    }

    /// <summary>The smallest upright rectangle in world units that holds the node's rectangle.</summary>
    public static RectF WorldBounds(Node node)
    {
        var r = node.LocalRect;
        var m = node.WorldMatrix;
        Span<Vector2> corners =
        [
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        ];
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // A widget starts a new row when its centre lies below the middle of the row's first widget.
    private static List<Selectable> ReadingOrder(List<Selectable> widgets)
    {
        var placed = widgets.Select(w => (Widget: w, Bounds: WorldBounds(w.Node))).OrderByDescending(p => p.Bounds.Center.Y).ToList();
        var ordered = new List<Selectable>(placed.Count);
        var row = new List<(Selectable Widget, RectF Bounds)>();
        foreach (var item in placed)
        {
            if (row.Count > 0 && item.Bounds.Center.Y < row[0].Bounds.Center.Y - row[0].Bounds.Height / 2)
            {
                ordered.AddRange(row.OrderBy(p => p.Bounds.Center.X).Select(p => p.Widget));
                row.Clear();
            }
            row.Add(item);
        }
        ordered.AddRange(row.OrderBy(p => p.Bounds.Center.X).Select(p => p.Widget));
        return ordered;
    }
}
