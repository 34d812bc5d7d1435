namespace Baralla.Engine;

/// <summary>
/// A value that acts as a static of the game but belongs to one runtime, so that two game instances can run
/// side by side in one process (two headless players in a test). Without a current runtime it falls back to
/// one process-wide value.
/// </summary>
public sealed class RuntimeLocal<T>(Func<T> create)
{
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
                if (runtime.Locals.TryGetValue(this, out var v))
                    return (T)v!;
                var created = create();
                runtime.Locals[this] = created;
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
                runtime.Locals[this] = value;
                return;
            }
            lock (_fallbackLock)
            {
                _fallback = value;
                _hasFallback = true;
            }
        }
    }
}
