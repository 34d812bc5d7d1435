using Baralla.Online.Wire;
using Baralla.Server.Match;
using StackExchange.Redis;

namespace Baralla.Server.Cluster;

/// <summary>
/// The lobby in Redis: its members and its rows in three hashes, so that a change writes only what changed,
/// and a log of the last changes, so that a node whose copy is a few changes behind reads those changes,
/// not the whole lobby (thousands of rows). Like every object of the store, it is changed under a lock of
/// its own; the rules see a plain <see cref="LobbyState"/>, and what they changed is found by comparing it
/// with how it was.
/// </summary>
internal sealed class RedisLobby(ClusterNode node, Func<Func<IDatabase, RedisResult>, RedisResult> retry, ILogger log)
{
    private const int LockTtlMs = 5000;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    private enum Op : byte
    {
        SetMember, RemoveMember, SetRow, RemoveRow, SetUnsent, RemoveUnsent,
    }

    // KEYS: lock, version, positions, log, members, rows, unsent, queue; ARGV: token, ttl, version here, this node.
    // {0}: locked elsewhere; else {1, v, inbox position, queued rows, how} where how is {} when the copy here
    // is current, {'log', changes...} or {'full', m, r, u}. The position is that of the last notice a writer
    // of the lobby sent this node, which must have arrived before this node sends its own.
    private const string AcquireScript = """
        if not redis.call('set', KEYS[1], ARGV[1], 'NX', 'PX', ARGV[2]) then
            redis.call('set', KEYS[1] .. ':w', '1', 'PX', ARGV[2])
            return {0}
        end
        local v = tonumber(redis.call('get', KEYS[2]) or '0')
        local f = redis.call('hget', KEYS[3], ARGV[4]) or ''
        local queued = redis.call('lrange', KEYS[8], 0, -1)
        local mine = tonumber(ARGV[3])
        if v == mine then return {1, v, f, queued, {}} end
        local behind = v - mine
        if mine >= 0 and behind > 0 and behind <= redis.call('llen', KEYS[4]) then
            local how = {'log'}
            for _, change in ipairs(redis.call('lrange', KEYS[4], -behind, -1)) do table.insert(how, change) end
            return {1, v, f, queued, how}
        end
        return {1, v, f, queued, {'full', redis.call('hgetall', KEYS[5]), redis.call('hgetall', KEYS[6]), redis.call('hgetall', KEYS[7])}}
        """;

    // KEYS as above; ARGV: token, the change as one entry for the log ('' for none), the number of queued rows
    // taken, the channel that announces releases to waiters, the number p of nodes this change sent
    // notices, for each: node, inbox, bell, the number m of messages and the messages (added here; the
    // entry of the last, or with none the inbox's last, is where that node must have read to),
    // the pairs, then (op, field, value) triples. Answers
    // the new version, the old one when nothing changed, or -2 when the lock was lost and nothing was written
    // (the rows stay queued for the next taker).
    private const string ReleaseScript = InboxPosts.Function + """
        if redis.call('get', KEYS[1]) ~= ARGV[1] then return -2 end
        redis.call('del', KEYS[1])
        if redis.call('del', KEYS[1] .. ':w') == 1 then redis.call('publish', ARGV[4], KEYS[1]) end
        local taken = tonumber(ARGV[3])
        if taken > 0 then redis.call('ltrim', KEYS[8], taken, -1) end
        local p = tonumber(ARGV[5])
        local i = 6
        for _ = 1, p do i = post(i, KEYS[3], ARGV[i]) end
        local first = i
        if #ARGV < first then return tonumber(redis.call('get', KEYS[2]) or '0') end
        local hashes = {KEYS[5], KEYS[5], KEYS[6], KEYS[6], KEYS[7], KEYS[7]}
        for i = first, #ARGV, 3 do
            local op = tonumber(ARGV[i])
            if op % 2 == 0 then redis.call('hset', hashes[op + 1], ARGV[i + 1], ARGV[i + 2])
            else redis.call('hdel', hashes[op + 1], ARGV[i + 1]) end
        end
        redis.call('rpush', KEYS[4], ARGV[2])
        redis.call('ltrim', KEYS[4], -2000, -1) -- the last 2,000 changes: a node further behind reads it all
        return redis.call('incr', KEYS[2])
        """;

