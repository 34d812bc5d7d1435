/*
 * Builds a small checkout in a temporary folder, runs the real play script there and counts the
 * builds it asked for. The constructor lays out sources, a game script and a fake dotnet, which
 * appends a line to builds.txt and writes play.stamp. Tests then move file times around the
 * stamp's and read the count through Builds. The count grows over a whole test, so each expected
 * number includes the builds before it.
 */
using System.Diagnostics;
using System.Reflection;

namespace Baralla.Desktop.Tests;

/// <summary>
/// The README's ./play in a checkout of its own, with a stand-in for dotnet that records each build and
/// writes the stamp a real Release build writes, and a stand-in game that says what it was given: it builds
/// only when there is no build or a source is newer than the last one, and then starts the game it built.
/// </summary>
public sealed class PlayLauncherTests : IDisposable
{
    /// <summary>
    /// Read from metadata that the test project must put into the assembly; without that entry
    /// First throws and the tests cannot start.
    /// </summary>
    private static string RepositoryRoot { get; } = typeof(PlayLauncherTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryRoot").Value!;

    private readonly TempFolder _checkout = new();
    /// <summary>
    /// An hour back, so that the minutes added by Touch still lie before now and a stamp just
    /// written is newer than every source.
    /// </summary>
    private readonly DateTime _past = DateTime.Now.AddHours(-1);

    public PlayLauncherTests()
    {
        File.Copy(Path.Combine(RepositoryRoot, "play"), _checkout.File("play"));
        File.SetUnixFileMode(_checkout.File("play"), (UnixFileMode)0b111_101_101);
        Directory.CreateDirectory(_checkout.File("src/Baralla.Rules"));
        Directory.CreateDirectory(_checkout.File("src/Baralla.Desktop/bin"));
        Directory.CreateDirectory(_checkout.File("src/Baralla.Desktop/obj"));
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "src/Baralla.Rules/Card.cs" })
        {
            File.WriteAllText(_checkout.File(file), "");
            File.SetLastWriteTime(_checkout.File(file), _past);
        }
        // Creating an entry changes the time of the folder holding it, so the folders are dated
        // back only after their contents exist.
        foreach (var folder in new[] { "src", "src/Baralla.Rules", "src/Baralla.Desktop" })
            Directory.SetLastWriteTime(_checkout.File(folder), _past);
        var game = _checkout.File("src/Baralla.Desktop/bin/Baralla");
        Script(game, "echo \"game $*\"");
        Directory.CreateDirectory(_checkout.File("tools"));
        // The paths are filled in here, while $* is left for the shell to expand at each call. The
        // stamp has two lines: the game's path and an empty artifacts value.
        Script(_checkout.File("tools/dotnet"), $"echo \"built $*\" >> \"{_checkout.File("builds.txt")}\"\n" +
            $"mkdir -p \"{_checkout.File("src/Baralla.Desktop/obj")}\"\n" +
            $"printf '%s\\nartifacts=\\n' \"{game}\" > \"{_checkout.File("src/Baralla.Desktop/obj/play.stamp")}\"");
    }

    public void Dispose() => _checkout.Dispose();

    /// <summary>
    /// The game script is already in bin, so what this checkout lacks is the stamp.
    /// </summary>
    [Fact]
    public void A_fresh_checkout_is_built_first_then_the_game_starts_with_the_options()
    {
        var output = Play("--seed", "4");

        Assert.Equal(["built build " + _checkout.File("src/Baralla.Desktop") + " -c Release -nologo -v q"], Builds());
        Assert.Equal("game --seed 4", output.Trim());
    }

    [Fact]
    public void A_built_checkout_starts_the_game_without_building_until_a_source_changes()
    {
        Play();
        Assert.Single(Builds());

        Assert.Equal("game --data-dir /tmp/x y", Play("--data-dir", "/tmp/x y").Trim());
        Assert.Single(Builds());

        // The stamp dated back, then files written after it: a source, build output, a build setting.
        StampAt(10);
        // Minute 11 is later than the stamp's 10, so a second build is due. That build writes the
        // stamp anew at the present time, which is why it is dated back again below.
        Touch("src/Baralla.Rules/Card.cs", 11);
        Play();
        Assert.Equal(2, Builds().Length);

        StampAt(20);
        File.WriteAllText(_checkout.File("src/Baralla.Desktop/bin/new.dll"), "");
        // Newer than the stamp at 20, but under bin, so the count must stay at 2.
        Touch("src/Baralla.Desktop/bin/new.dll", 21);
        Play();
        Assert.Equal(2, Builds().Length);

        // Nothing was built since the stamp was set to 20, so 22 is newer and brings the third
        // build.
        Touch("Directory.Packages.props", 22);
        Play();
        Assert.Equal(3, Builds().Length);
    }

    private void StampAt(int minutes) => Touch("src/Baralla.Desktop/obj/play.stamp", minutes);

    private void Touch(string file, int minutes) => File.SetLastWriteTime(_checkout.File(file), _past.AddMinutes(minutes));

    [Fact]
    public void A_stamp_whose_game_is_gone_or_made_for_other_build_folders_is_built_again()
    {
        Play();
        File.Delete(_checkout.File("src/Baralla.Desktop/bin/Baralla"));
        Script(_checkout.File("src/Baralla.Desktop/bin/Baralla"), "echo \"game $*\"");
        Assert.Single(Builds());

        // The stamp holds an empty artifacts value and this run names a folder, so the two
        // disagree and a second build follows.
        Play(("BARALLA_ARTIFACTS", _checkout.File("elsewhere")));
        Assert.Equal(2, Builds().Length);
    }

    /// <summary>
    /// No file means that dotnet was never called, which counts as no builds.
    /// </summary>
    private string[] Builds() => File.Exists(_checkout.File("builds.txt")) ? File.ReadAllLines(_checkout.File("builds.txt")) : [];

    private string Play(params string[] args) => Play(null, args);

    private string Play((string Name, string Value)? variable, params string[] args)
    {
        var info = new ProcessStartInfo(_checkout.File("play"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["PATH"] = _checkout.File("tools") + ":/usr/bin:/bin";
        // A value inherited from the machine running the tests would disagree with the stamp and
        // cause extra builds, so only the variable parameter may set it.
        info.Environment.Remove("BARALLA_ARTIFACTS");
        if (variable is { } v)
            info.Environment[v.Name] = v.Value;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000));
        Assert.True(process.ExitCode == 0, errors);
        return output;
    }

    private static void Script(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
    }
}
