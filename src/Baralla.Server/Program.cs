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
        catch (ServerStartException e)
        {
            await Console.Error.WriteLineAsync($"The server did not start: {e.Message}");
            return ServerStartException.ExitCode;
        }
        catch (InvalidOperationException e) when (e.InnerException is ArgumentException or FormatException)
        {
            // A setting that does not read as its type ("Match:MaxUsers abc"): the binder's message names it.
            await Console.Error.WriteLineAsync($"The server did not start: {e.Message}");
            return ServerStartException.ExitCode;
        }
        try
        {
            await app.RunAsync();
        }
        catch (ServerStartException e)
        {
            await Console.Error.WriteLineAsync($"The server did not start: {e.Message}");
            return ServerStartException.ExitCode;
        }
        return 0;
    }
}
