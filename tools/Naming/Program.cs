using Microsoft.Build.Locator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Rename;

// The naming rule: a member the design names (kept-names.txt) keeps its name; every other member of the
// game, the rules and the desktop host is in .NET casing. "list" prints what does not follow the rule,
// "apply" renames it, with every use, across the solution. Enum members stay as they are: the transcript
// and the command line write them ("cpu":"expert", --cpu expert), as do the app's settings that are read
// by their names.
if (args.Length < 2 || args[1] is not ("list" or "apply"))
{
    Console.Error.WriteLine("usage: Naming SOLUTION list|apply");
    return 2;
}
MSBuildLocator.RegisterDefaults();
var kept = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "kept-names.txt")).ToHashSet(StringComparer.Ordinal);
string[] projects = ["Baralla.Game", "Baralla.Rules", "Baralla.Desktop"];
// Read by their names from the app's settings file.
string[] namedByText = ["Baralla.Device.AppSettings"];

using var workspace = MSBuildWorkspace.Create();
var solution = await workspace.OpenSolutionAsync(args[0]);
var renames = new List<(string Project, string Id, string Name)>();
foreach (var project in solution.Projects.Where(p => projects.Contains(p.Name)))
{
    var compilation = (await project.GetCompilationAsync())!;
    foreach (var type in Types(compilation.Assembly.GlobalNamespace))
    {
        if (type.TypeKind == TypeKind.Enum || namedByText.Contains(type.ToDisplayString()) || !type.Locations.Any(l => l.IsInSource))
            continue;
        foreach (var member in type.GetMembers().Where(m => BreaksTheRule(m, type, kept)))
        {
            var name = Cased(member.Name);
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
    solution = await Renamer.RenameSymbolAsync(solution, symbol, new SymbolRenameOptions(RenameOverloads: true), Cased(symbol.Name));
}
if (!workspace.TryApplyChanges(solution))
{
    Console.Error.WriteLine("The renamed sources could not be written.");
    return 1;
}
Console.Error.WriteLine($"{renames.Count} members renamed.");
return 0;

static bool BreaksTheRule(ISymbol member, INamedTypeSymbol type, HashSet<string> kept) =>
    member is IMethodSymbol { MethodKind: MethodKind.Ordinary } or IPropertySymbol or IFieldSymbol or IEventSymbol
    && !member.IsImplicitlyDeclared
    && member.DeclaredAccessibility != Accessibility.Private
    && member.Name.Length > 0 && char.IsLower(member.Name[0])
    && !kept.Contains(member.Name)
    && !member.IsOverride
    && member is not IMethodSymbol { ExplicitInterfaceImplementations.Length: > 0 }
    // A member that implements one of another library's interfaces keeps that interface's name.
    && !type.AllInterfaces.SelectMany(i => i.GetMembers())
        .Any(im => !im.Locations.Any(l => l.IsInSource) && SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(im), member));

static string Cased(string name) => char.ToUpperInvariant(name[0]) + name[1..];

static IEnumerable<INamedTypeSymbol> Types(INamespaceSymbol ns) =>
    ns.GetTypeMembers().SelectMany(Nested).Concat(ns.GetNamespaceMembers().SelectMany(Types));

static IEnumerable<INamedTypeSymbol> Nested(INamedTypeSymbol type) => [type, .. type.GetTypeMembers().SelectMany(Nested)];
