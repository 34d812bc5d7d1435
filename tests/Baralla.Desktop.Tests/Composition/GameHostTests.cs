/*
 * Starts complete game hosts on a scratch data folder and checks what GameHost.Start puts
 * together: preferences, seed, service addresses and the first screen, and how the game carries on
 * when a component, a screen or the folder fails. The tests read results from host.Runtime or
 * search the captured log, so the wording of the host's messages is part of what they check. The
 * faulty-component test passes its own registration callback and start screen to the host, then
 * moves the game on with Runtime.Advance.
 */
using System.Numerics;
using Baralla.Device;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.Screens;

namespace Baralla.Desktop.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because some tests
/// count matching log lines.
/// </summary>
[Collection(HostLogCollection.Name)]
public sealed class GameHostTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HostLogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Start_OpensTheFirstScreenWithThePreferencesInTheDataFolder()
    {
        var data = _temp.File("data");
        // The block disposes the host before prefs.db is opened again below, so the 7 read there
        // comes from the file and not from the running host's memory.
        using (var host = GameHost.Start(new Options { DataDir = data, Seed = 5 }, new PlatformServices()))
        {
            host.Runtime.Advance(0.5);
            host.Runtime.Preferences.SetInt("probe", 7);

            Assert.Equal(GameSetup.FirstScreen, host.Runtime.Screens.CurrentName);
            Assert.Equal(5, host.Runtime.Seed);
            Assert.Equal(Path.GetFullPath(data), host.Runtime.Platform.App.DataFolder);
            Assert.Equal("Baralla", host.Runtime.Platform.App.ProductName);
            // In a semantic version a plus sign starts the build metadata; the version shown to
            // players has to end before it.
            Assert.DoesNotContain('+', host.Runtime.Platform.App.Version);
        }
        using var again = new SqlitePreferences(Path.Combine(data, "prefs.db"));
        Assert.Equal(7, again.GetInt("probe"));
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:5757")]
    [InlineData("http://192.0.2.9:6000/", "http://192.0.2.9:6000")]
    [InlineData("https://play.example.org/baralla/", "https://play.example.org/baralla")]
    public void TheMakersServices_AreOnTheServerTheGamePlaysOn(string? server, string expected)
    {
        using var host = GameHost.Start(new Options { DataDir = _temp.File("data"), Server = server == null ? null : new Uri(server) }, new PlatformServices());
        // MakerServices is read through static members, so this host's runtime has to be the
        // current one first. The expected addresses have lost their final slash, which lets
        // "/more-games" follow with a single one, while a path such as /baralla is kept.
        host.Runtime.MakeCurrent();

        Assert.Equal(expected, MakerServices.BaseAddress);
        Assert.Equal(expected + "/more-games", MakerServices.MoreGamesAddress);
    }

    [Fact]
    public void AFaultyComponent_IsLoggedOnceWhileTheGameCarriesOn()
    {
        using var host = GameHost.Start(new Options { DataDir = _temp.File("data") }, new PlatformServices(), Register, "Faulty");

        host.Runtime.Advance(2.0);

        var ticker = host.Runtime.Scene.FindObjectOfType<Ticker>()!;
        // Two seconds at 60 frames a second make 120 updates, and 119 allows for one fewer. The
        // same run takes Faulty past its hundredth failure, which the last assertion relies on.
        Assert.True(ticker.Frames >= 119, $"the healthy component ran {ticker.Frames} frames");
        // Both texts must be on the line, so the later "has failed 100 times" summary does not add
        // to this count.
        var fullReports = _log.Lines.Count(l => l.Contains(nameof(Faulty)) && l.Contains("failed and was skipped"));
        Assert.Equal(1, fullReports);
        Assert.Contains(_log.Lines, l => l.Contains("has failed 100 times"));
    }

    [Fact]
    public void AFirstScreenThatCannotBeBuilt_LeavesAnEmptyTableInsteadOfACrash()
    {
        using var host = GameHost.Start(new Options { DataDir = _temp.File("data") }, new PlatformServices(),
            runtime => runtime.Screens.Register("Broken", _ => throw new InvalidOperationException("no table today")), "Broken");

        // The factory throws while the screen is being built, so reaching this line shows that
        // Start survived it, and advancing shows that frames still run without that screen.
        host.Runtime.Advance(0.1);

        Assert.Contains(_log.Lines, l => l.Contains("no table today"));
    }

    [Theory]
    [InlineData("ConfigGameScene", "ConfigGameScene")]
    [InlineData("NoSuchScene", "MainScene")]
    public void TheAskedFirstScreen_OpensWhenItExists(string asked, string opened)
    {
        using var host = GameHost.Start(new Options { DataDir = _temp.File("data"), Screen = asked }, new PlatformServices());

        Assert.Equal(opened, host.Runtime.Screens.CurrentName);
        // The expected value follows from the case: false for ConfigGameScene, which opens as
        // asked, and true for NoSuchScene, where MainScene opens and the log names the missing
        // screen.
        Assert.Equal(asked != opened, _log.Lines.Any(l => l.Contains($"no screen '{asked}'")));
    }

    [Fact]
    public void AnUnwritableDataFolder_FallsBackToPreferencesInMemory()
    {
        // A plain file stands where the parent folder would have to be, so "data" cannot be
        // created below it, whatever rights the user running the tests has.
        var blocker = _temp.File("file-not-folder");
        File.WriteAllText(blocker, "");

        using var host = GameHost.Start(new Options { DataDir = Path.Combine(blocker, "data") }, new PlatformServices());
        host.Runtime.Preferences.SetString("name", "Ana");

        Assert.Equal("Ana", host.Runtime.Preferences.GetString("name"));
        Assert.Contains(_log.Lines, l => l.Contains("keeps its changes in memory"));
    }

    /// <summary>
    /// Both components sit on the same node, so Ticker's count shows that an exception in one
    /// component does not cost its neighbour any updates.
    /// </summary>
    private static void Register(Runtime runtime) => runtime.Screens.Register("Faulty", _ =>
    {
        var root = new Node("Root") { Size = new Vector2(10, 10) };
        root.AddComponent<Faulty>();
        root.AddComponent<Ticker>();
        return root;
    });

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class Ticker : Component
    {
        public int Frames { get; private set; }

        protected override void Update() => Frames++;
    }
}
