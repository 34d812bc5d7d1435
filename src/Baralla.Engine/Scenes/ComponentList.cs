namespace Baralla.Engine;

/// <summary>The components that take one kind of per-step call, in the order they were enabled.
/// Removal leaves a hole that is compacted after the pass, so a pass never skips or repeats a component.
/// Each component keeps its own place in the list (its slot fields), so adding and
/// removing the cards that fly by the hundred hashes nothing.</summary>
internal sealed class ComponentList(StepKind kind)
{
    private readonly List<Component?> _items = [];
    private bool _holes;

    public int Count => _items.Count;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot >= 0)
            return;
        slot = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes = true;
    }

    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case StepKind.Fixed:
                return ref c.FixedSlot;
            case StepKind.Frame:
                return ref c.FrameSlot;
            default:
                return ref c.LateSlot;
        }
    }

    public void Compact()
    {
        if (!_holes)
            return;
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null)
                continue;
            _items[w] = c;
            Slot(c) = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}

internal enum StepKind
{
    Fixed,
    Frame,
    Late,
}
