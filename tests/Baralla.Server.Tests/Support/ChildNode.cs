/*
 * Runs the server's assembly under dotnet on a loopback port chosen beforehand and collects
 * everything it prints. StartAsync either returns at once, for a server expected to fail, or polls
 * /health until it answers. Output arrives on other threads while the test reads it, so both sides
 * lock the same builder. Disposal kills the process if it is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Baralla.Server.Tests;

/// <summary>The real server as a process of its own, for what only a process can undergo: being killed outright.
/// It is killed when the test is done with it.</summary>
public sealed class ChildNode : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also serves as the lock between Record, called for both streams, and readers of Output.
    /// </summary>
    private readonly System.Text.StringBuilder _output = new();

    private ChildNode(Process process, Uri address)
    {
        _process = process;
        Address = address;
        // The handlers are attached before reading begins so that no early line is lost. Both
        // streams must be drained, or a full pipe would block the child.
        process.OutputDataReceived += (_, e) => Record(e.Data);
        process.ErrorDataReceived += (_, e) => Record(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri Address { get; }

    /// <summary>What the process wrote so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Throws while the process is still running; check HasExited or await WaitForExitAsync first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Starts the server beside the tests with <paramref name="settings"/>; with
    /// <paramref name="waitUntilUp"/> returns once it answers /health.</summary>
    public static async Task<ChildNode> StartAsync(bool waitUntilUp, params string[] settings)
    {
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Baralla.Server.dll"));
        // The caller's settings come last, because .NET's command-line configuration lets a later
        // value replace an earlier one for the same key.
        foreach (var a in (string[])["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default", "Warning", .. settings])
            info.ArgumentList.Add(a);
        var node = new ChildNode(Process.Start(info)!, address);
        if (!waitUntilUp)
            return node;
        // The short timeout keeps one hanging request from using up the 30 seconds allowed for the
        // whole start.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until;)
        {
            // An early exit is reported at once with its code and output instead of running into
            // the deadline.
            if (node.HasExited)
                throw new InvalidOperationException($"the server exited ({node.ExitCode}): {node.Output}");
            try
            {
                if (await http.GetStringAsync(new Uri(address, "health")) == "ok")
                    return node;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // A refused connection, an error status or a timed-out request all count as not up
                // yet, and are tried again after a pause.
                await Task.Delay(100);
            }
        }
        throw new TimeoutException($"the server did not answer in time: {node.Output}");
    }

    /// <summary>kill -9: no shutdown, no goodbye to anyone.</summary>
    public void KillOutright()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        // Throws TimeoutException when time runs out and leaves the process running; disposal ends
        // it.
        await _process.WaitForExitAsync().WaitAsync(timeout);
        return _process.ExitCode;
    }

    /// <summary>
    /// A null line marks the end of a stream, not an empty line, so it is not recorded.
    /// </summary>
    private void Record(string? line)
    {
        if (line == null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public ValueTask DisposeAsync()
    {
        // Killing comes first, since a disposed Process can no longer be killed or waited for.
        KillOutright();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
