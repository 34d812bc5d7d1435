using System.Collections.Concurrent;
using Baralla.Online.Wire;
using MessagePack;
using MessagePack.Resolvers;
using StackExchange.Redis;

namespace Baralla.Server.Cluster;

/// <summary>
/// This process as one node of a service shared through Redis: its id, its connection to Redis, and its own
/// inbox, a Redis stream to which the other nodes add notices and closes for the connections it holds, with
/// a ring on a channel to say that something came. The stream, unlike a channel alone, keeps what was added
/// while this node's subscription was down (Redis restarting, a network blip): nothing is lost, and the
/// node reads it in the order it was added, so that everything one node sends reaches another in order;
/// <see cref="Fence"/> then lets a node that takes a room over from another wait until what that node sent
/// its players has arrived, so that a player never sees a later notice before an earlier one.
/// </summary>
public sealed class ClusterNode : IDisposable
{
    private const byte KindSend = 1;
    private const byte KindClose = 2;
    private const byte KindFence = 3;

    /// <summary>What this node's players are told when Redis goes away, and when it is back.</summary>
    public const string StoreLost = "the service lost its store for a moment: requests wait, and the match goes on when it is back";

    public const string StoreBack = "the service has its store back";

    private static readonly MessagePackSerializerOptions Pack = ContractlessStandardResolver.Options;
    private static readonly TimeSpan FenceTimeout = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<string, string> _nodeOfConnection = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, TaskCompletionSource> _fences = new();
    private readonly ChannelMessageQueue _bell;
    private readonly ChannelMessageQueue _released;
    private readonly ReleaseSignal[] _releaseSignals = [.. Enumerable.Range(0, 64).Select(_ => new ReleaseSignal())];
    private readonly SemaphoreSlim _rung = new(0);
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _reader;
    private ILogger _log;
    private ILocalDelivery? _delivery;
    private long _fenceCounter;

    private ClusterNode(IConnectionMultiplexer redis, string prefix, ILogger log)
    {
        Redis = redis;
        Db = redis.GetDatabase();
        Prefix = prefix;
        _log = log;
        Id = Guid.NewGuid().ToString("N")[..12];
        _bell = redis.GetSubscriber().Subscribe(Channel(Id));
        _bell.OnMessage(_ => Ring());
        _released = redis.GetSubscriber().Subscribe(RedisChannel.Literal(ReleasedChannel));
        _released.OnMessage(m => Released((string?)m.Message ?? ""));
        _reader = Task.Run(ReadInboxAsync);
    }

    /// <summary>How often the inbox is read without a ring: what came while the bell was not heard.</summary>
    private static readonly TimeSpan InboxPoll = TimeSpan.FromMilliseconds(100);

    private void Ring()
    {
        if (_rung.CurrentCount == 0)
            _rung.Release();
    }

