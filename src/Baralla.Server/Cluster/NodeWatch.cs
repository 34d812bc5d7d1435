using Baralla.Server.Match;
using StackExchange.Redis;

namespace Baralla.Server.Cluster;

/// <summary>
/// Keeps this node's mark of life in Redis (a key that lapses a few seconds after the node stops renewing
/// it) and lets the players of a node that died go as dropped: the first live node to notice takes that
/// node's connections and hands each to the rooms as a lost connection, so that seats are held for the
/// player time and the opponents told, exactly as if the connection had ended on a live node. The one that
/// takes them over is chosen by a key set only if absent, so it happens once.
/// </summary>
public sealed class NodeWatch(ClusterNode node, MatchRooms rooms, RedisRoomStore store, ILogger<NodeWatch> log) : BackgroundService
{
    /// <summary>How long a node's mark lives without renewal: a node killed outright is noticed this late.</summary>
    public static readonly TimeSpan Lapse = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan Beat = TimeSpan.FromMilliseconds(500);

    /// <summary>A node is let go only when its mark stays missing this much longer, and never while this node
    /// itself has just had Redis trouble: after Redis was away, every node's mark may have lapsed at once.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, long> _missingSince = new(StringComparer.Ordinal);
    private long _quietUntil;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        node.UseLog(log);
        using var timer = new PeriodicTimer(Beat);
        var beats = 0L;
        try
        {
            do
            {
                try
                {
                    await node.Db.StringSetAsync(node.Key("alive", node.Id), 1, Lapse).ConfigureAwait(false);
                    await node.Db.SetAddAsync(node.Key("nodes"), node.Id).ConfigureAwait(false);
                    await SweepDeadNodesAsync().ConfigureAwait(false);
                    if (++beats % 120 == 0)
                        store.Trim(TimeSpan.FromMinutes(1));
                }
                catch (Exception e) when (e is RedisException or TimeoutException)
                {
                    log.LogWarning("The cluster's Redis did not answer the node's beat: {Problem}", e.Message);
                    _quietUntil = Environment.TickCount64 + (long)(Lapse + Grace).TotalMilliseconds;
                    _missingSince.Clear();
                }
            }
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken).ConfigureAwait(false);
        // A node stopped in order says so, and its players are let go at once by the others.
        try
        {
            await node.Db.KeyDeleteAsync(node.Key("alive", node.Id)).ConfigureAwait(false);
        }
        catch (RedisException)
        {
        }
    }

    private async Task SweepDeadNodesAsync()
    {
        var now = Environment.TickCount64;
        if (now < _quietUntil)
            return;
        foreach (var member in await node.Db.SetMembersAsync(node.Key("nodes")).ConfigureAwait(false))
        {
            var other = (string)member!;
            if (other == node.Id || await node.Db.KeyExistsAsync(node.Key("alive", other)).ConfigureAwait(false))
            {
                _missingSince.Remove(other);
                continue;
            }
            if (!_missingSince.TryGetValue(other, out var since))
                _missingSince[other] = since = now;
            if (now - since < Grace.TotalMilliseconds)
                continue;
            _missingSince.Remove(other);
            if (!await node.Db.StringSetAsync(node.Key("sweep", other), node.Id, TimeSpan.FromMinutes(1), When.NotExists).ConfigureAwait(false))
                continue;
            var connections = await node.Db.SetMembersAsync(node.Key("conns", other)).ConfigureAwait(false);
            log.LogWarning("Node {Node} stopped answering; its {Count} connections are dropped.", other, connections.Length);
            foreach (var connection in connections)
            {
                var id = (string)connection!;
                try
                {
                    rooms.Disconnected(id);
                }
                catch (Exception e)
                {
                    log.LogError(e, "Could not let connection {Connection} of node {Node} go.", id, other);
                }
                await node.Db.KeyDeleteAsync(node.Key("cn", id)).ConfigureAwait(false);
            }
            await node.Db.KeyDeleteAsync(node.Key("conns", other)).ConfigureAwait(false);
            await node.Db.KeyDeleteAsync(node.Key("inbox", other)).ConfigureAwait(false);
            await node.Db.SetRemoveAsync(node.Key("nodes"), other).ConfigureAwait(false);
        }
    }
}
