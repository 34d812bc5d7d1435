namespace Baralla.Engine;

/// <summary>A copy of a list taken before walking it, for walks whose calls may change the list. The copies
/// of nested walks are stacked on one scratch list of the scene (it runs on one thread), so cards that come
/// and go by the hundred in a match allocate none.</summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly List<T> _scratch;
    private readonly int _start;

    public Snapshot(List<T> scratch, List<T> list)
    {
        _scratch = scratch;
        _start = scratch.Count;
        Count = list.Count;
        // One by one: for the few parts of a node this is cheaper than AddRange's copy through an interface.
        for (var i = 0; i < list.Count; i++)
            scratch.Add(list[i]);
    }

    public int Count { get; }

    public T this[int i] => _scratch[_start + i];

    public void Dispose() => _scratch.RemoveRange(_start, _scratch.Count - _start);
}
