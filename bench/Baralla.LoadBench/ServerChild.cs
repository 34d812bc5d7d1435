using Baralla.Server;
using Microsoft.AspNetCore.SignalR;

namespace Baralla.LoadBench;

/// <summary>
/// The server under measurement, in a process of its own so its CPU and memory are its own: the game's match
/// service, or the floor it is compared with, a bare SignalR hub that relays each message to the sender's
/// group (the same fan-out, the same MessagePack protocol, no rules). It prints its port and runs until its
/// standard input closes.
/// </summary>
internal static class ServerChild
{
    /// <param name="kind">"match", "echo", or "cluster" with <paramref name="redis"/> and <paramref name="prefix"/>:
    /// a node of the match service on that Redis, its keys under that prefix.</param>
    public static async Task<int> RunAsync(string kind, string? redis = null, string? prefix = null)
    {
        // Every client of the load comes from one address, which the per-address limits are not for.
        string[] args = ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Error", "--Match:MaxUsers", "1000000",
            "--Match:MaxConnectionsPerAddress", "0", "--Match:HellosPerAddressPerMinute", "0", "--Match:MaxWaitingConnections", "0"];
        WebApplication app;
        if (kind == "match")
        {
            app = ServerApp.Build(args);
        }
        else if (kind == "cluster")
        {
            app = ServerApp.Build([.. args, "--Cluster:Redis", redis!, "--Cluster:Prefix", prefix!]);
        }
        else
        {
            var builder = WebApplication.CreateBuilder(args);
            builder.Services.AddSignalR().AddMessagePackProtocol();
            app = builder.Build();
            app.MapHub<EchoHub>("/echo");
        }
        await app.StartAsync();
        var port = new Uri(app.Urls.First()).Port;
        Console.WriteLine($"PORT {port}");
        Console.Out.Flush();
        await Console.In.ReadToEndAsync();
        Console.Error.WriteLine($"  {kind} server: GC paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; allocated {GC.GetTotalAllocatedBytes() / 1048576} MB");
        await app.StopAsync();
        return 0;
    }
}

/// <summary>The bare hub: join a group, relay to the group.</summary>
public sealed class EchoHub : Hub
{
    public Task Join(string group) => Groups.AddToGroupAsync(Context.ConnectionId, group);

    public Task Send(string group, byte[] payload) => Clients.Group(group).SendAsync("Echo", payload);
}
