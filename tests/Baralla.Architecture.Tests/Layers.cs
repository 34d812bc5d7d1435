using System.Reflection;
using System.Text.RegularExpressions;

namespace Baralla.Architecture.Tests;

/// <summary>
/// The layers as ARCHITECTURE.md writes them: which project may reference which ("projects" block: a project,
/// a colon, the projects it may reference), and the folders of the game from the bottom up ("folders" block:
/// one layer a line, folders side by side on one line).
/// </summary>
public sealed partial class Layers
{
    private Layers(IReadOnlyDictionary<string, IReadOnlySet<string>> projects, IReadOnlyList<IReadOnlyList<string>> folders)
    {
        Projects = projects;
        Folders = folders;
    }

    public static string RepositoryRoot { get; } = typeof(Layers).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepositoryRoot").Value!;

    /// <summary>Each project with the projects it may reference.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> Projects { get; }

    /// <summary>The game's folders, one layer an entry, the bottom first.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Folders { get; }

    public static Layers Read() => Parse(File.ReadAllText(Path.Combine(RepositoryRoot, "ARCHITECTURE.md")));

    public static Layers Parse(string markdown)
    {
        var projects = new Dictionary<string, IReadOnlySet<string>>();
        foreach (var line in Block(markdown, "projects"))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
                throw new FormatException($"A line of the projects block has no colon: \"{line}\".");
            projects[line[..colon].Trim()] = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        }
        var folders = Block(markdown, "folders").Select(l => (IReadOnlyList<string>)l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        return new Layers(projects, folders);
    }

    /// <summary>The layer of <paramref name="folder"/>, 0 the bottom; -1 when the list does not name it.</summary>
    public int LayerOf(string folder)
    {
        for (var i = 0; i < Folders.Count; i++)
            if (Folders[i].Contains(folder))
                return i;
        return -1;
    }

    private static IEnumerable<string> Block(string markdown, string name)
    {
        var match = Regex.Match(markdown, "```" + name + @"\n(.*?)```", RegexOptions.Singleline);
        if (!match.Success)
            throw new FormatException($"ARCHITECTURE.md has no ```{name} block.");
        return match.Groups[1].Value.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0);
    }
}
