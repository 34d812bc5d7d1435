using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Baralla.Server.Tests;

/// <summary>
/// A real PostgreSQL for the tests: a throwaway cluster made with initdb in a temporary folder and started on
/// a free port the first time a test asks, shared by the whole run, each test with a database of its own.
/// PostgreSQL refuses to run as root, so under root (as in CI) it runs as the "postgres" user that the
/// package creates. A watcher beside it stops it and removes its folder when this test process is gone,
/// however the process ended.
/// </summary>
public static class PostgresServer
{
    private static readonly Lazy<Task<string>> Started = new(StartAsync);
    private static int _databases;

    /// <summary>A connection string to a new, empty database of the shared cluster.</summary>
    public static async Task<string> NewDatabaseAsync()
    {
        var admin = await Started.Value;
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    private static async Task<string> StartAsync()
    {
        var bin = FindBinaries();
        var root = Directory.CreateTempSubdirectory("baralla-pg-").FullName;
        var data = Path.Combine(root, "data");
        var asRoot = Environment.UserName == "root";
        if (asRoot)
            await RunAsync("chown", "postgres", root);
        var port = FreePort();
        // The watcher makes the cluster and runs postgres in the background, then stops it (fast) and removes the
        // folder once this process is gone, however it ended, even while the cluster was still being made.
        const string watch = """
            ( "$1/initdb" -D "$2" -U baralla -A trust -E UTF8 --locale=C.UTF-8 --no-sync >"$5/initdb.log" 2>&1 &&
              exec "$1/postgres" -D "$2" -p "$3" -k "$2" -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off \
                -c full_page_writes=off -c max_connections=200 >"$5/log" 2>&1 ) &
            pg=$!
            while [ -d "/proc/$4" ] && kill -0 "$pg" 2>/dev/null; do sleep 1; done
            kill -INT "$pg" 2>/dev/null; wait "$pg"
            rm -rf "$5"
            """;
        var start = Command(asRoot, "bash", "-c", watch, "watch", bin, data, port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), root);
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        Process.Start(start);
        var admin = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = port,
            Username = "baralla",
            Database = "postgres",
            Pooling = false,
            Timeout = 5,
        }.ConnectionString;
        // Making the cluster takes a few seconds; then postgres answers at once.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await using var connection = new NpgsqlConnection(admin);
                await connection.OpenAsync();
                return admin;
            }
            catch (Exception e) when (e is NpgsqlException or SocketException && attempt < 600)
            {
                await Task.Delay(100);
            }
            catch (Exception e)
            {
                var logs = new[] { "initdb.log", "log" }.Select(f => Path.Combine(root, f)).Where(File.Exists).Select(File.ReadAllText);
                throw new InvalidOperationException($"PostgreSQL did not start: {e.Message}\n{string.Join("\n", logs)}", e);
            }
        }
    }

    private static string FindBinaries()
    {
        var versions = Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql") : [];
        var bin = versions.Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderDescending().FirstOrDefault();
        return bin ?? throw new InvalidOperationException("PostgreSQL is not installed: the store tests need it (apt-get install postgresql; .ci/run does).");
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private static ProcessStartInfo Command(bool asPostgres, string file, params string[] args)
    {
        var info = new ProcessStartInfo(asPostgres ? "runuser" : file) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (asPostgres)
        {
            foreach (var a in (string[])["-u", "postgres", "--", file])
                info.ArgumentList.Add(a);
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return info;
    }

    private static Task RunAsync(string file, params string[] args) => RunAsync(false, file, args);

    private static async Task RunAsync(bool asPostgres, string file, params string[] args)
    {
        using var process = Process.Start(Command(asPostgres, file, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} failed ({process.ExitCode}): {await output}{await errors}");
    }
}
