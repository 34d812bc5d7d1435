/*
 * Finds the checkout through the RepositoryRoot metadata attribute stored in the test assembly and
 * derives the other paths from it; without that attribute First throws on first use.
 */
using System.Reflection;

namespace Baralla.Game.Tests;

/// <summary>Folders of the checkout the tests were built from.</summary>
internal static class RepositoryPaths
{
    public static string Root { get; } = typeof(RepositoryPaths).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepositoryRoot").Value!;

    public static string GameSources => Path.Combine(Root, "src", "Baralla.Game");

    public static string TranslationTable => Path.Combine(GameSources, "Resources", "string.tsv");
}
