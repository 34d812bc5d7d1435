using Microsoft.Build.Locator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Rename;
using Baralla.Naming;

// Applies the naming rule (NamingRule.cs) to the game, the rules and the desktop host: "list" prints every
// member that does not follow it, "apply" renames each, with every use, across the solution. Before renaming,
// "apply" first brings code written against the old names up to date (a branch merged with main): every use
// of a member that is no longer there, whose name with a capital is, takes the capital.
if (args.Length < 2 || args[1] is not ("list" or "apply"))
{
    Console.Error.WriteLine("usage: Naming SOLUTION list|apply");
    return 2;
}
MSBuildLocator.RegisterDefaults();
var kept = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "kept-names.txt")).ToHashSet(StringComparer.Ordinal);
string[] projects = ["Baralla.Game", "Baralla.Rules", "Baralla.Desktop"];

using var workspace = MSBuildWorkspace.Create();
var solution = await workspace.OpenSolutionAsync(args[0]);
if (args[1] == "apply")
    solution = await UseTheNewNames(solution);
var renames = new List<(string Project, string Id, string Name)>();
foreach (var project in solution.Projects.Where(p => projects.Contains(p.Name)))
{
    var compilation = (await project.GetCompilationAsync())!;
    foreach (var type in NamingRule.TypesToName(compilation.Assembly))
    {
        foreach (var member in type.GetMembers().Where(m => NamingRule.Breaks(m, type, kept)))
        {
            var name = NamingRule.Cased(member.Name);
            if (type.GetMembers(name).Any() || type.Name == name)
            {
                Console.Error.WriteLine($"{type.ToDisplayString()}.{member.Name}: {name} is taken; rename it by hand");
                continue;
            }
            renames.Add((project.Name, member.GetDocumentationCommentId()!, $"{type.ToDisplayString()}.{member.Name}"));
        }
    }
}
renames = renames.DistinctBy(r => r.Id).ToList();
foreach (var r in renames)
    Console.WriteLine(r.Name);
if (args[1] == "list")
    return renames.Count == 0 ? 0 : 1;

foreach (var r in renames)
{
    var compilation = (await solution.Projects.First(p => p.Name == r.Project).GetCompilationAsync())!;
    if (DocumentationCommentId.GetFirstSymbolForDeclarationId(r.Id, compilation) is not { } symbol)
    {
        Console.Error.WriteLine($"{r.Name} is no longer there");
        continue;
    }
    try
    {
        solution = await Renamer.RenameSymbolAsync(solution, symbol, new SymbolRenameOptions(RenameOverloads: true), NamingRule.Cased(symbol.Name));
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine($"{r.Name} could not be renamed ({e.Message}); rename it by hand");
    }
}
if (!workspace.TryApplyChanges(solution))
{
    Console.Error.WriteLine("The renamed sources could not be written.");
    return 1;
}
Console.Error.WriteLine($"{renames.Count} members renamed.");
return 0;

// Missing members (CS0103, CS0117, CS1061) whose name, capitalised, a member of our sources has: the use
// takes the capital. Repeated, since one fix can reveal the next (a chain of member accesses).
static async Task<Solution> UseTheNewNames(Solution solution)
{
    string[] missing = ["CS0103", "CS0117", "CS1061"];
    for (var round = 0; round < 10; round++)
    {
        var fixedSome = false;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var project in solution.Projects)
            if (await project.GetCompilationAsync() is { } c)
                foreach (var type in NamingRule.TypesToName(c.Assembly))
                    foreach (var member in type.GetMembers())
                        names.Add(member.Name);
        foreach (var project in solution.Projects)
        {
            var compilation = await project.GetCompilationAsync();
            if (compilation == null)
                continue;
            var byTree = compilation.GetDiagnostics().Where(d => missing.Contains(d.Id) && d.Location.IsInSource).GroupBy(d => d.Location.SourceTree!);
            foreach (var group in byTree)
            {
                var document = solution.GetDocument(group.Key);
                if (document == null)
                    continue;
                var text = await document.GetTextAsync();
                var root = await group.Key.GetRootAsync();
                var changes = new List<Microsoft.CodeAnalysis.Text.TextChange>();
                foreach (var diagnostic in group)
                {
                    var token = root.FindToken(diagnostic.Location.SourceSpan.Start);
                    var node = token.Parent;
                    // The name of a member access is its last part; the diagnostic points at the whole.
                    var name = node is Microsoft.CodeAnalysis.CSharp.Syntax.MemberAccessExpressionSyntax access ? access.Name.Identifier
                        : diagnostic.Location.SourceTree!.GetRoot().FindNode(diagnostic.Location.SourceSpan) switch
                        {
                            Microsoft.CodeAnalysis.CSharp.Syntax.MemberAccessExpressionSyntax a => a.Name.Identifier,
                            Microsoft.CodeAnalysis.CSharp.Syntax.MemberBindingExpressionSyntax b => b.Name.Identifier,
                            Microsoft.CodeAnalysis.CSharp.Syntax.SimpleNameSyntax n => n.Identifier,
                            _ => token,
                        };
                    if (name.Text.Length == 0 || !char.IsLower(name.Text[0]) || !names.Contains(NamingRule.Cased(name.Text)))
                        continue;
                    changes.Add(new Microsoft.CodeAnalysis.Text.TextChange(name.Span, NamingRule.Cased(name.Text)));
                }
                if (changes.Count == 0)
                    continue;
                solution = solution.WithDocumentText(document.Id, text.WithChanges(changes.DistinctBy(c => c.Span)));
                fixedSome = true;
            }
        }
        if (!fixedSome)
            break;
    }
    return solution;
}
