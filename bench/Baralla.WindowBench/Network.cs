using System.Diagnostics;
using System.Net.Sockets;

namespace Baralla.WindowBench;

/// <summary>
/// Every program the bench times runs in a network namespace of its own, with only its own loopback, so
/// that a game or server another engineer runs on this machine (on the game's default port) cannot answer
/// it and change what it loads or does. Where namespaces are not allowed, programs share the machine's
/// network and the table says so.
/// </summary>
public static class Network
{
    private static readonly Lazy<bool> CanIsolate = new(Probe);

    public static bool Isolated => CanIsolate.Value;

    /// <summary>How the programs were run, for the line above the table.</summary>
    public static string Describe() => Isolated
        ? "network: a namespace of its own for every program (nothing else on this machine can answer it)"
        : "network: shared with the machine (unshare --net is not allowed here)" +
          (SomethingListens(5757) ? "; something listens on 127.0.0.1:5757 and may answer the game" : "; nothing listens on 127.0.0.1:5757");

    /// <summary>A start for <paramref name="file"/> with <paramref name="args"/>, in a namespace of its own when
    /// that is allowed. The program replaces the shell that brings its loopback up, so its process id, CPU
    /// and memory are its own.</summary>
    public static ProcessStartInfo Start(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo { UseShellExecute = false };
        if (!Isolated)
        {
            info.FileName = file;
            foreach (var a in args)
                info.ArgumentList.Add(a);
            return info;
        }
        info.FileName = "unshare";
        foreach (var a in new[] { "--net", "--", "sh", "-c", "ip link set lo up 2>/dev/null; exec \"$0\" \"$@\"", file })
            info.ArgumentList.Add(a);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return info;
    }

    private static bool Probe()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", ["--net", "--", "sh", "-c", "ip link set lo up"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool SomethingListens(int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync("127.0.0.1", port).Wait(TimeSpan.FromMilliseconds(300));
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
