namespace Baralla.Server.Cluster;

/// <summary>
/// The part of a release script that hands a change's notices to the other nodes, shared by the room and
/// lobby scripts. For one node, starting at ARGV[i]: node, inbox, bell, the number m of messages and the m
/// messages. The messages are added to the inbox and its bell rung; the entry of the last (with none, the
/// inbox's last entry) goes into the hash <c>positions</c> under <c>field</c>: where that node must have read
/// to before it takes the object. Answers the index of the next node's arguments.
/// </summary>
internal static class InboxPosts
{
    public const string Function = """
        local function post(i, positions, field)
            local m = tonumber(ARGV[i + 3])
            local last = false
            for j = 1, m do last = redis.call('xadd', ARGV[i + 1], '*', 'm', ARGV[i + 3 + j]) end
            if m > 0 then
                redis.call('publish', ARGV[i + 2], '')
            else
                local e = redis.call('xrevrange', ARGV[i + 1], '+', '-', 'COUNT', 1)
                if #e > 0 then last = e[1][1] end
            end
            if last then redis.call('hset', positions, field, last) end
            return i + 4 + m
        end

        """;
}
