using System.Collections.Concurrent;
using Baralla.Shell;

namespace Baralla.Server.Tests;

/// <summary>The game's log lines of every client in this test process; tests look for lines that name
/// what only they sent.</summary>
internal static class LogCapture
{
    private static readonly ConcurrentQueue<string> Lines = new();

    static LogCapture() => Logs.sink = (_, text) => Lines.Enqueue(text);

    public static void Install()
    {
        // Touching the class runs its static constructor once.
    }

    public static bool Contains(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));
}
