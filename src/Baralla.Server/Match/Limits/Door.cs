using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Baralla.Online.Wire;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// Who is at the door of this process: connections per address, connections that have not said hello yet,
/// and hellos per address. A connection that has not said hello holds no user's place; a crowd of them from
/// one address, or more than the process lets wait at once, is turned away with a reason, as are hellos
/// faster than an address may make new players. Counts are per process, so they stay right however the
/// room state is shared.
/// </summary>
public sealed class Door(MatchOptions options)
{
    private sealed class Address
    {
        public int Connections;
        public TokenBucket? Hellos;
        public TokenBucket? WrongCodes;

        // After a cut: no new connection before BarredUntil; Cuts counts the times it came back and was cut again.
        public long BarredUntil;
        public long CutAt;
        public int Cuts;

        public bool Idle(long now, long forgetCutsAfter) =>
            Connections <= 0 && (Hellos == null || Hellos.IsFull()) && (WrongCodes == null || WrongCodes.IsFull())
            && (CutAt == 0 || now - CutAt > forgetCutsAfter);
    }

    private readonly Dictionary<string, Address> _addresses = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private int _waiting;
    private long _sweptAt = Stopwatch.GetTimestamp();

    /// <summary>Connections that have not said hello.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>Addresses with open connections or a hello or code budget still refilling.</summary>
    public int Addresses
    {
        get
        {
            lock (_gate)
                return _addresses.Count;
        }
    }

