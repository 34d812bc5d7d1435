using System.Collections.Concurrent;

namespace Baralla.Engine;

/// <summary>Hands work from other threads (web replies, network clients) to the game's main thread,
/// where it runs between frames, so game code stays single-threaded.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    public int PendingCount => _queue.Count;

    internal bool HasPending => !_queue.IsEmpty;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain(Runtime runtime)
    {
        if (_queue.IsEmpty)
            return;
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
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
