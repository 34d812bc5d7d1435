using System.Diagnostics;
using System.Text;

namespace Baralla.Desktop.Tests;

/// <summary>Runs the real executable (Baralla.dll, built next to this test assembly) and collects what it says.</summary>
internal static class BarallaProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ExecutablePath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Baralla.dll");
            Assert.True(File.Exists(path), $"The game's executable is not next to the tests: {path} is missing.");
            return path;
        }
    }

    /// <summary>Whether the tests run as root, whom no file permission ever stops.</summary>
    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY from its environment.
    /// <paramref name="asPlayer"/> runs it as an ordinary user ("nobody" when the tests run as root), so
    /// that file permissions apply; <paramref name="whileRunning"/> is called once it has started;
    /// <paramref name="environment"/> adds variables to its environment, <paramref name="without"/> takes some out;
    /// <paramref name="onOutput"/> sees each line of its standard output as it comes.</summary>
    public static Result Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null, bool asPlayer = false,
        Action<Process>? whileRunning = null, string? executable = null, IReadOnlyDictionary<string, string>? environment = null,
        Action<string>? onOutput = null, IEnumerable<string>? without = null)
    {
        var limit = timeout ?? Timeout;
        var nobody = asPlayer && IsRoot;
        // The game gets the default handling of the signals to quit even where the tests inherited them as
        // ignored (run in the background, or under nohup), so that a test can send them.
        var info = new ProcessStartInfo(nobody ? "setpriv" : "env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (nobody)
        {
            MakeReadableByAll(AppContext.BaseDirectory);
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env" })
                info.ArgumentList.Add(a);
            info.Environment["HOME"] = Path.GetTempPath();
        }
        info.ArgumentList.Add("--default-signal=INT,TERM");
        info.ArgumentList.Add(DotnetHost());
        info.ArgumentList.Add(executable ?? ExecutablePath);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
            info.Environment.Remove("DISPLAY");
        else
            info.Environment["DISPLAY"] = display;
        foreach (var name in without ?? [])
            info.Environment.Remove(name);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;

        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        // The callback runs on a thread of the process's reader: an exception there would end the whole test
        // run, so it is kept and thrown on the test's own thread once the game has exited.
        Exception? callbackFailure = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            try
            {
                onOutput?.Invoke(e.Data);
            }
            catch (Exception failure)
            {
                Interlocked.CompareExchange(ref callbackFailure, failure, null);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            whileRunning?.Invoke(process);
            if (!process.WaitForExit(limit))
                Assert.Fail($"The game did not exit within {limit.TotalSeconds} s. Its log:\n{errors}");
            process.WaitForExit();
            if (Volatile.Read(ref callbackFailure) is { } failure)
                throw new InvalidOperationException("The check of the game's output failed: " + failure.Message, failure);
            return new Result(process.ExitCode, output.ToString(), errors.ToString());
        }
        finally
        {
            // Whatever failed (a check while it ran, the time limit), the game goes with the test: one left
            // playing without --matches writes its transcript until the disk is full.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
    }

    /// <summary>Lets every user read the files of <paramref name="folder"/> (our own build output), so the game
    /// can run as another user even where the build kept them to its owner.</summary>
    internal static void MakeReadableByAll(string folder)
    {
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", walk).Append(folder))
            File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        foreach (var file in Directory.EnumerateFiles(folder, "*", walk))
            File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
