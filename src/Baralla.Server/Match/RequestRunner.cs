using System.Collections.Concurrent;

namespace Baralla.Server.Match;

/// <summary>
/// Where the hub runs a request's rules. With the state in memory nothing in them waits, so they run at once
/// on the request's own thread. A node of a shared service waits on Redis in every rule (a lock, a read, a
/// write): those waits go to threads of the node's own (<see cref="Dedicated"/>), so that the thread pool,
/// which carries every socket, every SignalR frame and Redis's own replies, is never held by them. Thousands
/// of requests waiting on the pool's threads starve the very replies they wait for, and the node stalls.
/// </summary>
public class RequestRunner
{
    /// <summary>True when requests run on the caller's thread.</summary>
    public virtual bool IsInline => true;

    public virtual Task Run(Action request)
    {
        request();
        return Task.CompletedTask;
    }

    /// <summary>Threads of the node's own taking requests in the order they came. A request that waits (a lock
    /// held by another node, Redis slow for a moment) holds one of them, never the pool; when every thread is
    /// busy and requests queue, another thread starts at once, up to <see cref="MaxThreads"/>, since a thread
    /// here spends its time waiting on Redis, not on a core.</summary>
    public sealed class Dedicated : RequestRunner, IDisposable
    {
        private readonly BlockingCollection<(Action Request, TaskCompletionSource Done)> _queue = new(new ConcurrentQueue<(Action, TaskCompletionSource)>());
        private readonly List<Thread> _threads = [];
        private readonly Lock _growing = new();
        private int _busy;

        public Dedicated(int threads, int maxThreads = 1024)
        {
            MaxThreads = Math.Max(1, Math.Max(threads, maxThreads));
            for (var i = 0; i < Math.Max(1, threads); i++)
                StartThread();
        }

        public override bool IsInline => false;

        public int MaxThreads { get; }

        public int Threads
        {
            get
            {
                lock (_growing)
                    return _threads.Count;
            }
        }

        public override Task Run(Action request)
        {
            // The hub awaits on the pool; the rules' thread goes straight back to the next request.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            try
            {
                _queue.Add((request, done));
            }
            catch (InvalidOperationException)
            {
                done.SetException(new ObjectDisposedException(nameof(RequestRunner), "the node is stopping"));
                return done.Task;
            }
            if (Volatile.Read(ref _busy) + _queue.Count > Threads)
            {
                lock (_growing)
                {
                    if (Volatile.Read(ref _busy) + _queue.Count > _threads.Count && _threads.Count < MaxThreads && !_queue.IsAddingCompleted)
                        StartThread();
                }
            }
            return done.Task;
        }

        private void StartThread()
        {
            lock (_growing)
            {
                var thread = new Thread(Work) { IsBackground = true, Name = $"rules {_threads.Count + 1}" };
                _threads.Add(thread);
                thread.Start();
            }
        }

        private void Work()
        {
            foreach (var (request, done) in _queue.GetConsumingEnumerable())
            {
                Interlocked.Increment(ref _busy);
                try
                {
                    request();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
                finally
                {
                    Interlocked.Decrement(ref _busy);
                }
            }
        }

        public void Dispose()
        {
            _queue.CompleteAdding();
            Thread[] threads;
            lock (_growing)
                threads = [.. _threads];
            foreach (var thread in threads)
                thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
