using Baralla.Server.Match;
using Baralla.Server.Match.Limits;
using Microsoft.Extensions.Logging.Abstractions;

namespace Baralla.Server.Tests.Match;

/// <summary>What a burst leaves the collector holding comes back once the service is calm, and a busy service
/// is left to collect on its own.</summary>
public sealed class MemoryTrimTests
{
    [Fact]
    public void Memory_a_burst_left_is_given_back_when_calm_and_only_then()
    {
        var trim = new MemoryTrim(new MatchOptions { MemoryTrimSpareMb = 16 }, NullLogger<MemoryTrim>.Instance);
        Assert.False(trim.Check(calm: true));

        var held = Burst();
        Assert.True(held > 100L << 20, $"the burst left {held >> 20} MB committed");
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.False(trim.Check(calm: false));

        Assert.True(trim.Check(calm: true));
        var after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.True(before - after > 64L << 20, $"committed {before >> 20} MB before the trim, {after >> 20} MB after");
        // Nothing new held: no second trim.
        Assert.False(trim.Check(calm: true));
        Assert.Equal(1, trim.Trims);
    }

    /// <summary>Many small objects that live through a few collections and are then let go, as a crowd of
    /// connections would; returns what the collector holds afterwards.</summary>
    private static long Burst()
    {
        var kept = new List<byte[]>();
        for (var i = 0; i < 200_000; i++)
            kept.Add(new byte[1000]);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.KeepAlive(kept);
        kept = null;
        return GC.GetGCMemoryInfo().TotalCommittedBytes;
    }
}
