using System.Diagnostics;

namespace Baralla.Engine.Tests.Storage;

/// <summary>Runs the store's helper program (Baralla.Engine.Tests.Writer) in a child process. As
/// <see cref="AsPlayer"/>, it runs as an ordinary user even when the tests run as root, for whom no
/// permission would ever refuse a write.</summary>
internal static class StoreProcess
{
    private static string Writer => Path.Combine(AppContext.BaseDirectory, "Baralla.Engine.Tests.Writer.dll");

    public static bool IsRoot => Environment.UserName == "root";

    public static (int ExitCode, string Output) Run(params string[] args) => Start(false, args);

    /// <summary>As an ordinary user: the tests' own when they are not root, "nobody" when they are.</summary>
    public static (int ExitCode, string Output) AsPlayer(params string[] args) => Start(IsRoot, args);

    /// <summary>Lets the player of <see cref="AsPlayer"/> into <paramref name="folder"/> and write there.</summary>
    public static void OpenUp(string folder)
    {
        for (var dir = folder; dir != null && dir != Path.GetTempPath().TrimEnd('/'); dir = Path.GetDirectoryName(dir))
            File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.OtherExecute | UnixFileMode.GroupExecute);
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
    }

    private static (int, string) Start(bool asNobody, string[] args)
    {
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asNobody)
        {
            MakeReadableByAll(AppContext.BaseDirectory);
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" })
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(Writer);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the store's helper did not finish");
        return (process.ExitCode, output + stderr.Result);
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
}
