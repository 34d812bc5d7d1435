using Baralla.Engine;
using Baralla.I18n;

namespace Baralla.Game.Tests.I18n;

/// <summary>
/// A fresh runtime (empty store, empty translation map) whose translation table is the given text, or none.
/// Disposing puts the game's own table back.
/// </summary>
internal sealed class TranslationGame : IDisposable
{
    private readonly Func<string?> _previousReader;

    public TranslationGame(string? table = null, PlatformServices? platform = null)
    {
        _previousReader = Idioma.ResourceReader;
        Table = table;
        Idioma.ResourceReader = () =>
        {
            TableReads++;
            return Table;
        };
        Runtime = new Runtime(new MemoryPreferences(), platform);
    }

    public Runtime Runtime { get; }

    public IPreferences Preferences => Runtime.Preferences;

    /// <summary>What the next load of the table finds.</summary>
    public string? Table { get; set; }

    public int TableReads { get; private set; }

    /// <summary>Lines joined by line feeds, fields by TABs written as '|'.</summary>
    public static string Tsv(params string[] lines) => string.Join('\n', lines).Replace('|', '\t');

    /// <summary>Puts a tree on the scene, as a screen does.</summary>
    public Node Show(Node root)
    {
        Runtime.Scene.AddRoot(root);
        return root;
    }

    public void Dispose() => Idioma.ResourceReader = _previousReader;
}
