/*
 * Checks how OnlineEndpoint.FindAsync settles on a server: an address given explicitly is returned
 * as it stands, a server already at the local address is used, and otherwise the endpoint starts
 * one inside this process. RunsEmbeddedServer tells which endpoint started it, and disposing that
 * endpoint stops the server. Two endpoints built on the same local address stand for two game
 * windows.
 */
using System.Runtime.Loader;

namespace Baralla.Desktop.Tests;

[Collection(HostLogCollection.Name)]
public sealed class OnlineEndpointTests : IDisposable
{
    private readonly HostLogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public async Task With_nothing_at_the_address_the_game_starts_its_own_server_and_a_second_window_uses_it()
    {
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        var data = Directory.CreateTempSubdirectory("baralla-endpoint-").FullName;
        var players = Path.Combine(data, "server-players.db");
        // Disposed explicitly near the end of the test and once more when the scope closes, so
        // DisposeAsync has to accept a second call.
        await using var first = new OnlineEndpoint(null, local, playersFile: players);
        await using var second = new OnlineEndpoint(null, local);

        // The first endpoint must finish its search before the second begins, because the second
        // is expected to find a running server.
        Assert.Equal(local, await first.FindAsync());
        Assert.True(first.RunsEmbeddedServer);
        // Its players are kept where the game that started it keeps its own data.
        Assert.True(File.Exists(players));
        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(new Uri(local, "health")));
        // It is the server beside the game, loaded into a context of its own.
        var server = Assert.Single(AssemblyLoadContext.All, c => c.Name == "Baralla.Server").Assemblies.Single(a => a.GetName().Name == "Baralla.Server");
        // The assembly name alone would not tell this copy from one the tests reference directly;
        // the file it was loaded from does.
        Assert.Equal(Path.Combine(ServerLoader.Folder, "Baralla.Server.dll"), server.Location);

        Assert.Equal(local, await second.FindAsync());
        Assert.False(second.RunsEmbeddedServer);
        Assert.Contains(_log.Lines, l => l.Contains("started in this process", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Contains("already running at " + local, StringComparison.Ordinal));

        // Disposing the owner must free the address: the health request that returned "ok" above
        // now has to fail to connect. The folder is deleted only after that, as the server keeps
        // its players file in it.
        await first.DisposeAsync();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(new Uri(local, "health")));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task A_server_given_on_the_command_line_is_used_as_it_is_without_starting_one()
    {
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        // This address is in a range reserved for documentation, so no server is expected to
        // answer there. Getting it back shows that a given address needs no reply to be accepted.
        var elsewhere = new Uri("http://192.0.2.1:5757/");
        await using var endpoint = new OnlineEndpoint(elsewhere, local);

        Assert.Equal(elsewhere, await endpoint.FindAsync());
        Assert.False(endpoint.RunsEmbeddedServer);
        Assert.Contains(_log.Lines, l => l.Contains("(--server)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Two_windows_starting_at_once_end_up_on_one_server()
    {
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        await using var a = new OnlineEndpoint(null, local);
        await using var b = new OnlineEndpoint(null, local);

        var found = await Task.WhenAll(a.FindAsync(), b.FindAsync());

        Assert.All(found, f => Assert.Equal(local, f));
        // Both searches are under way before either is awaited, so either endpoint may win. The
        // test therefore counts the owners instead of naming one: two would mean split players,
        // none would mean a server nobody started.
        Assert.Equal(1, new[] { a, b }.Count(e => e.RunsEmbeddedServer));
    }

    [Fact]
    public async Task Without_its_server_beside_it_the_game_says_why_and_online_play_fails_cleanly()
    {
        using var empty = new TempFolder();
        var local = new Uri($"http://127.0.0.1:{FreePorts.Next()}/");
        // The third argument is the folder to load the server from. It is empty here, so starting
        // one fails, and the exception has to name the missing Baralla.Server.dll.
        await using var endpoint = new OnlineEndpoint(null, local, empty.Path);

        var e = await Assert.ThrowsAsync<ServerNotAvailableException>(() => endpoint.FindAsync());

        Assert.Contains("Baralla.Server.dll", e.Message);
        Assert.False(endpoint.RunsEmbeddedServer);
        Assert.Contains(_log.Lines, l => l.Contains("the game's own cannot start", StringComparison.Ordinal));
    }
}
