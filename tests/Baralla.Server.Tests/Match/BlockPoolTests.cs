/*
 * Checks the pools that lend memory blocks to the server's sockets, once through a running server
 * and once alone. The first test shows that connections raise the rented count; the second rents
 * more blocks than the bound allows, returns them and counts what was kept.
 */
using Baralla.Server.Match;
using Baralla.Server.Match.Limits;
using Microsoft.AspNetCore.Connections;

namespace Baralla.Server.Tests.Match;

/// <summary>The socket buffers: the server's connections read and write through them, and what a burst
/// returned beyond the bound is not kept.</summary>
public sealed class BlockPoolTests
{
    [Fact]
    public async Task The_servers_sockets_take_their_buffers_from_the_bounded_pools()
    {
        await using var server = await RunningServer.StartAsync();
        var pools = server.App.Services.GetRequiredService<BoundedBlockPools>();
        // The factory registered for the server must be this same object, or the count read below
        // would miss what the sockets rent.
        Assert.Same(pools, server.App.Services.GetRequiredService<IMemoryPoolFactory<byte>>());
        var before = pools.Rented;

        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("pooled", new Baralla.Online.RoomOptions(), a, b);

        Assert.True(pools.Rented > before, "the connections never rented a block");
    }

    [Fact]
    public void Blocks_returned_beyond_the_bound_are_let_go_and_those_kept_are_reused()
    {
        var pools = new BoundedBlockPools(new MatchOptions { MaxPooledBufferMb = 1 });
        using var pool = pools.Create();
        // All 1000 blocks are out at once, so returning them offers far more than the bound: 256
        // are kept and 744 let go.
        var rented = Enumerable.Range(0, 1000).Select(_ => pool.Rent()).ToList();
        Assert.All(rented, r => Assert.Equal(BoundedBlockPools.BlockSize, r.Memory.Length));
        foreach (var r in rented)
            r.Dispose();
        // 1 MB of 4 KB blocks.
        Assert.Equal(256, pools.FreeBlocks);

        var again = pool.Rent();
        Assert.Contains(rented, r => ReferenceEquals(r, again));
        Assert.Equal(255, pools.FreeBlocks);
        // A block has one fixed size, so asking for a single byte more throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(BoundedBlockPools.BlockSize + 1));
    }
}
