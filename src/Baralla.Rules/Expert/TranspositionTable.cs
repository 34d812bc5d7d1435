namespace Baralla.Rules;

/// <summary>
/// Values of positions already searched in one imagined world, by the two hands and the rest of the
/// position packed into one word. A new world starts a new generation, so nothing is ever cleared.
/// </summary>
internal sealed class TranspositionTable
{
    public const byte Exact = 1;
    public const byte Lower = 2;
    public const byte Upper = 3;

    private readonly Entry[] _entries;
    private readonly int _mask;
    private int _generation = 1;

    public TranspositionTable(int bits = 14)
    {
        _entries = new Entry[1 << bits];
        _mask = (1 << bits) - 1;
    }

    public void NewWorld()
    {
        _generation++;
        if (_generation == int.MaxValue)
        {
            Array.Clear(_entries);
            _generation = 1;
        }
    }

    public bool TryGet(in World w, out int value, out byte bound)
    {
        var rest = packRest(w);
        ref var e = ref _entries[slot(w, rest)];
        if (e.Generation == _generation && e.Hand0 == w.Hand0 && e.Hand1 == w.Hand1 && e.Rest == rest)
        {
            value = e.Value;
            bound = e.Bound;
            return true;
        }
        value = 0;
        bound = 0;
        return false;
    }

    public void Store(in World w, int value, byte bound)
    {
        var rest = packRest(w);
        ref var e = ref _entries[slot(w, rest)];
        e.Hand0 = w.Hand0;
        e.Hand1 = w.Hand1;
        e.Rest = rest;
        e.Generation = _generation;
        e.Value = (short)value;
        e.Bound = bound;
    }

    // Points already taken are left out: the search values only what is still to be won.
    private static long packRest(in World w) =>
        (long)(uint)(w.Leader & 1)
        | (long)(uint)(w.led + 1) << 1
        | (long)(uint)w.Turned << 7
        | (long)(uint)(w.Exchanged ? 1 : 0) << 13
        | (long)(uint)(w.Blocked == 0 ? 0 : CardBits.Lowest(w.Blocked) + 1) << 14
        | (long)(uint)w.StockNext << 20;

    private int slot(in World w, long rest)
    {
        var h = w.Hand0 * 0x9E3779B97F4A7C15UL ^ (w.Hand1 + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL ^ (ulong)rest * 0x165667B19E3779F9UL;
        return (int)(h >> 40) & _mask;
    }

    private struct Entry
    {
        public ulong Hand0;
        public ulong Hand1;
        public long Rest;
        public int Generation;
        public short Value;
        public byte Bound;
    }
}
