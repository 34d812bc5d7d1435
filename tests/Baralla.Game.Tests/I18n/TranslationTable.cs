namespace Baralla.Game.Tests.I18n;

/// <summary>The bundled translation table read as plain fields, to check the file itself.</summary>
internal sealed class TranslationTable
{
    public static readonly string[] LanguageColumns = ["en", "es", "ca", "fr", "it", "de", "pt", "ru", "hu", "ro", "pl", "nl", "th", "no"];

    private TranslationTable(string[] header, List<(int Line, string[] Fields)> rows)
    {
        Header = header;
        Rows = rows;
    }

    public string[] Header { get; }

    /// <summary>Every line after the header with its 1-based line number.</summary>
    public List<(int Line, string[] Fields)> Rows { get; }

    public static TranslationTable Load(string path)
    {
        var lines = File.ReadAllText(path).Split('\n');
        var rows = new List<(int, string[])>();
        for (var i = 1; i < lines.Length; i++)
        {
            // The file ends with a line feed, which leaves one empty piece.
            if (i == lines.Length - 1 && lines[i].Length == 0)
                break;
            rows.Add((i + 1, lines[i].Split('\t')));
        }
        return new TranslationTable(lines[0].Split('\t'), rows);
    }

    public Dictionary<string, string[]> ByTag() => Rows.ToDictionary(r => r.Fields[0], r => r.Fields);
}
