using System.Buffers;
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// The server's socket buffers: 4 KB blocks, with at most <see cref="MatchOptions.MaxPooledBufferMb"/> of
/// them kept free for reuse across all its pools. The built-in pool keeps every block a burst ever needed
/// and lets go of about one in a hundred every ten seconds while traffic goes on; and its blocks are pinned,
/// so the few it keeps stay scattered over every region the burst filled, which the collector can then
/// neither move nor give back. After a flood of connections cut with full buffers the process stayed tens
/// of megabytes larger for minutes. Here a block returned beyond the bound is left to the collector, and
/// blocks are ordinary arrays it may compact (sockets on this platform pin a buffer only while they use it).
/// </summary>
public sealed class BoundedBlockPools(MatchOptions options) : IMemoryPoolFactory<byte>
{
    public const int BlockSize = 4096;

    private readonly int _maxFree = Math.Max(0, options.MaxPooledBufferMb) * (1024 * 1024 / BlockSize);
    private int _free;
    private long _rented;

    /// <summary>Blocks kept free for reuse, across all pools.</summary>
    public int FreeBlocks => Volatile.Read(ref _free);

    /// <summary>Blocks handed out so far.</summary>
    public long Rented => Interlocked.Read(ref _rented);

    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => new Pool(this);

    private sealed class Pool(BoundedBlockPools owner) : MemoryPool<byte>
    {
        private readonly ConcurrentQueue<Block> _blocks = new();
        private volatile bool _disposed;

        public override int MaxBufferSize => BlockSize;

        public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(minBufferSize, BlockSize);
            ObjectDisposedException.ThrowIf(_disposed, this);
            Interlocked.Increment(ref owner._rented);
            if (_blocks.TryDequeue(out var block))
            {
                Interlocked.Decrement(ref owner._free);
                return block;
            }
            return new Block(this);
        }

        public void Return(Block block)
        {
            if (_disposed)
                return;
            if (Interlocked.Increment(ref owner._free) > owner._maxFree)
            {
                // Beyond the bound: left to the collector.
                Interlocked.Decrement(ref owner._free);
                return;
            }
            _blocks.Enqueue(block);
        }

        protected override void Dispose(bool disposing)
        {
            _disposed = true;
            while (_blocks.TryDequeue(out _))
                Interlocked.Decrement(ref owner._free);
        }
    }

    private sealed class Block(Pool pool) : IMemoryOwner<byte>
    {
        public Memory<byte> Memory { get; } = GC.AllocateUninitializedArray<byte>(BlockSize);

        public void Dispose() => pool.Return(this);
    }
}
