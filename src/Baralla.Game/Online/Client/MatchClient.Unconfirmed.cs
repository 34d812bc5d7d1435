using Baralla.Diagnostics;
using Baralla.Online.Wire;

namespace Baralla.Online;

// A call can be lost with its connection: a game that was frozen (suspended, stopped) wakes up, plays, and
// writes the play into a connection the service closed meanwhile; the write succeeds and the play is gone.
// Every call therefore waits here until the service relays it back (it relays each call to its sender too).
// When the seat is taken back, the service first replays the calls this client missed; those written into an
// earlier connection that are still waiting after the replay never reached it, and are sent again, in order.
// (A call still queued, or written into the new connection, goes or went the ordinary way.) Without this both
// tables would wait for each other for ever: each believes it is the other's turn.
public sealed partial class MatchClient
{
    // Far more than a match has in flight; a service that never answers cannot make it grow without end.
    private const int MaxUnconfirmed = 256;

    private readonly List<PendingCall> _unconfirmed = [];

    /// <summary>A call sent and not yet relayed back; the sending worker notes the connection it was written into.</summary>
    private sealed class PendingCall(string target, string method, byte[] payload)
    {
        public readonly string Target = target;
        public readonly string Method = method;
        public readonly byte[] Payload = payload;
        private object? _writtenOn;

        public object? WrittenOn
        {
            get => Volatile.Read(ref _writtenOn);
            set => Volatile.Write(ref _writtenOn, value);
        }
    }

    // The last call of the replay a rejoin brings: once it is here, what still waits is sent again.
    private long? _resendAfterSeq;

    /// <summary>Calls sent that the service has not relayed back yet.</summary>
    public int UnconfirmedCalls => _unconfirmed.Count;

    private void SendCall(string target, string method, byte[] payload)
    {
        if (_unconfirmed.Count >= MaxUnconfirmed)
            _unconfirmed.RemoveAt(0);
        var call = new PendingCall(target, method, payload);
        _unconfirmed.Add(call);
        EnqueueCall(call);
    }

    /// <summary>A call relayed by the service (main thread): one of this client's own is confirmed.</summary>
    private void Confirm(RpcMessage call)
    {
        if (call.Sender == _userId && _userId != null)
        {
            var i = _unconfirmed.FindIndex(c => c.Target == call.Target && c.Method == call.Method && c.Payload.AsSpan().SequenceEqual(call.Args));
            if (i >= 0)
                _unconfirmed.RemoveAt(i);
        }
        ResendWhenReplayed();
    }

    /// <summary>The seat was taken back; the service's replay runs up to <paramref name="lastSeq"/>.</summary>
    private void ExpectReplay(long lastSeq)
    {
        _resendAfterSeq = lastSeq;
        ResendWhenReplayed();
    }

    private void ResendWhenReplayed()
    {
        if (_resendAfterSeq is not { } last || _lastSeq < last)
            return;
        _resendAfterSeq = null;
        object? current;
        lock (_linkGate)
            current = _link;
        var lost = _unconfirmed.FindAll(c => c.WrittenOn is { } link && !ReferenceEquals(link, current));
        if (lost.Count == 0)
            return;
        Logs.warn($"{lost.Count} call(s) did not reach the match service before the connection dropped; they are sent again.");
        foreach (var call in lost)
        {
            call.WrittenOn = null;
            EnqueueCall(call);
        }
    }

    private void EnqueueCall(PendingCall call) =>
        _outgoing.Writer.TryWrite(new Outgoing(Volatile.Read(ref _epoch), MatchHubNames.Rpc, [call.Target, call.Method, call.Payload], call));

    /// <summary>A new room or a new match: nothing sent for the last one is waited for.</summary>
    private void ForgetUnconfirmed()
    {
        _unconfirmed.Clear();
        _resendAfterSeq = null;
    }
}
