using Microsoft.CodeAnalysis;

namespace Baralla.Naming;

/// <summary>
/// The naming rule of ARCHITECTURE.md as code, shared by the tool that applies it and the test that keeps it:
/// a member the design names keeps its name (kept-names.txt); every other member is in .NET casing. Enum
/// members are written by the transcript and the command line as they are, and the app's settings are read by
/// their names, so both keep theirs; so do members that implement another library's interface, overrides and
/// indexers.
/// </summary>
public static class NamingRule
{
    /// <summary>Types whose members are read by their names from the app's settings file.</summary>
    public static readonly IReadOnlySet<string> NamedByText = new HashSet<string> { "Baralla.Device.AppSettings" };

    public static IEnumerable<INamedTypeSymbol> TypesToName(IAssemblySymbol assembly) =>
        Types(assembly.GlobalNamespace).Where(t => t.TypeKind != TypeKind.Enum && !NamedByText.Contains(t.ToDisplayString()) && t.Locations.Any(l => l.IsInSource));

    public static bool Breaks(ISymbol member, INamedTypeSymbol type, IReadOnlySet<string> kept) =>
        member is IMethodSymbol { MethodKind: MethodKind.Ordinary } or IPropertySymbol { IsIndexer: false } or IFieldSymbol or IEventSymbol
        && !member.IsImplicitlyDeclared
        && member.Locations.Any(l => l.IsInSource)
        && member.DeclaredAccessibility != Accessibility.Private
        && member.Name.Length > 0 && char.IsLower(member.Name[0])
        && !kept.Contains(member.Name)
        && !member.IsOverride
        && member is not IMethodSymbol { ExplicitInterfaceImplementations.Length: > 0 }
        && !type.AllInterfaces.SelectMany(i => i.GetMembers())
            .Any(im => !im.Locations.Any(l => l.IsInSource) && SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(im), member));

    /// <summary>The name the rule gives a member: its first letter in upper case.</summary>
    public static string Cased(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    private static IEnumerable<INamedTypeSymbol> Types(INamespaceSymbol ns) =>
        ns.GetTypeMembers().SelectMany(Nested).Concat(ns.GetNamespaceMembers().SelectMany(Types));

    private static IEnumerable<INamedTypeSymbol> Nested(INamedTypeSymbol type) => [type, .. type.GetTypeMembers().SelectMany(Nested)];
}
