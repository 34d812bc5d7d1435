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

    /// <summary>A fixed set of threads taking requests in the order they came. A request that waits (a
    /// lock held by another node, Redis slow for a moment) holds one of them, never the pool.</summary>
    public sealed class Dedicated : RequestRunner, IDisposable
    {
        private readonly BlockingCollection<(Action Request, TaskCompletionSource Done)> _queue = new(new ConcurrentQueue<(Action, TaskCompletionSource)>());
        private readonly Thread[] _threads;

        public Dedicated(int threads)
        {
            _threads = new Thread[Math.Max(1, threads)];
            for (var i = 0; i < _threads.Length; i++)
            {
                _threads[i] = new Thread(Work) { IsBackground = true, Name = $"rules {i + 1}" };
                _threads[i].Start();
            }
        }

        public override bool IsInline => false;

        public int Threads => _threads.Length;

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
            }
            return done.Task;
        }

        private void Work()
        {
            foreach (var (request, done) in _queue.GetConsumingEnumerable())
            {
                try
                {
                    request();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }
        }

        public void Dispose()
        {
            _queue.CompleteAdding();
            foreach (var thread in _threads)
                thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
