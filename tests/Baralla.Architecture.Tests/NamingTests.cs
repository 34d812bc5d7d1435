/*
 * Compiles a project's sources with SourceReferences.Compile and asks NamingRule which members
 * break the casing rule. Breaking does this for both tests: one expects no finding in the real
 * sources, the other adds a source with a known offender and checks the reported text.
 */
using Baralla.Naming;

namespace Baralla.Architecture.Tests;

/// <summary>
/// The game, the rules and the desktop host keep to one naming rule (<see cref="NamingRule"/>, the same code as
/// the tool's): `dotnet run --project tools/Naming -- Baralla.sln apply` renames whatever this test finds.
/// </summary>
public sealed class NamingTests
{
    /// <summary>
    /// One name a line, compared by exact case, since case is what the rule is about.
    /// </summary>
    private static readonly HashSet<string> Kept = File.ReadAllLines(Path.Combine(Layers.RepositoryRoot, "tools", "Naming", "kept-names.txt"))
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The assembly name is given apart from the folder because they differ for the desktop host,
    /// and Compile leaves the built assembly of that name out of the references.
    /// </summary>
    [Theory]
    [InlineData("Baralla.Game", "Baralla.Game")]
    [InlineData("Baralla.Rules", "Baralla.Rules")]
    [InlineData("Baralla.Desktop", "Baralla")]
    public void Members_the_design_does_not_name_are_in_dotnet_casing(string project, string assembly)
    {
        var folder = Path.Combine(Layers.RepositoryRoot, "src", project);

        var wrong = Breaking(folder, assembly).ToList();

        Assert.True(wrong.Count == 0, "Not in .NET casing and not a name of the design:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void A_new_lower_case_member_is_named_with_its_file_and_line()
    {
        var folder = Path.Combine(Layers.RepositoryRoot, "src", "Baralla.Rules");

        // trickCount stands on the fourth line of the sample. The exact match also demands that
        // getValor passes and that the real Baralla.Rules sources add no finding.
        var wrong = Breaking(folder, "Baralla.Rules", [("Extra/Odd.cs", "namespace Baralla.Rules;\npublic static class Odd\n{\n    public static int trickCount() => 0;\n    public static int getValor() => 0;\n}\n")]).ToList();

        Assert.Equal(["Extra/Odd.cs:4 Baralla.Rules.Odd.trickCount"], wrong);
    }

    private static IEnumerable<string> Breaking(string folder, string assembly, IEnumerable<(string, string)>? extra = null)
    {
        var compilation = SourceReferences.Compile(folder, assembly, extra);
        foreach (var type in NamingRule.TypesToName(compilation.Assembly))
        {
            foreach (var member in type.GetMembers().Where(m => NamingRule.Breaks(m, type, Kept)))
            {
                // First throws when a reported member has no location in source.
                var at = member.Locations.First(l => l.IsInSource);
                yield return $"{SourceReferences.Relative(folder, at.SourceTree!.FilePath)}:{at.GetLineSpan().StartLinePosition.Line + 1} {type.ToDisplayString()}.{member.Name}";
            }
        }
    }
}
