using Microsoft.Build.Locator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Rename;
using Baralla.Naming;

// Applies the naming rule (NamingRule.cs) to the game, the rules and the desktop host: "list" prints every
// member that does not follow it, "apply" renames each, with every use, across the solution.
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
