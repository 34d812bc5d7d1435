/*
 * Starts the server as a child process with one bad setup at a time and reads its exit code and
 * output. Each row of BadSetups gives a label for failure messages, the command-line settings and
 * a piece of the expected reason. A separate process is needed because the exit code and the whole
 * console text are what is being checked.
 */
using System.Net;
using System.Net.Sockets;

namespace Baralla.Server.Tests;

/// <summary>A server set up wrongly stops at once with one line that says what to mend and an exit code of
/// its own, never with a crash dump, and never with the store's password in the text.</summary>
public class StartUpTests
{
    /// <summary>
    /// Goes into the connection strings of the two PostgreSQL rows; the test then looks for it in
    /// the complete output, not just in the reason line.
    /// </summary>
    private const string Secret = "hunter2-secret";

    /// <summary>
    /// The third row has two faults and expects both in one reason, joined by a semicolon, so
    /// checking must not stop at the first.
    /// </summary>
    public static TheoryData<string, string[], string> BadSetups() => new()
    {
        { "a setting that is not a number", ["--Match:MaxUsers", "many"], "'many' at 'Match:MaxUsers'" },
        { "a limit below zero", ["--Match:MaxUsers", "-5"], "Match:MaxUsers is -5; it must be 0 or more" },
        { "a time below zero, and rooms for one", ["--Match:HelloTimeoutMs", "-1", "--Match:MaxPlayersPerRoom", "1"], "Match:HelloTimeoutMs is -1; it must be 0 or more; Match:MaxPlayersPerRoom is 1; a match needs 2" },
        { "a SQLite file where no folder can be made", ["--Players:Database", "/proc/no-such-folder/players.db"], "The player store (SQLite file /proc/no-such-folder/players.db) could not be opened" },
        { "a PostgreSQL that does not answer", ["--ConnectionStrings:Players", $"Host=127.0.0.1;Port={ClosedPort()};Database=baralla;Username=baralla;Password={Secret}"], "could not be opened: Failed to connect" },
        { "a connection string that does not parse", ["--ConnectionStrings:Players", $"Host=127.0.0.1;Port=fifty;Password={Secret}"], "The player store's connection string \"Players\" could not be read" },
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public async Task A_server_set_up_wrongly_says_why_and_exits_with_its_code(string setup, string[] settings, string reason)
    {
        // Passing false skips the wait for /health, which would throw as soon as this server
        // exits.
        await using var node = await ChildNode.StartAsync(false, settings);

        // The wait also lets the redirected output reach its end, so Output is complete when it is
        // read below.
        var code = await node.WaitForExitAsync(TimeSpan.FromSeconds(60));

        Assert.True(code == ServerStartException.ExitCode, $"{setup}: exit code {code}\n{node.Output}");
        // Exactly one line may carry this prefix; a reason that is repeated or spread over several
        // such lines fails.
        var told = node.Output.Split('\n').Where(l => l.StartsWith("The server did not start: ", StringComparison.Ordinal)).ToList();
        Assert.True(told.Count == 1, $"{setup}: {node.Output}");
        Assert.Contains(reason, told[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", node.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, node.Output, StringComparison.Ordinal);
    }

    // A port nothing listens on: taken, then let go.
    private static int ClosedPort()
    {
        // Port 0 makes the system choose a free port. The listener is disposed on return, after
        // the port number has been read.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
