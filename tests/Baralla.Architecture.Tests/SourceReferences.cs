using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Baralla.Architecture.Tests;

/// <summary>One use in a source file of a type declared in another folder of the same project.</summary>
public sealed record FolderUse(string File, int Line, string FromFolder, string ToFolder, string Type);

/// <summary>
/// Which folder of a project each of its source files uses. The project's sources are compiled with Roslyn
/// against the assemblies it references, and every name in a file that stands for a type, or for a member of
/// one, counts as a use of the folder that type is declared in. Being semantic it sees fully qualified names,
/// static members and extension methods as well as usings, and nothing that only looks alike.
/// </summary>
public static class SourceReferences
{
    /// <summary>The uses across folders in the project at <paramref name="projectFolder"/>, compiled as
    /// <paramref name="assemblyName"/> (whose built copy is left out of the references); <paramref name="extra"/>
    /// adds sources by (path, text), for a test that shows what a use against the direction looks like.</summary>
    public static IReadOnlyList<FolderUse> Scan(string projectFolder, string assemblyName, IEnumerable<(string Path, string Text)>? extra = null)
    {
        var compilation = Compile(projectFolder, assemblyName, extra);
        var uses = new List<FolderUse>();
        foreach (var tree in compilation.SyntaxTrees.Where(t => t.FilePath.Length > 0))
        {
            var from = FolderOf(projectFolder, tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (TypeOf(model.GetSymbolInfo(name).Symbol) is not { } type)
                    continue;
                foreach (var declared in type.Locations.Where(l => l.IsInSource && l.SourceTree?.FilePath is { Length: > 0 }))
                {
                    var to = FolderOf(projectFolder, declared.SourceTree!.FilePath);
                    if (to != from)
                        uses.Add(new FolderUse(Relative(projectFolder, tree.FilePath), name.GetLocation().GetLineSpan().StartLinePosition.Line + 1,
                            from, to, type.ToDisplayString()));
                    break;
                }
            }
        }
        return uses;
    }

    /// <summary>The project's sources compiled, as its build compiles them, against what it references.</summary>
    public static CSharpCompilation Compile(string projectFolder, string assemblyName, IEnumerable<(string Path, string Text)>? extra = null)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(p => !IsBuildOutput(projectFolder, p))
            .Order(StringComparer.Ordinal)
            .Select(p => CSharpSyntaxTree.ParseText(File.ReadAllText(p), parse, p))
            .Concat((extra ?? []).Select(e => CSharpSyntaxTree.ParseText(e.Text, parse, Path.Combine(projectFolder, e.Path))))
            .ToList();
        // The SDK's implicit usings, which the build writes into obj/.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;" +
            " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", parse));
        return CSharpCompilation.Create(assemblyName, trees, References(assemblyName),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    /// <summary>The first folder under the project of a source file; "" for a file at the project's root.</summary>
    public static string FolderOf(string projectFolder, string file)
    {
        var relative = Relative(projectFolder, file);
        var slash = relative.IndexOf('/');
        return slash < 0 ? "" : relative[..slash];
    }

    // A type named, or the type that declares the member named; generic arguments and arrays count for what they hold.
    private static INamedTypeSymbol? TypeOf(ISymbol? symbol) => symbol switch
    {
        INamedTypeSymbol { IsImplicitlyDeclared: false } type => type.OriginalDefinition,
        IArrayTypeSymbol array => TypeOf(array.ElementType),
        IMethodSymbol { MethodKind: MethodKind.ReducedExtension } extension => extension.ReducedFrom?.ContainingType,
        IMethodSymbol or IFieldSymbol or IPropertySymbol or IEventSymbol => symbol.ContainingType?.OriginalDefinition,
        _ => null,
    };

    public static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    private static IEnumerable<MetadataReference> References(string assemblyName)
    {
        var platform = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        return platform
            .Where(p => p.Length > 0 && !Path.GetFileNameWithoutExtension(p).Equals(assemblyName, StringComparison.OrdinalIgnoreCase))
            .Select(p => MetadataReference.CreateFromFile(p));
    }

    private static bool IsBuildOutput(string root, string path)
    {
        var relative = Relative(root, path);
        return relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal);
    }
}
