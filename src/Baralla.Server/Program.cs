namespace Baralla.Server;

// A class of its own rather than top-level statements, whose Program would be public and clash with the
// Program of every executable that references the server (the game embeds it).
internal static class Program
{
    private static async Task Main(string[] args)
    {
        var app = ServerApp.Build(args);
        await app.RunAsync();
    }
}
