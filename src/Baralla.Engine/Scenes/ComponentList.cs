namespace Baralla.Engine;

/// <summary>The components that take one kind of per-step call, in the order they were enabled.
/// Removal leaves a hole that is compacted after the pass, so a pass never skips or repeats a component.</summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = [];
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    private bool _holes;

    public int Count => _items.Count;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_index.ContainsKey(c))
            return;
        _index[c] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out var i))
            return;
        _items[i] = null;
        _holes = true;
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
            _index[c] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
