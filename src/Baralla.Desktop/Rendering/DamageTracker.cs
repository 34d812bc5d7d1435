using Microsoft.Xna.Framework;

namespace Baralla.Desktop;

/// <summary>
/// Compares the items of a frame with those of the frame before and gives the window rectangles whose
/// pixels may differ: where an item appeared, vanished, changed or moved in the drawing order (old and new
/// place both). Close rectangles are merged so that a frame is redrawn in a few pieces at most.
/// </summary>
public sealed class DamageTracker
{
    public const int MaxRectangles = 6;

    private Dictionary<object, Entry> _previous = new(ReferenceEqualityComparer.Instance);
    private Dictionary<object, Entry> _current = new(ReferenceEqualityComparer.Instance);

    private readonly record struct Entry(Rectangle Bounds, ulong Hash, object? Below);

    /// <summary>Forgets the last frame: the next comparison finds everything changed.</summary>
    public void Reset() => _previous.Clear();

    /// <summary>Fills <paramref name="damage"/> with what changed since the last call (nothing when the frames
    /// look alike) and remembers this frame for the next.</summary>
    public void Compare(IReadOnlyList<DrawItem> items, List<Rectangle> damage)
    {
        damage.Clear();
        _current.Clear();
        object? below = null;
        foreach (var item in items)
        {
            // An item drawn over a different neighbour than before has moved in the order.
            var entry = new Entry(item.Bounds, item.Hash, below);
            if (!_current.TryAdd(item.Key, entry))
            {
                // The same key twice in one frame cannot be told apart: count it as changed.
                damage.Add(item.Bounds);
                continue;
            }
            if (!_previous.Remove(item.Key, out var before))
            {
                damage.Add(item.Bounds);
            }
            else if (before != entry)
            {
                damage.Add(item.Bounds);
                if (before.Bounds != item.Bounds)
                    damage.Add(before.Bounds);
            }
            below = item.Key;
        }
        foreach (var gone in _previous.Values)
            damage.Add(gone.Bounds);
        (_previous, _current) = (_current, _previous);
        Merge(damage);
    }

    /// <summary>The rectangles, overlapping ones made one and then the closest pairs until few enough are left.</summary>
    public static List<Rectangle> Merged(List<Rectangle> rects)
    {
        Merge(rects);
        return rects;
    }

    private static void Merge(List<Rectangle> rects)
    {
        rects.RemoveAll(r => r.Width <= 0 || r.Height <= 0);
        if (rects.Count > 64)
        {
            // A new screen or the like: one rectangle around it all.
            var all = rects[0];
            foreach (var r in rects)
                all = Rectangle.Union(all, r);
            rects.Clear();
            rects.Add(all);
            return;
        }
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < rects.Count && !merged; i++)
            {
                for (var j = i + 1; j < rects.Count; j++)
                {
                    if (!rects[i].Intersects(rects[j]) && !rects[i].Contains(rects[j]))
                        continue;
                    rects[i] = Rectangle.Union(rects[i], rects[j]);
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
            }
        }
        while (rects.Count > MaxRectangles)
        {
            var (bi, bj, cost) = (0, 1, long.MaxValue);
            for (var i = 0; i < rects.Count; i++)
            {
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var u = Rectangle.Union(rects[i], rects[j]);
                    var extra = (long)u.Width * u.Height - (long)rects[i].Width * rects[i].Height - (long)rects[j].Width * rects[j].Height;
                    if (extra < cost)
                        (bi, bj, cost) = (i, j, extra);
                }
            }
            rects[bi] = Rectangle.Union(rects[bi], rects[bj]);
            rects.RemoveAt(bj);
        }
    }
}
