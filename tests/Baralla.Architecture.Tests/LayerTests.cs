/*
 * Checks the code against the layers in ARCHITECTURE.md at two depths. The project tests load
 * built assemblies and compare their references with the projects block. The folder tests compile
 * the game's sources through SourceReferences.Scan, and Violations turns each use that does not
 * point to a lower layer into one line of text. The remaining tests feed known input through the
 * same scan and parser, so that the checks themselves are tested. The tests share the parsed
 * Layers, which they only read.
 */
using System.Reflection;

namespace Baralla.Architecture.Tests;

/// <summary>The code keeps to the layers that ARCHITECTURE.md writes down.</summary>
public sealed class LayerTests
{
    /// <summary>
    /// Read once for the class: a missing ARCHITECTURE.md or block throws in the static initializer
    /// and fails the tests here together.
    /// </summary>
    private static readonly Layers Layers = Layers.Read();

    /// <summary>
    /// Each key of the projects block becomes a test case, so a key must be an assembly name that
    /// Assembly.Load can find.
    /// </summary>
    public static TheoryData<string> Projects => new(Layers.Read().Projects.Keys);

    // The compiled assemblies say what each really references, whatever its project file lists.
    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_the_projects_below_it(string project)
    {
        var ours = Layers.Projects.Keys.ToHashSet();
        var referenced = Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name!).Where(ours.Contains);

        // The list is not transitive: with "B: A" and "C: B", a reference from C to A fails until
        // C's line names A too.
        Assert.All(referenced, name => Assert.True(Layers.Projects[project].Contains(name),
            $"{project} references {name}, which ARCHITECTURE.md does not put below it."));
    }

    /// <summary>
    /// The game's own projects are left out here because the test above judges them. The rest must
    /// start with an allowed prefix, case included.
    /// </summary>
    [Theory]
    [InlineData("Baralla.Rules", new[] { "System.", "netstandard", "mscorlib" })]
    [InlineData("Baralla.Engine", new[] { "System.", "Microsoft.Data.Sqlite", "SQLitePCLRaw", "Microsoft.Win32", "netstandard" })]
    public void The_rules_and_the_runtime_stand_on_the_platform_alone(string project, string[] allowedPrefixes)
    {
        var ours = Layers.Projects.Keys.ToHashSet();
        var foreign = Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => !ours.Contains(n) && !allowedPrefixes.Any(p => n.StartsWith(p, StringComparison.Ordinal)));

        Assert.Empty(foreign);
    }

    [Fact]
    public void The_desktop_game_references_neither_the_server_nor_the_web_framework()
    {
        // "Baralla" is the assembly built from the Baralla.Desktop project. Only its direct
        // references are listed, not those of the assemblies it uses.
        var referenced = Assembly.Load("Baralla").GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.DoesNotContain("Baralla.Server", referenced);
        Assert.DoesNotContain(referenced, n => n.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_folder_of_the_game_uses_only_the_folders_below_it()
    {
        var uses = SourceReferences.Scan(GameSources, "Baralla.Game");

        var wrong = Violations(uses, Layers).ToList();

        Assert.True(wrong.Count == 0, "Uses against the layers of ARCHITECTURE.md:\n" + string.Join("\n", wrong));
        // An empty scan has no violations and would pass the check above, so a minimum number of
        // uses is required as well.
        Assert.True(uses.Count > 100, $"only {uses.Count} uses across folders were seen: the scan is not reading the game");
    }

    /// <summary>
    /// Needed beside the test above: an unlisted folder has layer -1, below the bottom, so a use of
    /// it from a listed folder is not reported there.
    /// </summary>
    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_layers()
    {
        var folders = Directory.EnumerateFiles(GameSources, "*.cs", SearchOption.AllDirectories)
            .Select(f => SourceReferences.FolderOf(GameSources, f))
            .Where(f => f is not ("bin" or "obj"))
            .Distinct();

        Assert.All(folders, f => Assert.True(Layers.LayerOf(f) >= 0, $"ARCHITECTURE.md gives the folder \"{f}\" no layer."));
    }

    // What the test says when someone adds a use against the direction: the file, the line and the type.
    [Theory]
    [InlineData("Widgets/Upward.cs", "namespace Baralla.Widgets; static class Upward { static object Build() => Baralla.Screens.MainScreen.Build; }",
        "Widgets/Upward.cs:1 Widgets uses Screens (Baralla.Screens.MainScreen)")]
    [InlineData("Progress/Sideways.cs", "using Baralla.GameServices; namespace Baralla.Progress; static class Sideways { static void Go() => PlayGames.showAchievements(); }",
        "Progress/Sideways.cs:1 Progress uses GameServices (Baralla.GameServices.PlayGames)")]
    [InlineData("Loose.cs", "namespace Baralla; static class Loose { }", "")]
    public void A_use_against_the_direction_is_named_with_its_file_and_line(string path, string source, string expected)
    {
        // The sample is compiled together with the real game sources, so the game types it names
        // resolve; its path need not exist on disk.
        var uses = SourceReferences.Scan(GameSources, "Baralla.Game", [(path, source)]);

        // PlayGames and showAchievements on one line give two equal uses, which Distinct in
        // Violations makes one.
        var wrong = Violations(uses, Layers).Where(v => v.StartsWith(path, StringComparison.Ordinal)).ToList();

        Assert.Equal(expected.Length == 0 ? [] : [expected], wrong);
    }

    [Fact]
    public void The_layers_are_read_as_written()
    {
        var layers = Layers.Parse("""
            ```projects
            A:
            B: A
            ```
            ```folders
            Low
            Left Right
            High
            ```
            """);

        Assert.Equal(["A"], layers.Projects["B"]);
        // Nothing after the colon means an empty set, not an error.
        Assert.Empty(layers.Projects["A"]);
        Assert.Equal((0, 1, 1, 2, -1), (layers.LayerOf("Low"), layers.LayerOf("Left"), layers.LayerOf("Right"), layers.LayerOf("High"), layers.LayerOf("Elsewhere")));
    }

    private static string GameSources => Path.Combine(Layers.RepositoryRoot, "src", "Baralla.Game");

    // A folder may use a folder of a lower layer only; the files at the game's root belong to none.
    private static IEnumerable<string> Violations(IEnumerable<FolderUse> uses, Layers layers) =>
        uses.Where(u => u.FromFolder.Length > 0 && layers.LayerOf(u.FromFolder) <= layers.LayerOf(u.ToFolder))
            .Select(u => $"{u.File}:{u.Line} {u.FromFolder} uses {u.ToFolder} ({u.Type})")
            .Distinct();
}
