/*
 * Starts a private Redis and connects two nodes with a room store each, so that tests can change a
 * room through one store and read it through the other.
 */
using Baralla.Server.Cluster;
using Microsoft.Extensions.Logging.Abstractions;

namespace Baralla.Server.Tests.Cluster;

/// <summary>Two nodes of one service on a redis-server of their own, each with its room store.</summary>
internal sealed class TwoNodes : IAsyncDisposable
{
    private readonly RedisServer _redis;

    private TwoNodes(RedisServer redis, string prefix)
    {
        _redis = redis;
        // Both nodes get the same endpoint and prefix, which is what makes them share their keys.
        NodeA = ClusterNode.Connect(redis.Endpoint, prefix);
        NodeB = ClusterNode.Connect(redis.Endpoint, prefix);
        A = new RedisRoomStore(NodeA, NullLogger<RedisRoomStore>.Instance);
        B = new RedisRoomStore(NodeB, NullLogger<RedisRoomStore>.Instance);
    }

    public ClusterNode NodeA { get; }
    public ClusterNode NodeB { get; }
    public RedisRoomStore A { get; }
    public RedisRoomStore B { get; }

    public static async Task<TwoNodes> StartAsync(string prefix) => new(await RedisServer.StartAsync(), prefix);

    public async ValueTask DisposeAsync()
    {
        // The nodes are disposed of before the Redis they are connected to.
        NodeB.Dispose();
        NodeA.Dispose();
        await _redis.DisposeAsync();
    }
}
