using StackExchange.Redis;

namespace Baralla.Server.Cluster;

/// <summary>The service's start, kept in Redis by the first node and read on Redis's own clock by every
/// node that joins, so that held seats, empty rooms and the clock the players see agree across nodes.</summary>
public static class SharedClock
{
    /// <summary>Milliseconds since the service started, as Redis tells it now.</summary>
    public static long Elapsed(ClusterNode node)
    {
        var now = RedisNowMs(node.Db);
        node.Db.StringSet(node.Key("epoch"), now, when: When.NotExists);
        var epoch = (long)node.Db.StringGet(node.Key("epoch"));
        return Math.Max(0, now - epoch);
    }

    private static long RedisNowMs(IDatabase db)
    {
        var time = (RedisResult[])db.Execute("TIME")!;
        return (long)time[0] * 1000 + (long)time[1] / 1000;
    }
}