    private readonly Lock _gate = new();
    private readonly RedisKey[] _keys =
    [
        node.Key("lock", "lobby"), node.Key("lobby", "v"), node.Key("lobby", "f"), node.Key("lobby", "log"),
        node.Key("lobby", "members"), node.Key("lobby", "rows"), node.Key("lobby", "unsent"), node.Key("lobby", "queued"),
    ];

    /// <summary>The rows rooms queued for the lobby, oldest first (written with each room's change).</summary>
    public RedisKey QueueKey => _keys[7];

    private LobbyState _lobby = new();
    private long _version = -1;

    public T Update<T>(Func<LobbyState, T> change)
    {
        lock (_gate)
        {
            var token = Guid.NewGuid().ToString("N");
            var queued = Acquire(token);
            var members = new Dictionary<string, string>(_lobby.Members, StringComparer.Ordinal);
            var rows = new Dictionary<string, RoomInfo>(_lobby.Rooms, StringComparer.Ordinal);
            var unsent = new Dictionary<string, RoomInfo>(_lobby.Unsent, StringComparer.Ordinal);
            T result;
            var outer = ClusterNode.BeginPosts();
            try
            {
                result = change(_lobby);
            }
            catch
            {
                // Half a change stays here only: the copy is read again next time, the rows stay queued.
                _version = -1;
                Release(token, 0, node.EndPosts(outer), []);
                throw;
            }
            var posts = node.EndPosts(outer);
            var ops = new List<(Op, string, byte[])>();
            Diff(members, _lobby.Members, Op.SetMember, (a, b) => a == b, m => System.Text.Encoding.UTF8.GetBytes(m), ops);
            Diff(rows, _lobby.Rooms, Op.SetRow, ReferenceEquals, StateCodec.WriteRow, ops);
            Diff(unsent, _lobby.Unsent, Op.SetUnsent, ReferenceEquals, StateCodec.WriteRow, ops);
            // The rows the rules took are gone from the queue; those they left are there for the next taker.
            Release(token, queued - _lobby.Queued.Count, posts, ops);
            _lobby.Queued.Clear();
            return result;
        }
    }

    private static void Diff<TValue>(Dictionary<string, TValue> before, Dictionary<string, TValue> after, Op set,
        Func<TValue, TValue, bool> same, Func<TValue, byte[]> bytes, List<(Op, string, byte[])> ops)
    {
        foreach (var (key, value) in after)
        {
            if (!before.TryGetValue(key, out var old) || !same(old, value))
                ops.Add((set, key, bytes(value)));
        }
        foreach (var key in before.Keys)
        {
            if (!after.ContainsKey(key))
                ops.Add((set + 1, key, []));
        }
    }

    /// <summary>Takes the lobby's lock, brings the copy here up to date, puts the queued rows in
    /// <see cref="LobbyState.Queued"/> and answers how many there are.</summary>
    private int Acquire(string token)
    {
        var started = Environment.TickCount64;
        var waits = 0;
        while (true)
        {
            var rings = node.ReleasesOf(_keys[0]);
            var reply = (RedisResult[])retry(db => db.ScriptEvaluate(AcquireScript, _keys, [token, LockTtlMs, _version, node.Id]))!;
            if ((int)reply[0] == 1)
            {
                var version = (long)reply[1];
                var position = (string?)reply[2] ?? "";
                var how = (RedisResult[])reply[4]!;
                if (how.Length > 0)
                {
                    if ((string?)how[0] == "log")
                    {
                        for (var i = 1; i < how.Length; i++)
                            Apply(_lobby, (byte[])how[i]!);
                    }
                    else
                    {
                        _lobby = Read((RedisResult[])how[1]!, (RedisResult[])how[2]!, (RedisResult[])how[3]!);
                    }
                }
                _version = version;
                _lobby.Queued.Clear();
                foreach (var row in (RedisResult[])reply[3]!)
                    _lobby.Queued.Add(StateCodec.ReadRow((byte[])row!));
                if (position.Length > 0)
                    node.WaitForInbox(position);
                return _lobby.Queued.Count;
            }
            if (Environment.TickCount64 - started > LockWait.TotalMilliseconds)
                throw new TimeoutException($"the lobby's lock stayed held for {LockWait.TotalSeconds} s");
            node.WaitForRelease(_keys[0], rings, waits++);
        }
    }

