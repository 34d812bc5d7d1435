namespace Baralla.Server.Match.Limits;

/// <summary>
/// What this process knows about one open connection before and beside the room rules: where it comes from,
/// whether it has said hello, and its budgets. The transport guard issues it and puts it among the
/// connection's features, where the hub finds it.
/// </summary>
public sealed class ConnectionTicket
{
    internal ConnectionTicket(string connectionId, string address, MatchOptions options)
    {
        ConnectionId = connectionId;
        Address = address;
        OpenedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        RoomChanges = new TokenBucket(options.RoomChangesPerSecond, options.RoomChangesBurst);
        WrongCodes = new TokenBucket(options.WrongCodesPerConnectionPerMinute / 60.0, options.WrongCodeBurstPerConnection);
        Reactions = new TokenBucket(options.ReactionsPerSecond, options.ReactionBurst);
    }

    public string ConnectionId { get; }

    /// <summary>The client's address as the limits count it (an IPv6 address by its /64).</summary>
    public string Address { get; }

    /// <summary>When the connection opened, on the monotonic clock.</summary>
    internal long OpenedAt { get; }

    /// <summary>Set at the door when the connection is over a limit: the hub closes it with this.</summary>
    public (int Cause, string Reason)? Refusal { get; internal set; }

    /// <summary>Said hello: no longer waiting at the door.</summary>
    public bool Greeted => Volatile.Read(ref _greeted) != 0;

    internal int _greeted;

    /// <summary>Rooms created, joined and left, lobby joins and leaves; guarded by itself.</summary>
    internal TokenBucket RoomChanges { get; }

    /// <summary>Room codes this connection may still get wrong; guarded by itself.</summary>
    internal TokenBucket WrongCodes { get; }

    /// <summary>Reactions this connection may send; guarded by itself.</summary>
    internal TokenBucket Reactions { get; }
}
