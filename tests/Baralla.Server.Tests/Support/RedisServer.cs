using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Baralla.Server.Tests;

/// <summary>
/// A real redis-server for one test, on a free port, keeping nothing on disk. A watcher beside it stops it
/// when this test process is gone, however the process ended. <see cref="RestartAsync"/> stops it and starts
/// a new, empty one on the same port, as a Redis that was lost and came back.
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private readonly string? _folder;
    private Process? _watcher;

    private RedisServer(int port, string? folder)
    {
        Port = port;
        _folder = folder;
    }

    public int Port { get; }

    /// <summary>What a node is given as --Cluster:Redis.</summary>
    public string Endpoint => $"127.0.0.1:{Port}";

    /// <param name="persist">Keep every write in an append-only file, so that a restart comes back with it.</param>
    public static async Task<RedisServer> StartAsync(bool persist = false)
    {
        var server = new RedisServer(FreePort(), persist ? Directory.CreateTempSubdirectory("baralla-redis-").FullName : null);
        await server.RunAsync();
        return server;
    }

    public async Task StopAsync()
    {
        if (_watcher == null)
            return;
        // The watcher's child is redis-server itself; SIGTERM to it ends both at once.
        using var kill = Process.Start("pkill", ["-TERM", "-P", _watcher.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        await kill.WaitForExitAsync();
        await _watcher.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        _watcher.Dispose();
        _watcher = null;
    }

    public async Task RestartAsync()
    {
        await StopAsync();
        await RunAsync();
    }

    private async Task RunAsync()
    {
        var binary = File.Exists("/usr/bin/redis-server") ? "/usr/bin/redis-server" : "redis-server";
        const string watch = """
            if [ -n "$4" ]; then keep="--appendonly yes --appendfsync always --dir $4"; else keep="--appendonly no"; fi
            "$1" --port "$2" --bind 127.0.0.1 --save "" $keep --protected-mode no --loglevel warning &
            r=$!
            while [ -d "/proc/$3" ] && kill -0 "$r" 2>/dev/null; do sleep 1; done
            kill -TERM "$r" 2>/dev/null; wait "$r"
            """;
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = false, RedirectStandardError = false };
        foreach (var a in (string[])["-c", watch, "watch", binary, Port.ToString(System.Globalization.CultureInfo.InvariantCulture), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), _folder ?? ""])
            info.ArgumentList.Add(a);
        _watcher = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start (apt-get install redis-server; .ci/run does).");
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException($"redis-server did not listen on port {Port}");
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (_folder != null)
            Directory.Delete(_folder, recursive: true);
    }
}
