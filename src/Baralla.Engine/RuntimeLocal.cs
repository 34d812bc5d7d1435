namespace Baralla.Engine;

/// <summary>
/// A value that acts as a static of the game but belongs to one runtime, so that two game instances can run
/// side by side in one process (two headless players in a test). Without a current runtime it falls back to
/// one process-wide value.
/// </summary>
public sealed class RuntimeLocal<T>(Func<T> create)
{
    // Each value has its own place in every runtime's table of them, which the table reads for every card.
    private readonly int _slot = RuntimeLocalSlots.Next();
    private readonly Lock _fallbackLock = new();
    private bool _hasFallback;
    private T _fallback = default!;

    public T Value
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime != null)
            {
                if (runtime.TryGetLocal(_slot, out var v))
                    return (T)v!;
                var created = create();
                runtime.SetLocal(_slot, created);
                return created;
            }
            lock (_fallbackLock)
            {
                if (!_hasFallback)
                {
                    _fallback = create();
                    _hasFallback = true;
                }
                return _fallback;
            }
        }
        set
        {
            var runtime = Runtime.Current;
            if (runtime != null)
            {
                runtime.SetLocal(_slot, value);
                return;
            }
            lock (_fallbackLock)
            {
                _fallback = value;
                _hasFallback = true;
            }
        }
    }

    /// <summary>The value that belongs to <paramref name="runtime"/>, from any thread (a request running off
    /// the main thread, where no runtime is current); one that was never set there is made and not kept.</summary>
    public T ValueIn(Runtime runtime) => runtime.TryGetLocal(_slot, out var v) ? (T)v! : create();
}
