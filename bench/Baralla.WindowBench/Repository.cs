using System.Diagnostics;

namespace Baralla.WindowBench;

/// <summary>Where the checkout is and how its programs are built: the Release build the README's player
/// command makes.</summary>
public static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Baralla.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Baralla.sln not found above " + AppContext.BaseDirectory);
    }

    public static void Build(string root, string project)
    {
        using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"])
        {
            WorkingDirectory = root,
        })!;
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"Building {project} failed.");
    }

    /// <summary>The built executable of a project, in the usual output folder or under BARALLA_ARTIFACTS.</summary>
    public static string Output(string root, string project, string assembly)
    {
        var name = Path.GetFileName(project);
        var artifacts = Environment.GetEnvironmentVariable("BARALLA_ARTIFACTS");
        string[] folders = string.IsNullOrEmpty(artifacts)
            ? [Path.Combine(root, project, "bin", "Release", "net10.0")]
            : [Path.Combine(artifacts, "bin", name, "release")];
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
                continue;
            // A build for the machine's runtime lands one folder deeper; the newest build is the one to run.
            var exe = Directory.EnumerateFiles(folder, assembly, SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            if (exe != null)
                return exe;
        }
        throw new FileNotFoundException($"No Release build of {project} was found; build it first.");
    }
}
