using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>
/// A room's remote calls in the order relayed, for members who join later or come back. Every call of a
/// busy service stays here for the life of its room, so the buffer keeps them compactly: their parameters
/// side by side in one growing byte array and the rest in an array of small records (the names are shared
/// strings), rather than two objects per call for the garbage collector to trace and move.
/// </summary>
public sealed class CallBuffer
{
    private readonly record struct Entry(long Seq, string Sender, string Target, string Method, int Offset, int Length);

    private Entry[] _entries = new Entry[16];
    private byte[] _bytes = new byte[1024];
    private int _count;
    private int _used;

    public int Count => _count;

    /// <summary>Bytes of parameters kept.</summary>
    public int Bytes => _used;

    /// <summary>How many times calls were taken out (<see cref="Clear"/>, <see cref="RemoveSender"/>): while it
    /// stays the same, the buffer only grew, and a copy kept elsewhere needs only the calls after its own.</summary>
    public int Rewrites { get; private set; }

    public void Add(RpcMessage call)
    {
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _count * 2);
        if (_used + call.Args.Length > _bytes.Length)
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _used + call.Args.Length));
        call.Args.CopyTo(_bytes, _used);
        _entries[_count++] = new Entry(call.Seq, call.Sender, call.Target, call.Method, _used, call.Args.Length);
        _used += call.Args.Length;
    }

    /// <summary>The calls numbered after <paramref name="seq"/>, as they were relayed.</summary>
    public IEnumerable<RpcMessage> After(long seq)
    {
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Seq > seq)
                yield return new RpcMessage { Seq = e.Seq, Sender = e.Sender, Target = e.Target, Method = e.Method, Args = _bytes.AsSpan(e.Offset, e.Length).ToArray() };
        }
    }

    /// <summary>The calls from position <paramref name="index"/> on (0 is the oldest kept).</summary>
    public IEnumerable<RpcMessage> From(int index)
    {
        for (var i = Math.Max(0, index); i < _count; i++)
        {
            var e = _entries[i];
            yield return new RpcMessage { Seq = e.Seq, Sender = e.Sender, Target = e.Target, Method = e.Method, Args = _bytes.AsSpan(e.Offset, e.Length).ToArray() };
        }
    }

    /// <summary>Takes over every call of <paramref name="other"/>, which is left empty: a newer copy of a room
    /// keeps the calls of the older one without copying them.</summary>
    public void TakeFrom(CallBuffer other)
    {
        (_entries, other._entries) = (other._entries, _entries);
        (_bytes, other._bytes) = (other._bytes, _bytes);
        (_count, other._count) = (other._count, _count);
        (_used, other._used) = (other._used, _used);
        other.Clear();
    }

    /// <summary>Forgets every call: the room's next match starts from nothing.</summary>
    public void Clear()
    {
        if (_count > 0)
            Rewrites++;
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _used = 0;
    }

    /// <summary>Forgets the calls of a member whose seat is gone.</summary>
    public void RemoveSender(string userId)
    {
        var kept = 0;
        var used = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Sender == userId)
                continue;
            Buffer.BlockCopy(_bytes, e.Offset, _bytes, used, e.Length);
            _entries[kept++] = e with { Offset = used };
            used += e.Length;
        }
        if (kept < _count)
            Rewrites++;
        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
        _used = used;
    }
}
