using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// Gives memory back to the machine once a burst is over. The collector keeps what it committed for a burst
/// (a crowd of connections come and gone) as room to allocate in, and gives it back only when it collects
/// again; a calm service allocates too little to collect for minutes. So when a whole check interval passed
/// without a collection (the service is calm, and a collection is short) and the collector holds more than
/// <see cref="MatchOptions.MemoryTrimSpareMb"/> beyond what it held after the last trim, one compacting
/// collection that returns what it can is asked for. A busy service collects on its own and is never trimmed.
/// </summary>
public sealed class MemoryTrim(MatchOptions options, ILogger<MemoryTrim> log) : BackgroundService
{
    private long _floor = -1;
    private int _collections = -1;

    /// <summary>Collections asked for so far.</summary>
    public int Trims { get; private set; }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.MemoryTrimCheckMs <= 0)
            return;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(options.MemoryTrimCheckMs));
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            Check();
    }

    /// <summary>One check: calm when no collection ran since the last one.</summary>
    private void Check()
    {
        var collections = GC.CollectionCount(0);
        var calm = collections == _collections;
        _collections = collections;
        if (Check(calm))
            _collections = GC.CollectionCount(0);
    }

    /// <summary>Trims when calm and holding more than it should; true when it did.</summary>
    internal bool Check(bool calm)
    {
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        if (_floor < 0)
            _floor = committed;
        if (!calm || committed <= _floor + options.MemoryTrimSpareMb * 1024L * 1024L)
            return false;
        // Compacting and aggressive: the only kind that hands the regions it frees back to the machine at once.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        _floor = after;
        Trims++;
        log.LogInformation("Gave back memory after a burst: the collector held {Before} MB, now {After} MB.", committed >> 20, after >> 20);
        return true;
    }
}
