using System.Diagnostics;
using System.Text;

namespace Baralla.FaultBench;

/// <summary>One run of the real game (Baralla.dll, built next to the bench), headless, with its log kept.</summary>
internal sealed class GameRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _log = new();

    private GameRun(Process process)
    {
        _process = process;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>The game's executable; the bench's --game may point elsewhere.</summary>
    public static string Game { get; set; } = Path.Combine(AppContext.BaseDirectory, "Baralla.dll");

    /// <summary>The bot's help purchases, when the game knows the option (an older build may not).</summary>
    public static IEnumerable<string> BotHelp(string chance) => KnowsBotHelp.Value ? ["--bot-help", chance] : [];

    private static readonly Lazy<bool> KnowsBotHelp = new(() =>
    {
        using var help = Start(["--help"]);
        help.WaitForExit(TimeSpan.FromSeconds(30), out _);
        return help.Log.Contains("--bot-help", StringComparison.Ordinal);
    });

    public string Log
    {
        get
        {
            lock (_log)
                return _log.ToString();
        }
    }

    /// <summary>Starts the game with <paramref name="args"/>. <paramref name="asPlayer"/>: as "nobody" when the bench
    /// runs as root, so file permissions count; <paramref name="fileSizeLimitKb"/>: every file it writes stops
    /// growing there, as on a full disk.</summary>
    public static GameRun Start(IEnumerable<string> args, bool asPlayer = false, int? fileSizeLimitKb = null)
    {
        var command = new List<string>();
        if (asPlayer && IsRoot)
        {
            MakeReadableByAll(Path.GetDirectoryName(Game)!);
            command.AddRange(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]);
        }
        // The default handling of the signals to quit, even where the bench inherited them as ignored (a
        // background job, nohup), so that a signal the bench sends reaches the game.
        command.AddRange(["env", "--default-signal=INT,TERM", "dotnet", Game]);
        command.AddRange(args);
        ProcessStartInfo info;
        if (fileSizeLimitKb is { } kb)
        {
            // Past the limit a write fails as on a full disk, instead of the signal ending the process.
            info = new ProcessStartInfo("bash");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"trap '' XFSZ; ulimit -f {kb}; exec \"$@\"");
            info.ArgumentList.Add("game");
        }
        else
        {
            info = new ProcessStartInfo(command[0]);
            command.RemoveAt(0);
        }
        foreach (var a in command)
            info.ArgumentList.Add(a);
        info.UseShellExecute = false;
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        info.Environment["HOME"] = Path.GetTempPath();
        // The runtime's double-mapped code pages live in a file that a file-size limit would refuse.
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        info.Environment.Remove("DISPLAY");
        return new GameRun(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
#pragma warning disable SYSLIB1054 // a plain import spares the bench unsafe code
    private static extern int SendSignal(int pid, int signal);
#pragma warning restore SYSLIB1054

    public bool HasExited => _process.HasExited;

    /// <summary>The game's process id (env execs it, so it is the game itself).</summary>
    public int Id => _process.Id;

    /// <summary>Sends <paramref name="signal"/> (15 SIGTERM, 2 SIGINT) to the game.</summary>
    public void Signal(int signal) => SendSignal(_process.Id, signal);

    /// <summary>Kills the game as a crash or a power button would: no chance to close anything.</summary>
    public void KillHard()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
        _process.WaitForExit();
    }

    /// <summary>Waits for the game to end by itself; false (and the game killed) when it does not in time.</summary>
    public bool WaitForExit(TimeSpan limit, out int exitCode)
    {
        if (!_process.WaitForExit(limit))
        {
            KillHard();
            exitCode = -1;
            return false;
        }
        _process.WaitForExit();
        exitCode = _process.ExitCode;
        return true;
    }

    public void Dispose() => _process.Dispose();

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
}