    /// <summary>How long the address must still wait before it may open a connection (zero: it may): an address
    /// one of whose connections was cut for flooding or lying cannot come straight back. Asked before the
    /// WebSocket is accepted, so a refused reconnection costs an HTTP answer, not a handshake, a hello and a
    /// room.</summary>
    public TimeSpan BarredFor(IPAddress? remote)
    {
        if (options.CutBarMs <= 0)
            return TimeSpan.Zero;
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (!_addresses.TryGetValue(AddressKey(remote), out var address) || address.BarredUntil <= now)
                return TimeSpan.Zero;
            return Stopwatch.GetElapsedTime(now, address.BarredUntil);
        }
    }

    /// <summary>The connection was cut for what it sent (a flood, a frame the game never sends, no hello):
    /// its address is barred for <see cref="MatchOptions.CutBarMs"/>, twice as long each time it comes back
    /// and is cut again, up to <see cref="MatchOptions.MaxCutBarMs"/>. Connections that were already open
    /// when the address was barred add nothing when they are cut too.</summary>
    public void Cut(ConnectionTicket ticket)
    {
        if (options.CutBarMs <= 0)
            return;
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (!_addresses.TryGetValue(ticket.Address, out var address))
                return;
            if (address.CutAt != 0 && ticket.OpenedAt < address.CutAt)
                return;
            address.Cuts = address.CutAt != 0 && now - address.CutAt <= ForgetCutsAfter ? address.Cuts + 1 : 0;
            address.CutAt = now;
            // Up to half as long again at random: a crowd of addresses cut at once does not come back at once.
            var bar = Math.Min((double)Math.Max(options.CutBarMs, options.MaxCutBarMs),
                options.CutBarMs * Math.Pow(2, Math.Min(address.Cuts, 30)) * (1 + Random.Shared.NextDouble() / 2));
            address.BarredUntil = now + (long)(bar / 1000 * Stopwatch.Frequency);
        }
    }

    /// <summary>An address that has not been cut for this long starts again from the shortest bar.</summary>
    private long ForgetCutsAfter => (long)(2.0 * Math.Max(options.CutBarMs, options.MaxCutBarMs) / 1000 * Stopwatch.Frequency);

    /// <summary>A connection opens: its ticket, refused when its address or the waiting room is full.</summary>
    public ConnectionTicket Enter(string connectionId, IPAddress? remote)
    {
        var ticket = new ConnectionTicket(connectionId, AddressKey(remote), options);
        lock (_gate)
        {
            SweepNow();
            if (!_addresses.TryGetValue(ticket.Address, out var address))
                _addresses[ticket.Address] = address = new Address();
            address.Connections++;
            _waiting++;
            if (options.MaxConnectionsPerAddress > 0 && address.Connections > options.MaxConnectionsPerAddress)
                ticket.Refusal = (MatchCodes.TooManyConnections, "too many connections from this address");
            else if (options.MaxWaitingConnections > 0 && _waiting > options.MaxWaitingConnections)
                ticket.Refusal = (MatchCodes.MaxUsersReached, "the limit of concurrent users is reached");
        }
        return ticket;
    }

    /// <summary>The connection says hello: false when its address has made too many new players lately.</summary>
    public bool Greet(ConnectionTicket ticket)
    {
        if (ticket.Greeted)
            return true;
        lock (_gate)
        {
            if (ticket.Greeted)
                return true;
            if (options.HellosPerAddressPerMinute > 0 && _addresses.TryGetValue(ticket.Address, out var address))
            {
                address.Hellos ??= new TokenBucket(options.HellosPerAddressPerMinute / 60.0, options.HelloBurstPerAddress);
                if (!address.Hellos.TryTake())
                    return false;
            }
            ticket._greeted = 1;
            _waiting--;
        }
        return true;
    }

    public void Leave(ConnectionTicket ticket)
    {
        lock (_gate)
        {
            if (!ticket.Greeted)
                _waiting--;
            // No hello after this: a late one finds the ticket greeted and the count already down.
            ticket._greeted = 1;
            if (_addresses.TryGetValue(ticket.Address, out var address) && --address.Connections <= 0 && address.Idle(Stopwatch.GetTimestamp(), ForgetCutsAfter))
                _addresses.Remove(ticket.Address);
        }
    }

    /// <summary>Whether the connection and its address may still try a room code: guessing one is bounded by
    /// the wrong codes each has tried lately.</summary>
    public bool MayTryCode(ConnectionTicket ticket)
    {
        lock (ticket.WrongCodes)
        {
            if (!ticket.WrongCodes.HasToken())
                return false;
        }
        lock (_gate)
            return !_addresses.TryGetValue(ticket.Address, out var address) || address.WrongCodes == null || address.WrongCodes.HasToken();
    }

    /// <summary>A code the connection tried was wrong: it costs the connection and its address one try.</summary>
    public void WrongCode(ConnectionTicket ticket)
    {
        lock (ticket.WrongCodes)
            ticket.WrongCodes.TryTake();
        lock (_gate)
        {
            if (!_addresses.TryGetValue(ticket.Address, out var address))
                return;
            address.WrongCodes ??= new TokenBucket(options.WrongCodesPerAddressPerMinute / 60.0, options.WrongCodeBurstPerAddress);
            address.WrongCodes.TryTake();
        }
    }

    /// <summary>Now and then forgets addresses without connections whose budgets are full again and whose last
    /// cut is long past.</summary>
    private void SweepNow()
    {
        var now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(_sweptAt, now) < TimeSpan.FromSeconds(10))
            return;
        _sweptAt = now;
        List<string>? idle = null;
        foreach (var (key, address) in _addresses)
        {
            if (address.Idle(now, ForgetCutsAfter))
                (idle ??= []).Add(key);
        }
        foreach (var key in idle ?? [])
            _addresses.Remove(key);
    }

    /// <summary>An IPv4 address as it is; an IPv6 one by its /64, the block one subscriber usually holds.</summary>
    internal static string AddressKey(IPAddress? remote)
    {
        if (remote == null)
            return "unknown";
        if (remote.IsIPv4MappedToIPv6)
            remote = remote.MapToIPv4();
        if (remote.AddressFamily != AddressFamily.InterNetworkV6)
            return remote.ToString();
        Span<byte> bytes = stackalloc byte[16];
        remote.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
