using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using Baralla.Online.Wire;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// Reads a connection's incoming bytes for the hub and meters them frame by frame before SignalR parses
/// anything: every frame, whatever it holds (a call, an unknown method, a ping, arguments that do not bind),
/// takes a token of the connection's bucket. A connection that runs out is not read until its next token is
/// due, so its own sends stall in its socket and nobody else waits; one that keeps running out is cut off.
/// A frame that is larger than a message may be, or whose type the game never sends, ends the connection.
/// The handshake is the text up to the first record separator; every frame after it is a MessagePack
/// message behind its variable-length size.
/// </summary>
internal sealed class FrameMeter : PipeReader
{
    /// <summary>The message types a client of the game sends: invocation, ping and close.</summary>
    private static bool IsClientMessageType(long type) => type is 1 or 6 or 7;

    private const int MaxHandshakeBytes = 4096;
    private const byte RecordSeparator = 0x1E;

    private readonly PipeReader _inner;
    private readonly TokenBucket _bucket;
    private readonly MatchOptions _options;
    private readonly Action<int, string> _stop;
    private readonly CancellationToken _closed;
    private readonly Lock _cancelGate = new();
    private CancellationTokenSource _cancelRead = new();

    private ReadOnlySequence<byte> _read;
    private ReadOnlySequence<byte> _given;
    private long _counted;
    private bool _wantMore;
    private bool _handshaken;
    private bool _headPaid;
    private long _holdUntil;
    private bool _stopped;

    // A buffer was handed over and not yet given back with AdvanceTo.
    private bool _lent;

