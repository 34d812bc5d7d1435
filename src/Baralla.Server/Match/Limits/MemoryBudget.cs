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

    private const long TrimFloor = 64L * 1024 * 1024;
    private const long CalmAllocation = 32L * 1024 * 1024;
    private static readonly TimeSpan TrimEvery = TimeSpan.FromMinutes(1);
    private long _trimmedAt;
    private long _allocatedAt = GC.GetTotalAllocatedBytes();

    /// <summary>
    /// After a burst the collector can keep far more memory committed than the heap still holds. Called now
    /// and then by the timer: once the process is calm again (little allocated since the last call) and what
    /// is committed is at least twice what is live, one aggressive collection gives the rest back. At most
    /// once a minute, so a busy service never pays for it.
    /// </summary>
    public bool TrimIfBloated()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var calm = allocated - _allocatedAt < CalmAllocation;
        _allocatedAt = allocated;
        var now = Stopwatch.GetTimestamp();
        if (!calm || (_trimmedAt != 0 && Stopwatch.GetElapsedTime(_trimmedAt, now) < TrimEvery))
            return false;
        var info = GC.GetGCMemoryInfo();
        var live = info.HeapSizeBytes - info.FragmentedBytes;
        if (info.TotalCommittedBytes < TrimFloor || info.TotalCommittedBytes < 2 * live)
            return false;
        _trimmedAt = now;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}