    private async Task ReadInboxAsync()
    {
        var inbox = Key("inbox", Id);
        RedisValue last = "0-0";
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                await _rung.WaitAsync(InboxPoll, _stopping.Token).ConfigureAwait(false);
                while (true)
                {
                    var entries = await Db.StreamReadAsync(inbox, last, 512).ConfigureAwait(false);
                    if (entries.Length == 0)
                        break;
                    foreach (var entry in entries)
                    {
                        last = entry.Id;
                        Receive((byte[])entry.Values[0].Value!);
                        lock (_readGate)
                        {
                            _lastRead = StreamId.Parse((string)last!);
                            Monitor.PulseAll(_readGate);
                        }
                    }
                    // What was read goes: the inbox holds only what is on its way.
                    _ = Db.ExecuteAsync("XTRIM", [inbox, "MINID", Successor(last)], CommandFlags.FireAndForget);
                    if (entries.Length < 512)
                        break;
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                // Redis is away; the client reconnects by itself and the next read goes on from the same place.
                try
                {
                    await Task.Delay(InboxPoll, _stopping.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    /// <summary>The stream id just after <paramref name="id"/> ("ms-seq").</summary>
    private static string Successor(RedisValue id)
    {
        var text = (string)id!;
        var dash = text.IndexOf('-');
        return dash < 0 ? text : $"{text[..dash]}-{long.Parse(text[(dash + 1)..], System.Globalization.CultureInfo.InvariantCulture) + 1}";
    }

    /// <summary>Adds to another node's inbox and rings its bell, in this order and after everything this node
    /// sent before.</summary>
    private void Post(string node, byte[] message)
    {
        // Inside a change the post goes out with the change's own write (see EndPosts).
        if (_posts != null && node != Id)
        {
            _posts.Add((node, message));
            return;
        }
        var added = Db.StreamAddAsync(Key("inbox", node), "m", message);
        Db.Publish(Channel(node), RedisValue.EmptyString, CommandFlags.FireAndForget);
        _ = added.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>What the change running on this thread posts to other nodes, in order; a node with no
    /// message is one an inner change posted to (its own write sent those).</summary>
    [ThreadStatic]
    private static List<(string Node, byte[]? Message)>? _posts;

    private readonly object _readGate = new();
    private StreamId _lastRead;

    /// <summary>Starts holding what this thread posts to other nodes; hands back what an outer change had.</summary>
    public static List<(string Node, byte[]? Message)>? BeginPosts()
    {
        var outer = _posts;
        _posts = [];
        return outer;
    }

    /// <summary>What this thread posted since <see cref="BeginPosts"/>, grouped by node in order, for the
    /// change's release script to add to each inbox, ring its bell, and record on the object the entry of
    /// its last post there: a node that takes the object next waits until its inbox has delivered that far,
    /// exactly, and nothing here waits for the posts' answers. The outer change is told which nodes these
    /// went to: it records, for those, the last entry of their inboxes (these or later).</summary>
    public List<NodePosts> EndPosts(List<(string Node, byte[]? Message)>? outer)
    {
        var mine = _posts!;
        _posts = outer;
        var byNode = new List<NodePosts>();
        foreach (var (node, message) in mine)
        {
            var posts = byNode.Find(p => p.Node == node);
            if (posts == null)
            {
                posts = new NodePosts(node, Key("inbox", node).ToString(), Channel(node).ToString(), []);
                byNode.Add(posts);
                outer?.Add((node, null));
            }
            if (message != null)
                posts.Messages.Add(message);
        }
        return byNode;
    }

    /// <summary>Waits until this node's inbox has delivered the post at <paramref name="position"/>: the one a
    /// writer of a room last sent to this node. Usually it has long since (the player answered it).</summary>
    public void WaitForInbox(string position)
    {
        var wanted = StreamId.Parse(position);
        var until = Environment.TickCount64 + (long)FenceTimeout.TotalMilliseconds;
        lock (_readGate)
        {
            while (_lastRead.CompareTo(wanted) < 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0)
                {
                    _log.LogWarning("The inbox did not reach {Position} within {Timeout}; going on.", position, FenceTimeout);
                    return;
                }
                Monitor.Wait(_readGate, (int)Math.Min(left, 50));
            }
        }
    }

    /// <summary>A stream entry's id, "milliseconds-sequence", in the order Redis gives them.</summary>
    private readonly record struct StreamId(long Ms, long Seq) : IComparable<StreamId>
    {
        public static StreamId Parse(string text)
        {
            var dash = text.IndexOf('-');
            return dash < 0
                ? new StreamId(long.Parse(text, System.Globalization.CultureInfo.InvariantCulture), 0)
                : new StreamId(long.Parse(text[..dash], System.Globalization.CultureInfo.InvariantCulture), long.Parse(text[(dash + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }

        public int CompareTo(StreamId other) => Ms != other.Ms ? Ms.CompareTo(other.Ms) : Seq.CompareTo(other.Seq);
    }

    /// <summary>Connects to Redis at <paramref name="endpoint"/> ("host:port", or any StackExchange.Redis
    /// configuration string); throws <see cref="ClusterUnavailableException"/> when it cannot be reached.</summary>
    public static ClusterNode Connect(string endpoint, string prefix)
    {
        ConfigurationOptions config;
        try
        {
            config = ConfigurationOptions.Parse(endpoint);
        }
        catch (ArgumentException e)
        {
            throw new ClusterUnavailableException($"Cluster:Redis '{endpoint}' is not a Redis endpoint: {e.Message}", e);
        }
        config.AbortOnConnectFail = true;
        config.ConnectTimeout = 5000;
        config.ConnectRetry = 2;
        config.ClientName = "baralla";
        try
        {
            var redis = ConnectionMultiplexer.Connect(config);
            // Later losses are retried by the client itself; the service carries on once Redis is back.
            var node = new ClusterNode(redis, prefix, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            redis.ConnectionFailed += (_, e) =>
            {
                if (e.ConnectionType != ConnectionType.Interactive)
                    return;
                node._log.LogError("Lost the cluster's Redis ({Failure}); retrying.", e.FailureType);
                node._delivery?.TellAllLocal(MatchHubNames.OnRefused, new Refusal { What = "service", Reason = StoreLost, Code = MatchCodes.StoreLost });
            };
            redis.ConnectionRestored += (_, e) =>
            {
                if (e.ConnectionType != ConnectionType.Interactive)
                    return;
                node._log.LogInformation("The cluster's Redis is back.");
                node._delivery?.TellAllLocal(MatchHubNames.OnRefused, new Refusal { What = "service", Reason = StoreBack, Code = MatchCodes.StoreBack });
            };
            return node;
        }
        catch (RedisConnectionException e)
        {
            throw new ClusterUnavailableException($"Cannot reach the cluster's Redis at {endpoint}: {e.Message}", e);
        }
    }

    /// <summary>Where a lock's release is announced when a node found it held and waits for it: the store's
    /// scripts publish the lock's key here.</summary>
    public string ReleasedChannel => $"{Prefix}:released";

    /// <summary>The locks whose release a thread here waits for, by a hash of the key: a release rings every
    /// waiter of its bucket, who each try again (a ring for another key of the bucket costs one try).</summary>
    private sealed class ReleaseSignal
    {
        public long Rings;
    }

    private ReleaseSignal SignalOf(string lockKey) => _releaseSignals[(int)((uint)StringComparer.Ordinal.GetHashCode(lockKey) % (uint)_releaseSignals.Length)];

    /// <summary>Another node tried a lock this node may be keeping (the key comes as the message).</summary>
    public event Action<string>? LockWanted;

    private void Released(string lockKey)
    {
        if (lockKey.StartsWith("w:", StringComparison.Ordinal))
        {
            LockWanted?.Invoke(lockKey[2..]);
            return;
        }
        var signal = SignalOf(lockKey);
        lock (signal)
        {
            signal.Rings++;
            Monitor.PulseAll(signal);
        }
    }

    /// <summary>How many releases of locks like this one were announced so far: read before trying the lock,
    /// so that a release between the try and <see cref="WaitForRelease"/> is not missed.</summary>
    public long ReleasesOf(RedisKey lockKey)
    {
        var signal = SignalOf(lockKey.ToString());
        return Volatile.Read(ref signal.Rings);
    }

    /// <summary>Waits, without spinning, until a lock found held is announced released (the try that found it
    /// held asked for that), or a short while passes: an announcement may be lost with Redis's connection,
    /// and a lock whose holder died runs out by itself.</summary>
    public void WaitForRelease(RedisKey lockKey, long ringsBefore, int attempt)
    {
        var signal = SignalOf(lockKey.ToString());
        var timeout = Math.Min(2 << Math.Min(attempt, 4), 25);
        lock (signal)
        {
            if (signal.Rings == ringsBefore)
                Monitor.Wait(signal, timeout);
        }
    }

    /// <summary>This node's id, new for every process.</summary>
    public string Id { get; }

    public IConnectionMultiplexer Redis { get; }

    /// <summary>Where the node logs once the app's logging is up.</summary>
    public void UseLog(ILogger log) => _log = log;

    public IDatabase Db { get; }

    /// <summary>What every key of the service starts with, so that one Redis can serve several services.</summary>
    public string Prefix { get; }

    public RedisKey Key(string kind, string name) => $"{Prefix}:{kind}:{name}";

    public RedisKey Key(string kind) => $"{Prefix}:{kind}";

    private RedisChannel Channel(string node) => RedisChannel.Literal($"{Prefix}:node:{node}");

    /// <summary>Where notices from other nodes for this node's connections go.</summary>
    public void Attach(ILocalDelivery delivery) => _delivery = delivery;

    /// <summary>Records that a connection lives on this node, so that the others can reach it, and, should this
    /// node die, the survivors can let its players go as dropped.</summary>
    public void HoldConnection(string connectionId)
    {
        _nodeOfConnection[connectionId] = Id;
        var batch = Db.CreateBatch();
        _ = batch.StringSetAsync(Key("cn", connectionId), Id, flags: CommandFlags.FireAndForget);
        _ = batch.SetAddAsync(Key("conns", Id), connectionId, CommandFlags.FireAndForget);
        batch.Execute();
    }

    public void ReleaseConnection(string connectionId)
    {
        if (!_nodeOfConnection.TryRemove(new KeyValuePair<string, string>(connectionId, Id)))
            return;
        var batch = Db.CreateBatch();
        _ = batch.KeyDeleteAsync(Key("cn", connectionId), CommandFlags.FireAndForget);
        _ = batch.SetRemoveAsync(Key("conns", Id), connectionId, CommandFlags.FireAndForget);
        batch.Execute();
    }

    public bool IsLocal(string connectionId) => _nodeOfConnection.TryGetValue(connectionId, out var node) && node == Id;

    /// <summary>Sends a notice to a connection of another node; one that no node holds drops it.</summary>
    public void Send(string connectionId, string method, object arg)
    {
        if (NodeOf(connectionId) is not { } node || node == Id)
            return;
        var type = arg.GetType();
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(KindSend);
            w.Write(connectionId);
            w.Write(method);
            w.Write(type.FullName!);
        }
        MessagePackSerializer.Serialize(type, stream, arg, Pack);
        Post(node, stream.ToArray());
    }

    /// <summary>Closes a connection of another node; false when no live node holds it.</summary>
    public bool Close(string connectionId, int cause, string reason)
    {
        if (NodeOf(connectionId) is not { } node || node == Id)
            return false;
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(KindClose);
            w.Write(connectionId);
            w.Write(cause);
            w.Write(reason);
        }
        Post(node, stream.ToArray());
        return true;
    }

    /// <summary>Waits until everything published to this node before now has been delivered: a marker sent to
    /// its own channel comes back after all of it.</summary>
    public void Fence()
    {
        var id = Interlocked.Increment(ref _fenceCounter);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _fences[id] = done;
        try
        {
            var marker = new byte[9];
            marker[0] = KindFence;
            BitConverter.TryWriteBytes(marker.AsSpan(1), id);
            Post(Id, marker);
            if (!done.Task.Wait(FenceTimeout))
                _log.LogWarning("A fence on this node's channel took longer than {Timeout}; going on.", FenceTimeout);
        }
        finally
        {
            _fences.TryRemove(id, out _);
        }
    }

    /// <summary>The node that holds a connection: known for good once read, since a connection never moves.</summary>
    private string? NodeOf(string connectionId)
    {
        if (_nodeOfConnection.TryGetValue(connectionId, out var node))
            return node;
        var stored = (string?)Db.StringGet(Key("cn", connectionId));
        if (stored != null)
            _nodeOfConnection.TryAdd(connectionId, stored);
        return stored;
    }

    /// <summary>Forgets where connections of other nodes lived; they are looked up again when next needed.</summary>
    public void ForgetRemoteConnections()
    {
        foreach (var (connection, node) in _nodeOfConnection)
        {
            if (node != Id)
                _nodeOfConnection.TryRemove(new KeyValuePair<string, string>(connection, node));
        }
    }

    private void Receive(byte[] bytes)
    {
        try
        {
            if (bytes.Length == 0)
                return;
            if (bytes[0] == KindFence)
            {
                if (_fences.TryGetValue(BitConverter.ToInt64(bytes, 1), out var done))
                    done.TrySetResult();
                return;
            }
            using var stream = new MemoryStream(bytes, writable: false);
            using var r = new BinaryReader(stream);
            var kind = r.ReadByte();
            var connectionId = r.ReadString();
            if (kind == KindClose)
            {
                _delivery?.CloseLocal(connectionId, r.ReadInt32(), r.ReadString());
                return;
            }
            var method = r.ReadString();
            var type = WireType(r.ReadString());
            var arg = MessagePackSerializer.Deserialize(type, bytes.AsMemory((int)stream.Position), Pack);
            if (arg != null)
                _delivery?.SendLocal(connectionId, method, arg);
        }
        catch (Exception e)
        {
            _log.LogError(e, "A notice from another node could not be read; it is dropped.");
        }
    }

    /// <summary>Only the wire's own types (and the few plain values notices carry) are ever read back.</summary>
    private static Type WireType(string name) => name switch
    {
        "System.String" => typeof(string),
        "System.Int32" => typeof(int),
        _ => typeof(RoomInfo).Assembly.GetType(name, throwOnError: false) is { IsPublic: true } t && t.Namespace == typeof(RoomInfo).Namespace
            ? t
            : throw new InvalidDataException($"not a type of the wire: {name}"),
    };

    public void Dispose()
    {
        _stopping.Cancel();
        try
        {
            _reader.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        try
        {
            _bell.Unsubscribe();
            _released.Unsubscribe();
            Db.KeyDelete(Key("inbox", Id), CommandFlags.FireAndForget);
        }
        catch (RedisException)
        {
        }
        Redis.Dispose();
    }
}

/// <summary>A change's posts to one node: its inbox, its bell, and the messages in order (none when only an
/// inner change posted there).</summary>
public sealed record NodePosts(string Node, string Inbox, string Bell, List<byte[]> Messages);

/// <summary>The outbox of this node's own connections, which notices from other nodes are handed to.</summary>
public interface ILocalDelivery
{
    void SendLocal(string connectionId, string method, object arg);

    void CloseLocal(string connectionId, int cause, string reason);

    /// <summary>A notice for every connection of this node.</summary>
    void TellAllLocal(string method, object arg);
}

/// <summary>The cluster's Redis could not be reached at start.</summary>
public sealed class ClusterUnavailableException(string message, Exception inner) : Exception(message, inner);