    /// <param name="stop">Ends the connection with a cause and a reason; called once.</param>
    /// <param name="closed">Signalled when the connection has closed.</param>
    public FrameMeter(PipeReader inner, MatchOptions options, Action<int, string> stop, CancellationToken closed)
    {
        _inner = inner;
        _options = options;
        _bucket = new TokenBucket(options.FloodRatePerSecond, options.FloodBurst);
        _stop = stop;
        _closed = closed;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            if (_stopped)
                return await StayStoppedAsync(cancellationToken).ConfigureAwait(false);
            var result = await _inner.ReadAsync(cancellationToken).ConfigureAwait(false);
            if (result.IsCanceled)
                ResetCancel();
            _read = result.Buffer;
            // Bytes pile up ahead of the meter only when a client sends far faster than it may: that is a
            // flood, whatever the frames are, and it is not kept.
            if (_read.Length - Math.Min(_counted, _read.Length) > _options.MaxReadAheadBytes && _handshaken)
                Stop(MatchCodes.Flooding, "too many requests");
            var wait = _stopped ? TimeSpan.Zero : Meter(_read);
            if (_stopped)
            {
                _inner.AdvanceTo(_read.Start);
                _given = default;
                continue;
            }
            var ready = Math.Min(_counted, _read.Length);
            if (ready > 0 || result.IsCompleted || result.IsCanceled)
            {
                _given = result.IsCompleted ? _read : _read.Slice(0, ready);
                _lent = true;
                return new ReadResult(_given, result.IsCanceled, result.IsCompleted);
            }
            // Nothing whole to hand over: wait for the next token, or for more bytes.
            _inner.AdvanceTo(_read.Start, wait > TimeSpan.Zero ? _read.Start : _read.End);
            _given = default;
            if (wait > TimeSpan.Zero && !await DelayAsync(wait, cancellationToken).ConfigureAwait(false))
                return new ReadResult(default, isCanceled: true, isCompleted: false);
        }
    }

    /// <summary>Counts the frames that begin at <see cref="_counted"/>, as far as tokens allow; returns how
    /// long to wait for the next token, or zero.</summary>
    private TimeSpan Meter(ReadOnlySequence<byte> buffer)
    {
        _wantMore = false;
        while (_counted < buffer.Length)
        {
            var rest = buffer.Slice(_counted);
            if (!_handshaken)
            {
                var end = rest.PositionOf(RecordSeparator);
                if (end == null)
                {
                    if (rest.Length > MaxHandshakeBytes)
                        Stop(MatchCodes.BadMessage, "the handshake is too long");
                    _wantMore = true;
                    return TimeSpan.Zero;
                }
                _counted += rest.Slice(0, end.Value).Length + 1;
                _handshaken = true;
                continue;
            }
            switch (ReadHeader(rest, out var size, out var headerLength, out var type))
            {
                case Header.Incomplete:
                    _wantMore = true;
                    return TimeSpan.Zero;
                case Header.Malformed:
                    Stop(MatchCodes.BadMessage, "a frame that is not a message");
                    return TimeSpan.Zero;
            }
            if (size > _options.MaxMessageBytes)
            {
                Stop(MatchCodes.BadMessage, $"a message of {size} bytes, more than {_options.MaxMessageBytes}");
                return TimeSpan.Zero;
            }
            if (!IsClientMessageType(type))
            {
                Stop(MatchCodes.BadMessage, $"a message of type {type}, which the game never sends");
                return TimeSpan.Zero;
            }
            var now = Stopwatch.GetTimestamp();
            if (!_headPaid)
            {
                var wait = _bucket.Take(now);
                if (wait > TimeSpan.Zero)
                {
                    if (_bucket.Strikes > _options.FloodStrikes)
                    {
                        Stop(MatchCodes.Flooding, "too many requests");
                        return TimeSpan.Zero;
                    }
                    _headPaid = true;
                    _holdUntil = now + (long)(wait.TotalSeconds * Stopwatch.Frequency);
                }
            }
            // Never a zero wait for a frame that is held: zero means "wait for more bytes", which a client
            // that has sent everything never gives.
            if (_headPaid && now < _holdUntil)
                return TimeSpan.FromTicks(Math.Max(1, Stopwatch.GetElapsedTime(now, _holdUntil).Ticks));
            _headPaid = false;
            _counted += headerLength + size;
        }
        return TimeSpan.Zero;
    }

    private enum Header
    {
        Whole,
        Incomplete,
        Malformed,
    }

    /// <summary>The frame's size prefix and its message type (the first element of its MessagePack array).</summary>
    private static Header ReadHeader(ReadOnlySequence<byte> rest, out long size, out int headerLength, out long type)
    {
        size = 0;
        type = -1;
        headerLength = 0;
        Span<byte> head = stackalloc byte[16];
        var have = (int)Math.Min(rest.Length, head.Length);
        rest.Slice(0, have).CopyTo(head);
        head = head[..have];
        // The size: 7 bits a byte, least significant first, at most 5 bytes.
        var i = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (i >= head.Length)
                return Header.Incomplete;
            if (i == 5)
                return Header.Malformed;
            var b = head[i++];
            size |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        headerLength = i;
        if (size == 0)
            return Header.Malformed;
        // Enough of the message to see its type, or the whole message when it is shorter.
        var body = head[i..];
        if (body.Length < Math.Min(size, 10))
            return Header.Incomplete;
        body = body[..(int)Math.Min(size, body.Length)];
        var p = 0;
        var a = body[p++];
        if (a is >= 0x91 and <= 0x9F)
        {
        }
        else if (a == 0xDC && body.Length >= 3)
            p += 2;
        else if (a == 0xDD && body.Length >= 5)
            p += 4;
        else
            return Header.Malformed;
        if (p >= body.Length)
            return Header.Malformed;
        var t = body[p++];
        if (t <= 0x7F)
            type = t;
        else if (t == 0xCC && p + 1 <= body.Length)
            type = body[p];
        else if (t == 0xCD && p + 2 <= body.Length)
            type = (body[p] << 8) | body[p + 1];
        else
            return Header.Malformed;
        return Header.Whole;
    }

    private void Stop(int cause, string reason)
    {
        if (_stopped)
            return;
        _stopped = true;
        _stop(cause, reason);
    }

    /// <summary>After a cut nothing more is read: the sender's bytes stay in its socket until the close.</summary>
    private async ValueTask<ReadResult> StayStoppedAsync(CancellationToken cancellationToken)
    {
        if (!await DelayAsync(Timeout.InfiniteTimeSpan, cancellationToken).ConfigureAwait(false) && !_closed.IsCancellationRequested)
            return new ReadResult(default, isCanceled: true, isCompleted: false);
        return new ReadResult(default, isCanceled: false, isCompleted: true);
    }

    /// <summary>Waits; false when the read was cancelled or the connection closed meanwhile.</summary>
    private async ValueTask<bool> DelayAsync(TimeSpan wait, CancellationToken cancellationToken)
    {
        CancellationToken cancelRead;
        lock (_cancelGate)
            cancelRead = _cancelRead.Token;
        using var any = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, cancelRead, _closed);
        try
        {
            await Task.Delay(wait, any.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            ResetCancel();
            return false;
        }
    }

    /// <summary>A cancelled read is reported once; the next one waits again.</summary>
    private void ResetCancel()
    {
        lock (_cancelGate)
        {
            if (!_cancelRead.IsCancellationRequested)
                return;
            _cancelRead.Dispose();
            _cancelRead = new CancellationTokenSource();
        }
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        // After a read that handed over nothing of the inner reader's (a cancelled wait), there is nothing to give back.
        if (!_lent)
            return;
        _lent = false;
        var consumedLength = _given.Length == 0 ? 0 : _given.Slice(_given.Start, consumed).Length;
        _counted -= consumedLength;
        // The bytes after what was handed over are the start of a frame: wait for more of it.
        var wantsEverything = _wantMore && _given.Length > 0 && examined.Equals(_given.End);
        _given = default;
        _inner.AdvanceTo(consumed, wantsEverything ? _read.End : examined);
    }

    public override bool TryRead(out ReadResult result)
    {
        // The hub only reads asynchronously; metering needs that path.
        result = default;
        return false;
    }

    public override void CancelPendingRead()
    {
        _inner.CancelPendingRead();
        lock (_cancelGate)
            _cancelRead.Cancel();
    }

    public override void Complete(Exception? exception = null) => _inner.Complete(exception);
}
