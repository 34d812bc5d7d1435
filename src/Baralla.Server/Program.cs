namespace Baralla.Server;

// A class of its own rather than top-level statements, whose Program would be public and clash with the
// Program of every executable that references the server (the game embeds it).
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = ServerApp.Build(args);
        }
        catch (Cluster.ClusterUnavailableException e)
        {
            await Console.Error.WriteLineAsync($"The server did not start: {e.Message}");
            return Cluster.ClusterSetup.UnavailableExitCode;
        }
        await app.RunAsync();
        return 0;
    }
}
