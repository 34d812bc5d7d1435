using System.Buffers;

namespace Baralla.Engine;

/// <summary>A copy of a list taken before walking it, for walks whose calls may change the list: a pooled
/// array instead of a new one each time, as cards come and go by the hundred in a match.</summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public Snapshot(List<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int i] => _items[i];

    public void Dispose()
    {
        if (_items.Length == 0)
            return;
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
