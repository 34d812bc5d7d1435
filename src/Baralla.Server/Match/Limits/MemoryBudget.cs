using System.Diagnostics;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// The process's memory budget: the managed heap beyond which new rooms and joins are refused while the
/// matches already running go on. <see cref="MatchOptions.MemoryBudgetMb"/> sets it; without it, three
/// quarters of what the runtime may use (its heap limit in a container, else the machine's memory).
/// </summary>
public sealed class MemoryBudget
{
    private static readonly long SampleEvery = Stopwatch.Frequency / 10;

    private long _budget;
    private long _sampledAt;
    private bool _sampled;
    private long _heap;

    public MemoryBudget(MatchOptions options)
    {
        _budget = options.MemoryBudgetMb > 0
            ? options.MemoryBudgetMb * 1024L * 1024L
            : GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 4 * 3;
    }

    public long BudgetBytes
    {
        get => Volatile.Read(ref _budget);
        internal set => Volatile.Write(ref _budget, value);
    }

    /// <summary>What the heap held after the last collection, as last sampled (at most ten times a second):
    /// live data, not the garbage a busy moment leaves between two collections.</summary>
    public long HeapBytes
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (!Volatile.Read(ref _sampled) || now - Volatile.Read(ref _sampledAt) >= SampleEvery)
            {
                var info = GC.GetGCMemoryInfo();
                Volatile.Write(ref _heap, info.Index == 0 ? GC.GetTotalMemory(false) : info.HeapSizeBytes - info.FragmentedBytes);
                Volatile.Write(ref _sampledAt, now);
                Volatile.Write(ref _sampled, true);
            }
            return Volatile.Read(ref _heap);
        }
    }

    public bool IsSpent => HeapBytes > BudgetBytes;
}