    private void Release(string token, int taken, List<NodePosts> posts, List<(Op Op, string Key, byte[] Value)> ops)
    {
        // With nothing changed, the script lets the lock go and keeps the positions (it tells that by the
        // number of arguments).
        var args = new List<RedisValue>(5 + posts.Count * 2 + ops.Count * 3)
        {
            token, ops.Count == 0 ? RedisValue.EmptyString : Entry(ops), Math.Max(0, taken), node.ReleasedChannel, posts.Count,
        };
        foreach (var post in posts)
        {
            args.Add(post.Node);
            args.Add(post.Inbox);
            args.Add(post.Bell);
            args.Add(post.Messages.Count);
            foreach (var message in post.Messages)
                args.Add(message);
        }
        foreach (var (op, key, value) in ops)
        {
            args.Add((int)op);
            args.Add(key);
            args.Add(value);
        }
        var version = (long)retry(db => db.ScriptEvaluate(ReleaseScript, _keys, [.. args]));
        if (version == -2)
        {
            log.LogError("The lobby's lock ran out before its change was written; the lobby is read again.");
            _version = -1;
            return;
        }
        _version = version;
    }

    private static byte[] Entry(List<(Op Op, string Key, byte[] Value)> ops)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(ops.Count);
        foreach (var (op, key, value) in ops)
        {
            w.Write((byte)op);
            w.Write(key);
            w.Write(value.Length);
            w.Write(value);
        }
        w.Flush();
        return stream.ToArray();
    }

    private static void Apply(LobbyState lobby, byte[] entry)
    {
        using var r = new BinaryReader(new MemoryStream(entry, writable: false));
        var count = r.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var op = (Op)r.ReadByte();
            var key = r.ReadString();
            var value = r.ReadBytes(r.ReadInt32());
            switch (op)
            {
                case Op.SetMember: lobby.Members[key] = System.Text.Encoding.UTF8.GetString(value); break;
                case Op.RemoveMember: lobby.Members.Remove(key); break;
                case Op.SetRow: lobby.Rooms[key] = StateCodec.ReadRow(value); break;
                case Op.RemoveRow: lobby.Rooms.Remove(key); break;
                case Op.SetUnsent: lobby.Unsent[key] = StateCodec.ReadRow(value); break;
                case Op.RemoveUnsent: lobby.Unsent.Remove(key); break;
            }
        }
    }

    private static LobbyState Read(RedisResult[] members, RedisResult[] rows, RedisResult[] unsent)
    {
        var lobby = new LobbyState();
        for (var i = 0; i + 1 < members.Length; i += 2)
            lobby.Members[(string)members[i]!] = (string)members[i + 1]!;
        for (var i = 0; i + 1 < rows.Length; i += 2)
            lobby.Rooms[(string)rows[i]!] = StateCodec.ReadRow((byte[])rows[i + 1]!);
        for (var i = 0; i + 1 < unsent.Length; i += 2)
            lobby.Unsent[(string)unsent[i]!] = StateCodec.ReadRow((byte[])unsent[i + 1]!);
        return lobby;
    }
}
