using Baralla.Screens;

namespace Baralla.Server.Tests;

/// <summary>The real server, started in this process on 127.0.0.1 with a port the system picks.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly string? _scratch;

    private RunningServer(WebApplication app, Uri address, string? scratch)
    {
        App = app;
        Address = address;
        _scratch = scratch;
    }

    public WebApplication App { get; }

    /// <summary>The base address it listens on, such as http://127.0.0.1:40123/.</summary>
    public Uri Address { get; }

    public static Task<RunningServer> StartAsync(params string[] settings) => StartAsync(null, settings);

    /// <summary>As <see cref="StartAsync(string[])"/>, letting the test add to the app before it is built.</summary>
    public static async Task<RunningServer> StartAsync(Action<WebApplicationBuilder>? configure, params string[] settings)
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning" };
        // Every server of a test keeps its players in a fresh file of its own, unless the test names a store.
        string? scratch = null;
        if (!settings.Any(s => s.StartsWith("--Players:Database", StringComparison.Ordinal) || s.StartsWith("--ConnectionStrings:Players", StringComparison.Ordinal)))
        {
            scratch = Directory.CreateTempSubdirectory("baralla-server-").FullName;
            args.AddRange(["--Players:Database", Path.Combine(scratch, "players.db")]);
        }
        args.AddRange(settings);
        var app = ServerApp.Build([.. args], configure);
        await app.StartAsync();
        var bound = app.Urls.First();
        return new RunningServer(app, new Uri(bound.EndsWith('/') ? bound : bound + "/"), scratch);
    }

    /// <summary>The settings that put a server's players in a new database of the test run's PostgreSQL.</summary>
    public static async Task<string[]> PostgresStoreAsync() => ["--ConnectionStrings:Players", await PostgresServer.NewDatabaseAsync()];

    public HttpClient NewHttpClient() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(10) };

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        if (_scratch != null)
            Directory.Delete(_scratch, recursive: true);
    }
}
