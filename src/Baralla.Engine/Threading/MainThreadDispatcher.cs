using System.Collections.Concurrent;

namespace Baralla.Engine;

/// <summary>Hands work from other threads (web replies, network clients) to the game's main thread,
/// where it runs between frames, so game code stays single-threaded.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    // Counted apart, as a run without a window asks whether anything waits for every frame it passes over.
    private int _pending;

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Post(Action action)
    {
        _queue.Enqueue(action);
        Interlocked.Increment(ref _pending);
    }

    public int PendingCount => _queue.Count;

    internal bool HasPending => Volatile.Read(ref _pending) > 0;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain(Runtime runtime)
    {
        if (_queue.IsEmpty)
            return;
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            Interlocked.Decrement(ref _pending);
            try
            {
                action();
            }
            catch (Exception e)
            {
                runtime.ReportException(e, null);
            }
        }
    }
}
