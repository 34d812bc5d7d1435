using Baralla.Diagnostics;
using Baralla.Online;
using Baralla.Online.Wire;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Baralla.Server.Tests.Match;

/// <summary>Seeded lying frames through the real hub while an honest pair plays: the service answers or
/// closes the liar, never fails a request of its own, and the pair loses nothing.</summary>
public sealed class FuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Mutated_frames_leave_the_service_whole_and_the_honest_match_untouched(int seed)
    {
        var log = new ServerLog();
        // Limits wide open, so the frames reach the rules instead of the flood guard; no bar after a cut, since
        // the liar reconnects from the honest players' own address.
        await using var server = await RunningServer.StartAsync(log.AddTo, "--Match:FloodRatePerSecond", "1000000", "--Match:FloodBurst", "1000000",
            "--Match:RoomChangesPerSecond", "1000000", "--Match:RoomChangesBurst", "1000000", "--Match:HellosPerAddressPerMinute", "0",
            "--Match:CutBarMs", "0");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("honest", new RoomOptions(), a, b);
        var fuzzer = new Fuzzer(seed) { Room = "honest" };

        const int Frames = 1000;
        var sent = 0;
        var connections = 0;
        while (sent < Frames)
        {
            await using var liar = await RawSocket.ConnectAsync(server.Address);
            connections++;
            await liar.InvokeAsync(MatchHubNames.Hello, new HelloRequest { Nickname = "fuzz" });
            await liar.InvokeAsync(MatchHubNames.CreateRoom, new NewRoom { Name = "fuzz" + connections });
            while (sent < Frames && liar.IsOpen)
            {
                var frame = fuzzer.Next();
                if (!await liar.TrySendAsync(frame))
                    break;
                sent++;
                if (sent % 50 == 0)
                {
                    a.Client.Rpc(TestTable.Id, "Note", "honest " + sent / 50);
                    Players.RunFor(0.005, a, b);
                }
            }
        }

        var expected = Enumerable.Range(1, Frames / 50).Select(i => "honest " + i).ToArray();
        Players.RunUntil(() => b.Table.Calls.Count(c => c.User == a.Client.UserId) == expected.Length, 20, a, b);
        Assert.Equal(expected, b.Table.From(a.Client.UserId!));
        await using var newcomer = OnlinePlayer.Connect(server.Address, "Carla");
        Assert.Empty(log.At(LogLevel.Error));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("OutOfMemory", StringComparison.Ordinal));
    }
}
