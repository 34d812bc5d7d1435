using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Baralla.Match;

namespace Baralla.Desktop.Tests;

/// <summary>
/// The player's build as the README makes it: published for this machine with the runtime inside, packed as
/// a tarball with the menu entry, the icon and the installer, unpacked elsewhere and played headless with no
/// .NET in sight (as root, the machine's .NET is hidden behind an empty folder for the game's run).
/// </summary>
public sealed class PlayerBuildTests
{
    private static string RepositoryRoot { get; } = typeof(PlayerBuildTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryRoot").Value!;

    [Fact]
    public void The_published_tarball_installs_and_plays_a_headless_match_without_dotnet()
    {
        using var temp = new TempFolder();
        var rid = RuntimeInformation.RuntimeIdentifier.StartsWith("linux-", StringComparison.Ordinal) ? RuntimeInformation.RuntimeIdentifier : "linux-x64";

        // The build's own folders are kept apart from the checkout's (whose restore for no runtime would
        // otherwise be redone for this one, and everything rebuilt after it), and kept for the next run; no
        // build process is left behind.
        var artifacts = Path.Combine(RepositoryRoot, "tests", "Baralla.Desktop.Tests", "obj", "player-build");
        var publish = Run("dotnet", ["publish", Path.Combine(RepositoryRoot, "src", "Baralla.Desktop"), "-c", "Release", "-r", rid, "-nologo",
            "-o", temp.File("publish")], TimeSpan.FromMinutes(5), new() { ["BARALLA_ARTIFACTS"] = artifacts, ["MSBUILDDISABLENODEREUSE"] = "1" });
        Assert.True(publish.ExitCode == 0, publish.Output);
        var tarball = temp.File($"baralla-1.0.0-{rid}.tar.gz");
        Assert.True(File.Exists(tarball), $"no tarball beside the publish folder; publish said:\n{publish.Output}");

        Directory.CreateDirectory(temp.File("unpacked"));
        Assert.Equal(0, Run("tar", ["-xzf", tarball, "-C", temp.File("unpacked")]).ExitCode);
        var game = temp.File($"unpacked/baralla-1.0.0-{rid}");
        foreach (var file in new[] { "Baralla", "baralla.desktop", "install.sh", "Resources/Images/icon.png" })
            Assert.True(File.Exists(Path.Combine(game, file)), file + " is not in the tarball");
        Assert.DoesNotContain(Directory.EnumerateFiles(game), f => Path.GetFileName(f) == "Baralla.runtimeconfig.json"
            && File.ReadAllText(f).Contains("\"framework\":", StringComparison.Ordinal));

        var transcript = temp.File("match.jsonl");
        var match = RunWithoutDotnet(Path.Combine(game, "Baralla"),
            ["--headless", "--autoplay", "--matches", "1", "--seed", "4", "--transcript", transcript, "--data-dir", temp.File("data")]);
        Assert.True(match.ExitCode == 0, match.Output);
        Assert.StartsWith("{\"ev\":\"result\"", File.ReadAllLines(transcript)[^1], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(game, "server", "Baralla.Server.dll")), "the game's own server is not beside it");
        PlayOnlineWithoutDotnet(Path.Combine(game, "Baralla"), temp);

        // The installer puts the game, its command, its menu entry and its icon in the user's folders.
        var home = temp.File("home");
        Directory.CreateDirectory(home);
        var install = Run("sh", [Path.Combine(game, "install.sh")], environment: new() { ["HOME"] = home, ["XDG_DATA_HOME"] = "" });
        Assert.True(install.ExitCode == 0, install.Output);
        var entry = File.ReadAllText(Path.Combine(home, ".local/share/applications/baralla.desktop"));
        Assert.Contains($"Exec=\"{home}/.local/lib/baralla/Baralla\"", entry);
        Assert.Contains("Icon=baralla", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local/share/icons/hicolor/256x256/apps/baralla.png")));
        Assert.True(File.Exists(Path.Combine(home, ".local/bin/baralla")));
        var installed = RunWithoutDotnet(Path.Combine(home, ".local/bin/baralla"), ["--help"]);
        Assert.True(installed.ExitCode == 0, installed.Output);
    }

    // Two games of the player's build meet through the server the first of them loads from beside it, on the
    // web framework the build carries: in a network namespace of their own, so that the game's own port is
    // theirs alone, and with the machine's .NET hidden. Where namespaces are not allowed this part is left out.
    private static void PlayOnlineWithoutDotnet(string game, TempFolder temp)
    {
        if (!BarallaProcess.IsRoot || Run("unshare", ["--mount", "--net", "true"]).ExitCode != 0)
            return;
        var dotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var empty = Directory.CreateTempSubdirectory("baralla-no-dotnet-").FullName;
        var folder = temp.File("online");
        Directory.CreateDirectory(folder);
        const string Script = """
            ip link set lo up || exit 90
            mount --bind "$0" "$1" || exit 91
            play() { "$2" --headless --autoplay --online --matches 1 --speed 20 --seed "$4" --data-dir "$3/$4" --transcript "$3/$4.jsonl" >"$3/$4.log" 2>&1; }
            play "$@" 1 & first=$!
            play "$@" 2; second=$?
            wait $first; exit $(( $? + second ))
            """;
        try
        {
            var run = Run("unshare", ["--mount", "--net", "sh", "-c", Script, empty, dotnet, game, folder], TimeSpan.FromSeconds(150),
                new() { ["PATH"] = "/usr/sbin:/usr/bin:/sbin:/bin", ["DOTNET_ROOT"] = "", ["DOTNET_HOST_PATH"] = "" });
            var logs = string.Join("\n", Directory.EnumerateFiles(folder, "*.log").Select(File.ReadAllText));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}\n{logs}");
            var mirror = TranscriptMirror.Compare(File.ReadAllLines(Path.Combine(folder, "1.jsonl")), File.ReadAllLines(Path.Combine(folder, "2.jsonl")));
            Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
            Assert.Equal(1, mirror.Finished);
        }
        finally
        {
            Directory.Delete(empty);
        }
    }

    private static (int ExitCode, string Output) RunWithoutDotnet(string program, string[] args)
    {
        var environment = new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = "", ["DOTNET_HOST_PATH"] = "" };
        var dotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        if (BarallaProcess.IsRoot && Run("unshare", ["--mount", "true"]).ExitCode == 0)
        {
            // A mount namespace of its own, where the folder of the machine's .NET is an empty one.
            var empty = Directory.CreateTempSubdirectory("baralla-no-dotnet-").FullName;
            try
            {
                return Run("unshare", ["--mount", "sh", "-c", "mount --bind \"$0\" \"$1\" && shift && exec \"$@\"", empty, dotnet, program, .. args],
                    environment: environment);
            }
            finally
            {
                Directory.Delete(empty);
            }
        }
        return Run(program, args, environment: environment);
    }

    private static (int ExitCode, string Output) Run(string program, string[] args, TimeSpan? timeout = null, Dictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? [])
        {
            if (value.Length == 0)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not finish in time");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }
}
