namespace Baralla.Server;

/// <summary>
/// The server as a game starts it inside its own process when its lobby finds no server on the machine. The
/// game does not reference the server: it loads this assembly from the server's folder beside it and calls
/// <see cref="StartAsync"/>, whose types are all the runtime's own.
/// </summary>
public static class EmbeddedServer
{
    /// <summary>Builds and starts the server with <paramref name="args"/> as its command line; disposing the
    /// result stops it.</summary>
    public static async Task<IAsyncDisposable> StartAsync(string[] args)
    {
        var app = ServerApp.Build(args);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new Running(app);
    }

    private sealed class Running(WebApplication app) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            try
            {
                await app.StopAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Quitting goes on; the process ends the rest.
            }
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }
}
