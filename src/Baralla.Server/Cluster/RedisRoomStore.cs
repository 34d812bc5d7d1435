using Baralla.Online.Wire;
using System.Collections.Concurrent;
using Baralla.Server.Match;
using StackExchange.Redis;

namespace Baralla.Server.Cluster;

/// <summary>
/// The service's state in Redis, shared by every node: each user, each room and the lobby is one object
/// under a lock of its own. An update takes the object's lock (a key set only if absent, with a time to
/// live, so that a node that dies holding it holds it for seconds, not for good), reads the object unless
/// this node's copy is still the latest, runs the change, and writes it back with the lock's release in one
/// script that writes only while the lock is still this node's. Two round trips an update, one when the
/// copy is current and nothing changed but the lock. The object also keeps where, in each node's inbox, the
/// last notice its changes sent that node went: a node that takes the object first waits until its inbox
/// has delivered that far (<see cref="ClusterNode.WaitForInbox"/>; mostly it has, long since), so that its
/// own notices never overtake them.
/// Connections and their count stay with the node that holds them; users, rooms, the lobby, the timer's
/// rooms and the counts are the service's.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    private const int LockTtlMs = 5000;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    // KEYS: lock, object, its calls; ARGV: token, ttl, version cached here, this node, the calls' epoch and
    // count cached here, the channel of releases. A lock this node keeps under the same token is its own
    // already; then the number of tries so far. Answers {0} when the lock is held elsewhere (and asks for
    // its release to be announced, and tells its holder on the channel that it is wanted: at the first
    // waiter's try, and every eighth try after, so that a message lost costs a few tries, not the wait), {1, -1} when the object is missing, {1, v, inbox position} when the copy here is current,
    // else {1, v, inbox position, data, epoch, from, calls...}: the calls from position `from` on, only
    // those after the copy's own while the list was only added to (its epoch is the same). The position is
    // that of the last notice a writer of this object sent this node, which must have arrived before this
    // node sends its own.
    private const string AcquireScript = """
        if redis.call('get', KEYS[1]) == ARGV[1] then
            redis.call('pexpire', KEYS[1], ARGV[2])
        elseif not redis.call('set', KEYS[1], ARGV[1], 'NX', 'PX', ARGV[2]) then
            local first = redis.call('set', KEYS[1] .. ':w', '1', 'PX', ARGV[2], 'NX')
            if first or tonumber(ARGV[8]) % 8 == 7 then redis.call('publish', ARGV[7], 'w:' .. KEYS[1]) end
            return {0}
        end
        local v = redis.call('hget', KEYS[2], 'v')
        if not v then return {1, -1} end
        local f = redis.call('hget', KEYS[2], 'f:' .. ARGV[4]) or ''
        if v == ARGV[3] then return {1, tonumber(v), f} end
        local ce = tonumber(redis.call('hget', KEYS[2], 'ce') or '0')
        local from = 0
        if ce == tonumber(ARGV[5]) then from = tonumber(ARGV[6]) end
        local reply = {1, tonumber(v), f, redis.call('hget', KEYS[2], 'd'), ce, from}
        for _, c in ipairs(redis.call('lrange', KEYS[3], from, -1)) do reply[#reply + 1] = c end
        return reply
        """;

    // KEYS: lock, object, set of names, the lobby's queue of rows, the object's calls; ARGV: token, mode (w
    // write, d delete, n nothing), name, node, data, the number k of lobby rows this change queued, the
    // channel that announces releases to waiters, the calls' change (- none, a added, r rewritten, which
    // starts a new epoch), the number c of calls, k to keep the lock (a lease, renewed for the ttl that
    // follows) or - to let it go, the ttl, the k rows, the c calls, then for each node this change sent
    // notices: node, inbox, bell, the number m of messages and the m messages, added to the inbox here; the
    // entry of the last (or, with none, the inbox's last entry) is where that node must have read to before
    // it takes the object. Answers the object's version, 0 once deleted, or -2 when
    // the lock was lost and nothing was written. The rows go with the change or not at all, so the lobby
    // never lists what a room did not become.
    private const string ReleaseScript = InboxPosts.Function + """
        if redis.call('get', KEYS[1]) ~= ARGV[1] then return -2 end
        if ARGV[10] == 'k' then
            redis.call('pexpire', KEYS[1], ARGV[11])
        else
            redis.call('del', KEYS[1])
            if redis.call('del', KEYS[1] .. ':w') == 1 then redis.call('publish', ARGV[7], KEYS[1]) end
        end
        local k = tonumber(ARGV[6])
        local c = tonumber(ARGV[9])
        for i = 12, 11 + k do redis.call('rpush', KEYS[4], ARGV[i]) end
        if ARGV[2] == 'd' then
            redis.call('del', KEYS[2], KEYS[5])
            redis.call('srem', KEYS[3], ARGV[3])
            return 0
        end
        local first = 12 + k
        if ARGV[8] == 'r' then
            redis.call('del', KEYS[5])
            redis.call('hincrby', KEYS[2], 'ce', 1)
        end
        for i = first, first + c - 1 do redis.call('rpush', KEYS[5], ARGV[i]) end
        local i = first + c
        while i <= #ARGV do i = post(i, KEYS[2], 'f:' .. ARGV[i]) end
        if ARGV[2] == 'n' and ARGV[8] == '-' then return tonumber(redis.call('hget', KEYS[2], 'v') or '0') end
        local v = redis.call('hincrby', KEYS[2], 'v', 1)
        if ARGV[2] == 'w' then redis.call('hset', KEYS[2], 'd', ARGV[5], 'n', ARGV[4]) end
        redis.call('sadd', KEYS[3], ARGV[3])
        return v
        """;

    // KEYS: lock, object, set of names; ARGV: token, ttl, name, node, data. 1 when created and locked.
    private const string CreateScript = """
        if redis.call('exists', KEYS[2]) == 1 then return 0 end
        if not redis.call('set', KEYS[1], ARGV[1], 'NX', 'PX', ARGV[2]) then return 0 end
        redis.call('hset', KEYS[2], 'v', 1, 'd', ARGV[5], 'n', ARGV[4])
        redis.call('sadd', KEYS[3], ARGV[3])
        return 1
        """;

    /// <summary>This node's copy of one object, and the gate its own threads take before the shared lock.</summary>
    private sealed class Entry<T> where T : class
    {
        public readonly Lock Gate = new();
        public long Version = -1;
        public T? Value;
        public byte[]? Bytes;
        public long UsedAt = Environment.TickCount64;

        /// <summary>The lobby rows the change running now queued: written with it.</summary>
        public List<RedisValue>? Rows;

        /// <summary>A room's calls as stored: their list's epoch (-1 unknown), how many, and the buffer's
        /// <see cref="CallBuffer.Rewrites"/> when they were.</summary>
        public long CallsEpoch = -1;
        public int CallsStored;
        public int CallsRewrites;

        /// <summary>The token of the object's lock, kept after this node's last change (see <see cref="Update"/>),
        /// and when that change's write renewed it.</summary>
        public string? Lease;
        public long LeaseRenewedAt;

        /// <summary>Another node tried the kept lock: the next change here lets it go.</summary>
        public volatile bool Wanted;

        /// <summary>A write under the kept lock failed: the copy here is read again.</summary>
        public volatile bool LeaseLost;

        /// <summary>The stored version is this node's own write.</summary>
        public bool WroteLast;
    }

    /// <summary>The objects this thread holds, so that an update inside another of the same object runs on it
    /// at once, as a monitor would let it.</summary>
    [ThreadStatic]
    private static Dictionary<string, object>? _held;

    private readonly ClusterNode _node;
    private readonly IDatabase _db;
    private readonly ConcurrentDictionary<string, Entry<RoomState>> _rooms = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Entry<UserSession>> _users = new(StringComparer.Ordinal);
    private readonly RedisLobby _lobby;
    private readonly ConcurrentDictionary<string, string> _localConnections = new(StringComparer.Ordinal);
    private readonly Lock _connectionGate = new();
    private readonly ILogger<RedisRoomStore> _log;
    private int _connectionCount;

    public RedisRoomStore(ClusterNode node, ILogger<RedisRoomStore> log)
    {
        _node = node;
        _db = node.Db;
        _log = log;
        _lobby = new RedisLobby(node, call => Retry(() => call(_db)), log);
        _node.LockWanted += lockKey =>
        {
            if (_leases.TryGetValue(lockKey, out var hold))
            {
                hold.MarkWanted();
                _leaseWanted.Set();
            }
        };
        new Thread(GiveBackLeases) { IsBackground = true, Name = "kept locks" }.Start();
    }

    // ---- Connections: this node's own ------------------------------------------------------------------

    public bool TryAddConnection(string connectionId, int maxConnections)
    {
        lock (_connectionGate)
        {
            if (_connectionCount >= maxConnections || !_localConnections.TryAdd(connectionId, ""))
                return false;
            _connectionCount++;
        }
        _node.HoldConnection(connectionId);
        return true;
    }

    public void RemoveConnection(string connectionId)
    {
        lock (_connectionGate)
        {
            if (!_localConnections.TryRemove(connectionId, out _))
                return;
            _connectionCount--;
        }
        _node.ReleaseConnection(connectionId);
    }

    public int ConnectionCount => Volatile.Read(ref _connectionCount);

    public string? UserOfConnection(string connectionId) =>
        _localConnections.TryGetValue(connectionId, out var user) && user.Length > 0
            ? user
            : (string?)Retry(() => _db.StringGet(_node.Key("conn", connectionId)));

    // ---- Users -----------------------------------------------------------------------------------------

    public void AddUser(UserSession user)
    {
        var entry = _users.GetOrAdd(user.UserId, _ => new Entry<UserSession>());
        lock (entry.Gate)
        {
            var token = Guid.NewGuid().ToString("N");
            var bytes = StateCodec.WriteUser(user);
            var created = (int)Retry(() => _db.ScriptEvaluate(CreateScript, [UserLock(user.UserId), UserKey(user.UserId), _node.Key("users")],
                [token, LockTtlMs, user.UserId, _node.Id, bytes]));
            if (created != 1)
                throw new InvalidOperationException($"user {user.UserId} exists");
            entry.Value = user;
            Hold(UserKey(user.UserId), entry, () => Reindex(user, null, null));
            entry.Version = Release(UserLock(user.UserId), UserKey(user.UserId), _node.Key("users"), _node.Key("nocalls"), user.UserId, token, StateCodec.WriteUser(user), bytes,
                delete: false);
            entry.Bytes = StateCodec.WriteUser(user);
        }
    }

    public string? UserOfToken(string token) => (string?)Retry(() => _db.StringGet(_node.Key("token", token)));

    public UserSession? PeekUser(string userId)
    {
        if (_users.TryGetValue(userId, out var entry) && Volatile.Read(ref entry.Value) is { } cached)
            return cached;
        var bytes = (byte[]?)Retry(() => _db.HashGet(UserKey(userId), "d"));
        return bytes == null ? null : StateCodec.ReadUser(bytes);
    }

    public T UpdateUser<T>(string userId, Func<UserSession?, T> change) =>
        Update(_users, userId, UserLock(userId), UserKey(userId), _node.Key("nocalls"), _node.Key("users"), StateCodec.WriteUser, StateCodec.ReadUser,
            u => u.Removed, change);

    public void Reindex(UserSession user, string? oldConnectionId, string? oldToken)
    {
        var batch = _db.CreateBatch();
        if (oldConnectionId != null && oldConnectionId != user.ConnectionId)
        {
            _ = batch.ScriptEvaluateAsync("if redis.call('get', KEYS[1]) == ARGV[1] then redis.call('del', KEYS[1]) end",
                [_node.Key("conn", oldConnectionId)], [user.UserId], CommandFlags.FireAndForget);
            _localConnections.TryUpdate(oldConnectionId, "", user.UserId);
        }
        if (oldToken != null && oldToken != user.RejoinToken)
            _ = batch.KeyDeleteAsync(_node.Key("token", oldToken), CommandFlags.FireAndForget);
        if (user.ConnectionId != null)
        {
            _ = batch.StringSetAsync(_node.Key("conn", user.ConnectionId), user.UserId, flags: CommandFlags.FireAndForget);
            if (_localConnections.ContainsKey(user.ConnectionId))
                _localConnections[user.ConnectionId] = user.UserId;
        }
        _ = batch.StringSetAsync(_node.Key("token", user.RejoinToken), user.UserId, flags: CommandFlags.FireAndForget);
        batch.Execute();
    }

    public void RemoveUser(UserSession user)
    {
        user.Removed = true;
        var batch = _db.CreateBatch();
        if (user.ConnectionId != null)
        {
            _ = batch.KeyDeleteAsync(_node.Key("conn", user.ConnectionId), CommandFlags.FireAndForget);
            _localConnections.TryUpdate(user.ConnectionId, "", user.UserId);
        }
        _ = batch.KeyDeleteAsync(_node.Key("token", user.RejoinToken), CommandFlags.FireAndForget);
        batch.Execute();
    }

    public int UserCount => (int)Retry(() => _db.SetLength(_node.Key("users")));

    // ---- Rooms -----------------------------------------------------------------------------------------

    public bool TryAddRoom(RoomState room, Action<RoomState> entered)
    {
        var entry = _rooms.GetOrAdd(room.Name, _ => new Entry<RoomState>());
        lock (entry.Gate)
        {
            var token = Guid.NewGuid().ToString("N");
            var bytes = StateCodec.WriteRoom(room, withCalls: false);
            var created = (int)Retry(() => _db.ScriptEvaluate(CreateScript, [RoomLock(room.Name), RoomKey(room.Name), _node.Key("rooms")],
                [token, LockTtlMs, room.Name, _node.Id, bytes]));
            if (created != 1)
                return false;
            entry.Value = room;
            entry.Version = 1;
            entry.Bytes = bytes;
            // The first write starts the room's list of calls afresh: nothing of an earlier room of the name stays.
            entry.CallsEpoch = 0;
            entry.CallsStored = 0;
            entry.CallsRewrites = -1;
            var outer = ClusterNode.BeginPosts();
            try
            {
                Hold(RoomKey(room.Name), entry, () => entered(room));
            }
            finally
            {
                var posts = _node.EndPosts(outer);
                var after = room.Removed ? null : StateCodec.WriteRoom(room, withCalls: false);
                entry.Version = Release(RoomLock(room.Name), RoomKey(room.Name), _node.Key("rooms"), RoomCalls(room.Name), room.Name, token, after, bytes,
                    delete: room.Removed, posts: posts, rows: TakeRows(entry), calls: CallsToWrite(entry, room.Removed ? null : room));
                if (entry.Version < 0)
                    Forget(entry);
                entry.Bytes = after;
                if (room.Removed)
                    _rooms.TryRemove(room.Name, out _);
            }
            return true;
        }
    }

    public T UpdateRoom<T>(string name, Func<RoomState?, T> change) =>
        Update(_rooms, name, RoomLock(name), RoomKey(name), RoomCalls(name), _node.Key("rooms"), r => StateCodec.WriteRoom(r, withCalls: false), StateCodec.ReadRoom,
            r => r.Removed, change);

    public T UpdateRoom<TState, T>(string name, TState state, Func<RoomState?, TState, T> change) =>
        UpdateRoom(name, room => change(room, state));

    public void RemoveRoom(RoomState room) => room.Removed = true;

    public void QueueRow(RoomInfo row)
    {
        var bytes = StateCodec.WriteRow(row);
        if (_held != null && _held.TryGetValue(RoomKey(row.Name).ToString(), out var held))
            (((Entry<RoomState>)held).Rows ??= []).Add(bytes);
        else
            _db.ListRightPush(_lobby.QueueKey, bytes, flags: CommandFlags.FireAndForget);
    }

    public int RoomCount => (int)Retry(() => _db.SetLength(_node.Key("rooms")));

    // ---- The lobby -------------------------------------------------------------------------------------

    /// <summary>The lobby: hashes of members and rows, changed a few entries at a time (<see cref="RedisLobby"/>).</summary>
    public T UpdateLobby<T>(Func<LobbyState, T> change) => _lobby.Update(change);

    // ---- The timer's rooms -----------------------------------------------------------------------------

    public void Watch(string roomName) => _db.SetAdd(_node.Key("watched"), roomName, CommandFlags.FireAndForget);

    public void Unwatch(string roomName) => _db.SetRemove(_node.Key("watched"), roomName, CommandFlags.FireAndForget);

    public IReadOnlyCollection<string> Watched() => [.. Retry(() => _db.SetMembers(_node.Key("watched"))).Select(v => (string)v!)];

    /// <summary>Forgets copies of objects this node has not used for a while; they are read again when needed.</summary>
    public void Trim(TimeSpan unused)
    {
        var before = Environment.TickCount64 - (long)unused.TotalMilliseconds;
        TrimTable(_rooms, before);
        TrimTable(_users, before);
    }

    private static void TrimTable<T>(ConcurrentDictionary<string, Entry<T>> table, long before) where T : class
    {
        foreach (var (key, entry) in table)
        {
            if (Volatile.Read(ref entry.UsedAt) < before && entry.Gate.TryEnter())
            {
                try
                {
                    if (entry.UsedAt < before && entry.Lease == null)
                        table.TryRemove(new KeyValuePair<string, Entry<T>>(key, entry));
                }
                finally
                {
                    entry.Gate.Exit();
                }
            }
        }
    }

    // ---- The update ------------------------------------------------------------------------------------

    private T Update<TValue, T>(ConcurrentDictionary<string, Entry<TValue>> table, string name, RedisKey lockKey, RedisKey key, RedisKey callsKey,
        RedisKey names, Func<TValue, byte[]> write, Func<byte[], TValue> read, Func<TValue, bool> removed, Func<TValue?, T> change)
        where TValue : class
    {
        var heldKey = key.ToString();
        if (_held != null && _held.TryGetValue(heldKey, out var held))
        {
            var value = ((Entry<TValue>)held).Value;
            return change(value == null || removed(value) ? null : value);
        }
        var entry = table.GetOrAdd(name, _ => new Entry<TValue>());
        lock (entry.Gate)
        {
            var now = Environment.TickCount64;
            entry.UsedAt = now;
            if (entry.LeaseLost)
            {
                entry.LeaseLost = false;
                EndLease(entry, lockKey);
                Forget(entry);
            }
            // A lock kept from this node's last change, renewed lately and wanted by nobody: the copy here is
            // the stored one, and no other node can have written or be waiting.
            var leased = entry.Lease != null && !entry.Wanted && now - entry.LeaseRenewedAt < LeaseFreshMs && entry.Version >= 0;
            var token = entry.Lease ?? Guid.NewGuid().ToString("N");
            var reply = leased ? new Acquired(entry.Version, "", null) : Acquire(lockKey, key, callsKey, token, entry.Version, entry.CallsEpoch, entry.CallsStored);
            if (reply.Version < 0)
            {
                Forget(entry);
                EndLease(entry, lockKey);
                entry.Bytes = null;
                Release(lockKey, key, names, callsKey, name, token, null, null, delete: false, nothing: true);
                return change(null);
            }
            else
            {
                if (reply.Data != null)
                {
                    var fresh = read(reply.Data);
                    if (fresh is RoomState room)
                        TakeCalls(room, entry.Value as RoomState, reply, (Entry<RoomState>)(object)entry, callsKey);
                    entry.Value = fresh;
                    entry.Bytes = reply.Data;
                    entry.Version = reply.Version;
                    entry.WroteLast = false;
                }
                if (reply.Inbox.Length > 0)
                    _node.WaitForInbox(reply.Inbox);
            }
            var before = entry.Bytes;
            var result = default(T)!;
            var current = entry.Value;
            var outer = ClusterNode.BeginPosts();
            try
            {
                result = Hold(heldKey, entry, () => change(current));
            }
            catch
            {
                // What the change did may be half done: the copy here is dropped and the stored one stays.
                Forget(entry);
                EndLease(entry, lockKey);
                entry.Rows = null;
                Release(lockKey, key, names, callsKey, name, token, null, before, delete: false, nothing: true, posts: _node.EndPosts(outer));
                throw;
            }
            var posts = _node.EndPosts(outer);
            var value = entry.Value;
            var gone = value != null && removed(value);
            var after = value == null || gone ? null : write(value);
            var calls = value is RoomState changed && !gone ? CallsToWrite((Entry<RoomState>)(object)entry, changed) : default;
            // The lock is kept when this node wrote the object last and found it current: a room whose
            // players are on this node then costs no round trip to Redis that anyone waits for.
            var keep = !gone && value != null && !entry.Wanted && entry.WroteLast && reply.Data == null && entry.Version > 0;
            entry.Version = Release(lockKey, key, names, callsKey, name, token, after, before, delete: gone, posts: posts, rows: TakeRows(entry), calls: calls,
                keepFrom: keep ? entry.Version : null, lost: () => entry.LeaseLost = true);
            if (keep)
            {
                entry.LeaseRenewedAt = now;
                if (entry.Lease == null)
                {
                    entry.Lease = token;
                    _leases[lockKey.ToString()] = new LeaseHold(() => Volatile.Read(ref entry.UsedAt), () => entry.Wanted, () => entry.Wanted = true,
                        () => GiveBack(entry, lockKey, key, names, callsKey, name));
                }
            }
            else
            {
                EndLease(entry, lockKey);
            }
            if (entry.Version < 0)
                Forget(entry);
            entry.WroteLast = entry.Version > 0;
            entry.Bytes = after;
            if (gone)
                table.TryRemove(new KeyValuePair<string, Entry<TValue>>(name, entry));
            return result;
        }
    }

    /// <summary>How long after its last write a kept lock is used without asking Redis: well inside the
    /// lock's time to live, which each write renews.</summary>
    private const int LeaseFreshMs = 1500;

    /// <summary>A kept lock no change used for this long goes back, so another node that needs the object
    /// (a timer, a player moving over) finds it free.</summary>
    private const int LeaseIdleMs = 1000;

    /// <summary>A lock this node keeps: when a change last used it, whether another node wants it, and what
    /// gives it back.</summary>
    private sealed record LeaseHold(Func<long> UsedAt, Func<bool> IsWanted, Action MarkWanted, Action GiveBack);

    /// <summary>The locks this node keeps, by key.</summary>
    private readonly ConcurrentDictionary<string, LeaseHold> _leases = new(StringComparer.Ordinal);

    private readonly AutoResetEvent _leaseWanted = new(false);

    private void EndLease<TValue>(Entry<TValue> entry, RedisKey lockKey) where TValue : class
    {
        entry.Wanted = false;
        if (entry.Lease == null)
            return;
        entry.Lease = null;
        _leases.TryRemove(lockKey.ToString(), out _);
    }

    /// <summary>Lets a kept lock go, unless a change is running on the object now (that change lets it go
    /// when it ends, since it is wanted).</summary>
    private void GiveBack<TValue>(Entry<TValue> entry, RedisKey lockKey, RedisKey key, RedisKey names, RedisKey callsKey, string name) where TValue : class
    {
        if (!entry.Gate.TryEnter())
            return;
        try
        {
            if (entry.Lease is not { } token)
                return;
            EndLease(entry, lockKey);
            Release(lockKey, key, names, callsKey, name, token, null, null, delete: false, nothing: true);
        }
        catch (StoreUnavailableException)
        {
            // The lock runs out by itself.
        }
        finally
        {
            entry.Gate.Exit();
        }
    }

    /// <summary>Gives back the kept locks another node wants, at once, and those unused for a while.</summary>
    private void GiveBackLeases()
    {
        while (true)
        {
            _leaseWanted.WaitOne(100);
            var now = Environment.TickCount64;
            foreach (var (_, hold) in _leases)
            {
                try
                {
                    if (hold.IsWanted() || now - hold.UsedAt() > LeaseIdleMs)
                        hold.GiveBack();
                }
                catch (Exception e)
                {
                    _log.LogWarning("A kept lock could not be given back: {Problem}", e.Message);
                }
            }
        }
    }

    private static void Forget<TValue>(Entry<TValue> entry) where TValue : class
    {
        entry.Version = -1;
        entry.Value = null;
        entry.CallsEpoch = -1;
        entry.CallsStored = 0;
    }

    /// <summary>Gives a room just read the calls it keeps: those of the copy here (moved, not copied) when
    /// the stored list only grew since, then those read.</summary>
    private void TakeCalls(RoomState room, RoomState? older, Acquired reply, Entry<RoomState> entry, RedisKey callsKey)
    {
        var read = reply.Calls;
        if (reply.CallsFrom > 0)
        {
            if (older != null && older.Calls.Count == reply.CallsFrom)
            {
                room.Calls.TakeFrom(older.Calls);
            }
            else
            {
                // The copy here is not what it said (it should not happen): the whole list, read under the lock.
                _log.LogWarning("The copy of room {Room} did not hold its {Count} calls; they are read again.", room.Name, reply.CallsFrom);
                read = Retry(() => _db.ListRange(callsKey)).Select(c => (byte[])c!);
            }
        }
        foreach (var call in read)
            room.Calls.Add(StateCodec.ReadCall(call));
        entry.CallsEpoch = reply.CallsEpoch;
        entry.CallsStored = room.Calls.Count;
        entry.CallsRewrites = room.Calls.Rewrites;
    }

    /// <summary>What a room's change did to its calls, for the release to write: nothing, the calls added
    /// after the stored ones, or all of them when some were taken out. The entry then counts them as stored.</summary>
    private static (string Mode, List<RedisValue>? Calls) CallsToWrite(Entry<RoomState> entry, RoomState? room)
    {
        if (room == null)
            return ("-", null);
        var buffer = room.Calls;
        (string, List<RedisValue>?) write;
        if (buffer.Rewrites != entry.CallsRewrites || buffer.Count < entry.CallsStored)
        {
            write = ("r", [.. buffer.From(0).Select(c => (RedisValue)StateCodec.WriteCall(c))]);
            entry.CallsEpoch = entry.CallsEpoch >= 0 ? entry.CallsEpoch + 1 : -1;
        }
        else if (buffer.Count > entry.CallsStored)
        {
            write = ("a", [.. buffer.From(entry.CallsStored).Select(c => (RedisValue)StateCodec.WriteCall(c))]);
        }
        else
        {
            return ("-", null);
        }
        entry.CallsStored = buffer.Count;
        entry.CallsRewrites = buffer.Rewrites;
        return write;
    }

    private static List<RedisValue>? TakeRows<TValue>(Entry<TValue> entry) where TValue : class
    {
        var rows = entry.Rows;
        entry.Rows = null;
        return rows;
    }

    private T Hold<TValue, T>(string key, Entry<TValue> entry, Func<T> run) where TValue : class
    {
        _held ??= new Dictionary<string, object>(StringComparer.Ordinal);
        _held[key] = entry;
        try
        {
            return run();
        }
        finally
        {
            _held.Remove(key);
        }
    }

    private void Hold<TValue>(RedisKey key, Entry<TValue> entry, Action run) where TValue : class =>
        Hold(key.ToString(), entry, () =>
        {
            run();
            return 0;
        });

    private readonly record struct Acquired(long Version, string Inbox, byte[]? Data, long CallsEpoch = 0, int CallsFrom = 0, RedisResult[]? CallsRead = null)
    {
        public IEnumerable<byte[]> Calls => CallsRead?.Skip(6).Select(c => (byte[])c!) ?? [];
    }

    private Acquired Acquire(RedisKey lockKey, RedisKey key, RedisKey callsKey, string token, long cachedVersion, long callsEpoch, int callsStored)
    {
        var started = Environment.TickCount64;
        var waits = 0;
        while (true)
        {
            var rings = _node.ReleasesOf(lockKey);
            var reply = (RedisResult[])Retry(() => _db.ScriptEvaluate(AcquireScript, [lockKey, key, callsKey],
                [token, LockTtlMs, cachedVersion, _node.Id, callsEpoch, callsStored, _node.ReleasedChannel, waits]))!;
            if ((int)reply[0] == 1)
            {
                var version = (long)reply[1];
                if (version < 0)
                    return new Acquired(-1, "", null);
                var inbox = (string?)reply[2] ?? "";
                return reply.Length > 3
                    ? new Acquired(version, inbox, (byte[]?)reply[3], (long)reply[4], (int)reply[5], reply)
                    : new Acquired(version, inbox, null);
            }
            if (Environment.TickCount64 - started > LockWait.TotalMilliseconds)
                throw new TimeoutException($"the shared lock {lockKey} stayed held for {LockWait.TotalSeconds} s");
            // Held by another node for the moment it takes to change one object: wait for its release.
            _node.WaitForRelease(lockKey, rings, waits++);
        }
    }

    private long Release(RedisKey lockKey, RedisKey key, RedisKey names, RedisKey callsKey, string name, string token, byte[]? after, byte[]? before, bool delete,
        bool nothing = false, List<NodePosts>? posts = null, List<RedisValue>? rows = null, (string Mode, List<RedisValue>? Calls) calls = default,
        long? keepFrom = null, Action? lost = null)
    {
        var mode = delete ? "d" : nothing || (after != null && before != null && after.AsSpan().SequenceEqual(before)) ? "n" : after == null ? "n" : "w";
        var keep = keepFrom != null && mode != "d";
        var args = new List<RedisValue>(11 + (rows?.Count ?? 0) + (calls.Calls?.Count ?? 0) + (posts?.Count ?? 0) * 2)
        {
            token, mode, name, _node.Id, after ?? [], rows?.Count ?? 0, _node.ReleasedChannel, calls.Mode ?? "-", calls.Calls?.Count ?? 0,
            keep ? "k" : "-", LockTtlMs,
        };
        if (rows != null)
            args.AddRange(rows);
        if (calls.Calls != null)
            args.AddRange(calls.Calls);
        foreach (var post in posts ?? [])
        {
            args.Add(post.Node);
            args.Add(post.Inbox);
            args.Add(post.Bell);
            args.Add(post.Messages.Count);
            foreach (var message in post.Messages)
                args.Add(message);
        }
        if (keep)
        {
            // The lock stays this node's: nobody else can write in between, so the write need not be waited
            // for, and the version it makes is known here. Its answer is only checked.
            var written = _db.ScriptEvaluateAsync(ReleaseScript, [lockKey, key, names, _lobby.QueueKey, callsKey], [.. args]);
            _ = written.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && (long)t.Result != -2)
                    return;
                _log.LogError("A kept lock's write failed ({Problem}); this node reads {Lock} again.", t.Exception?.InnerException?.Message ?? "the lock was lost", lockKey.ToString());
                lost?.Invoke();
            }, TaskScheduler.Default);
            return mode == "n" && (calls.Mode ?? "-") == "-" ? keepFrom!.Value : keepFrom!.Value + 1;
        }
        var version = (long)Retry(() => _db.ScriptEvaluate(ReleaseScript, [lockKey, key, names, _lobby.QueueKey, callsKey], [.. args]));
        if (version == -2)
        {
            _log.LogError("The lock {Lock} ran out before its change was written; the change is lost.", lockKey.ToString());
            return -1;
        }
        return version;
    }

    /// <summary>How long a request waits for a Redis that went away before it is given up.</summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(30);

    /// <summary>Runs a Redis command, again and again while Redis is away (restarting, failing over), up to
    /// <see cref="RetryFor"/>: the request waits, its player with it, and goes on once Redis is back.</summary>
    private T Retry<T>(Func<T> call)
    {
        var started = Environment.TickCount64;
        var pause = 50;
        while (true)
        {
            try
            {
                return call();
            }
            catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException)
            {
                if (Environment.TickCount64 - started > RetryFor.TotalMilliseconds)
                    throw new StoreUnavailableException($"Redis did not answer for {RetryFor.TotalSeconds} s: {e.Message}", e);
                _log.LogWarning("Redis did not answer ({Problem}); trying again.", e.Message);
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 1000);
            }
        }
    }

    private RedisKey RoomKey(string name) => _node.Key("room", name);

    private RedisKey RoomLock(string name) => _node.Key("lock:room", name);

    private RedisKey RoomCalls(string name) => _node.Key("calls", name);

    private RedisKey UserKey(string id) => _node.Key("user", id);

    private RedisKey UserLock(string id) => _node.Key("lock:user", id);
}
