using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Operations;

namespace Baralla.Game.Tests.I18n;

/// <summary>A tag the code asks for, and where.</summary>
internal sealed record CodeTag(string Tag, string Where);

/// <summary>
/// Finds the translation tags that the game's code asks for. The sources are compiled with Roslyn and every
/// call to a method that takes a tag (<see cref="TagParameters"/>) and every assignment to a label's tag
/// field contribute the constant texts that reach them: literals, constants, and each branch of a
/// conditional or element of a collection. Being semantic, it follows named and positional arguments,
/// constants declared elsewhere and calls split over lines. A tag that only arrives through a variable is
/// not constant and is not seen.
/// </summary>
internal static class CodeTagScanner
{
    /// <summary>The methods that take a translation tag, by type and name, with the parameter that holds it.
    /// A new helper that passes a tag on to the table belongs here.</summary>
    public static readonly IReadOnlyDictionary<string, string> TagParameters = new Dictionary<string, string>
    {
        ["Baralla.I18n.Idioma.getText"] = "tag",
        ["Baralla.I18n.Idioma.getTextUp"] = "tag",
        ["Baralla.I18n.TextScript.setTagName"] = "tagN",
        ["Baralla.I18n.TextScript.getText"] = "tag",
        ["Baralla.I18n.TextScriptNew.getText"] = "tag",
        ["Baralla.I18n.TextToSpeechMirot.readTraduccion"] = "txt",
        ["Baralla.Kit.Ui.Text"] = "tag",
        ["Baralla.Kit.Ui.Button"] = "tag",
        ["Baralla.Kit.Ui.Toggle"] = "tag",
        ["Baralla.Kit.Ui.TextField"] = "placeholderTag",
        ["Baralla.Dialogs.DialogFrame.Button"] = "tag",
    };

    /// <summary>Fields whose value is a tag or a list of tags.</summary>
    public static readonly IReadOnlySet<string> TagFields = new HashSet<string>
    {
        "Baralla.I18n.TextScript.tagName",
        "Baralla.I18n.TextScriptNew.tagsName",
    };

    private static readonly HashSet<string> MethodNames = TagParameters.Keys.Select(k => k[(k.LastIndexOf('.') + 1)..]).ToHashSet();

    public sealed record Result(IReadOnlyList<CodeTag> Tags, IReadOnlyList<string> Unresolved, int FilesRead);

    public static Result Scan(string sourceFolder)
    {
        var files = Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(p => !IsBuildOutput(sourceFolder, p))
            .Order(StringComparer.Ordinal)
            .ToList();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(p => CSharpSyntaxTree.ParseText(File.ReadAllText(p), parse, p)).ToList();
        // The project's implicit usings, which the build writes into obj/.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;" +
            " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", parse));
        var compilation = CSharpCompilation.Create("TagScan", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var tags = new List<CodeTag>();
        var unresolved = new List<string>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                switch (node)
                {
                    case InvocationExpressionSyntax call:
                        ReadCall(model, call, tags, unresolved);
                        break;
                    case AssignmentExpressionSyntax assignment:
                        ReadAssignment(model, assignment, tags);
                        break;
                }
            }
        }
        return new Result(tags, unresolved, files.Count);
    }

    private static void ReadCall(SemanticModel model, InvocationExpressionSyntax call, List<CodeTag> tags, List<string> unresolved)
    {
        var name = call.Expression switch
        {
            MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
            IdentifierNameSyntax i => i.Identifier.Text,
            _ => null,
        };
        if (name == null || !MethodNames.Contains(name))
            return;
        if (model.GetOperation(call) is not IInvocationOperation op)
        {
            unresolved.Add(Where(call));
            return;
        }
        var method = op.TargetMethod;
        var key = method.ContainingType.ToDisplayString() + "." + method.Name;
        if (!TagParameters.TryGetValue(key, out var parameter))
            return;
        foreach (var argument in op.Arguments)
            if (argument.Parameter?.Name == parameter && argument.ArgumentKind == ArgumentKind.Explicit)
                foreach (var tag in Constants(argument.Value))
                    tags.Add(new CodeTag(tag, Where(argument.Syntax)));
    }

    private static void ReadAssignment(SemanticModel model, AssignmentExpressionSyntax assignment, List<CodeTag> tags)
    {
        if (model.GetOperation(assignment) is not ISimpleAssignmentOperation op)
            return;
        ISymbol? member = op.Target switch
        {
            IFieldReferenceOperation f => f.Field,
            IPropertyReferenceOperation p => p.Property,
            _ => null,
        };
        if (member == null || !TagFields.Contains(member.ContainingType.ToDisplayString() + "." + member.Name))
            return;
        foreach (var tag in Constants(op.Value))
            tags.Add(new CodeTag(tag, Where(assignment)));
    }

    /// <summary>The constant texts a value can take; a non-constant part gives nothing.</summary>
    private static IEnumerable<string> Constants(IOperation value)
    {
        if (value.ConstantValue is { HasValue: true, Value: string text })
        {
            yield return text;
            yield break;
        }
        IEnumerable<IOperation> parts = value switch
        {
            IConversionOperation c => [c.Operand],
            IConditionalOperation c => c.WhenFalse == null ? [c.WhenTrue] : [c.WhenTrue, c.WhenFalse],
            ICoalesceOperation c => [c.Value, c.WhenNull],
            ISwitchExpressionOperation s => s.Arms.Select(a => a.Value),
            ICollectionExpressionOperation c => c.Elements,
            IArrayCreationOperation a when a.Initializer != null => a.Initializer.ElementValues,
            IObjectCreationOperation o when o.Initializer != null => o.Initializer.Initializers
                .OfType<IInvocationOperation>().SelectMany(add => add.Arguments.Select(x => x.Value)),
            _ => [],
        };
        foreach (var part in parts)
            foreach (var tag in Constants(part))
                yield return tag;
    }

    private static IEnumerable<MetadataReference> References()
    {
        var platform = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        // The game itself comes from its sources; its compiled copy would clash with them.
        return platform
            .Where(p => p.Length > 0 && !Path.GetFileName(p).Equals("Baralla.Game.dll", StringComparison.OrdinalIgnoreCase))
            .Select(p => MetadataReference.CreateFromFile(p));
    }

    private static bool IsBuildOutput(string root, string path)
    {
        var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
        return relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal);
    }

    private static string Where(SyntaxNode node)
    {
        var span = node.GetLocation().GetLineSpan();
        return $"{Path.GetFileName(span.Path)}:{span.StartLinePosition.Line + 1}";
    }
}
