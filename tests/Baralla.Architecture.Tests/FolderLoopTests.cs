namespace Baralla.Architecture.Tests;

/// <summary>The folders of the other projects have no written order, but they use each other in no loop
/// either: a folder can be read, and changed, with only the ones it uses in mind. (The engine's and the
/// server's folders still do; ARCHITECTURE.md says so.)</summary>
public sealed class FolderLoopTests
{
    [Theory]
    [InlineData("Baralla.Rules", "Baralla.Rules")]
    [InlineData("Baralla.Online.Wire", "Baralla.Online.Wire")]
    [InlineData("Baralla.Desktop", "Baralla")]
    public void The_folders_of_a_project_use_each_other_in_no_loop(string project, string assembly)
    {
        var uses = SourceReferences.Scan(Path.Combine(Layers.RepositoryRoot, "src", project), assembly)
            .Where(u => u.FromFolder.Length > 0 && u.ToFolder.Length > 0)
            .ToList();

        var loop = FolderGraph.FindLoop(uses.Select(u => (u.FromFolder, u.ToFolder)));

        Assert.True(loop == null, $"The folders of {project} use each other in a loop: {string.Join(" -> ", loop ?? [])}\n" +
            string.Join("\n", (loop ?? []).Zip((loop ?? []).Skip(1)).Select(step =>
                uses.First(u => u.FromFolder == step.First && u.ToFolder == step.Second)).Select(u => $"{u.File}:{u.Line} {u.FromFolder} uses {u.ToFolder} ({u.Type})")));
    }

    [Theory]
    [InlineData("A>B B>C", "")]
    [InlineData("A>B B>C C>A", "A B C A")]
    [InlineData("A>B B>A C>A", "A B A")]
    [InlineData("A>B A>C B>D C>D", "")]
    public void A_loop_is_found_and_named_from_where_it_starts(string edges, string expected)
    {
        var graph = edges.Split(' ').Select(e => (e[..1], e[2..]));

        var loop = FolderGraph.FindLoop(graph);

        Assert.Equal(expected, string.Join(' ', loop ?? []));
    }
}

/// <summary>Loops in a graph of folders that use folders.</summary>
public static class FolderGraph
{
    /// <summary>One loop, as the folders along it with the first again at the end; null when there is none.
    /// Folders are visited in name order, so the same graph always gives the same loop.</summary>
    public static IReadOnlyList<string>? FindLoop(IEnumerable<(string From, string To)> edges)
    {
        var next = edges.Where(e => e.From != e.To).GroupBy(e => e.From)
            .ToDictionary(g => g.Key, g => g.Select(e => e.To).Distinct().Order(StringComparer.Ordinal).ToList());
        var done = new HashSet<string>();
        var path = new List<string>();
        var onPath = new HashSet<string>();

        IReadOnlyList<string>? Visit(string folder)
        {
            if (onPath.Contains(folder))
                return [.. path.Skip(path.IndexOf(folder)), folder];
            if (!done.Add(folder))
                return null;
            path.Add(folder);
            onPath.Add(folder);
            foreach (var to in next.GetValueOrDefault(folder) ?? [])
            {
                if (Visit(to) is { } loop)
                    return loop;
            }
            path.RemoveAt(path.Count - 1);
            onPath.Remove(folder);
            return null;
        }

        foreach (var folder in next.Keys.Order(StringComparer.Ordinal))
        {
            if (Visit(folder) is { } loop)
                return loop;
        }
        return null;
    }
}
