/*
 * Checks that a CallBuffer stays intact when one sender's calls are taken out from between the
 * others. Forty calls go in, every third one from the sender that leaves, and the 27 left must
 * match the sent ones in number, method and bytes.
 */
using Baralla.Online.Wire;
using Baralla.Server.Match;

namespace Baralla.Server.Tests.Match;

public class CallBufferTests
{
    /// <summary>
    /// The bytes follow from the sequence number, so a call read from a wrong offset shows: number
    /// 2 starts 62, 63, 64.
    /// </summary>
    private static RpcMessage Call(long seq, string sender, int size) =>
        new() { Seq = seq, Sender = sender, Target = "T", Method = "M" + seq, Args = [.. Enumerable.Range(0, size).Select(i => (byte)(seq * 31 + i))] };

    [Fact]
    public void Calls_come_back_whole_and_in_order_after_the_calls_of_a_departed_member_go()
    {
        var buffer = new CallBuffer();
        var sent = new List<RpcMessage>();
        for (var seq = 1; seq <= 40; seq++)
        {
            // Sizes vary, so the bytes of later calls move when earlier ones are taken out.
            var call = Call(seq, seq % 3 == 0 ? "gone" : "stays", seq * 37 % 200);
            sent.Add(call);
            buffer.Add(call);
        }

        buffer.RemoveSender("gone");
        var kept = sent.Where(c => c.Sender == "stays").ToList();

        Assert.Equal(kept.Count, buffer.Count);
        Assert.Equal(kept.Select(c => (c.Seq, c.Method, Convert.ToHexString(c.Args))), buffer.After(0).Select(c => (c.Seq, c.Method, Convert.ToHexString(c.Args))));
        // The bound is exclusive: 20 is left out and 21 went with its sender, so the list starts
        // at 22.
        Assert.Equal(kept.Where(c => c.Seq > 20).Select(c => c.Seq), buffer.After(20).Select(c => c.Seq));

        // It keeps taking calls after a removal.
        buffer.Add(Call(41, "stays", 5));
        Assert.Equal(Call(41, "stays", 5).Args, buffer.After(40).Single().Args);
    }
}
