namespace Baralla.Diagnostics;

/// <summary>Writes log lines to the console: information to standard output, the rest to standard error.
/// A terminal shows the colour tags as colours; redirected output gets the text without them.</summary>
internal static class ConsoleLogSink
{
    private const string Reset = "\u001b[0m";

    private static readonly (string Tag, string Ansi)[] Colours =
    [
        ("<color=orange>", "\u001b[38;5;208m"),
        ("<color=red>", "\u001b[31m"),
    ];

    public static void Write(LogLevel level, string text)
    {
        var toError = level != LogLevel.Info;
        var redirected = toError ? Console.IsErrorRedirected : Console.IsOutputRedirected;
        var line = Render(text, ansi: !redirected);
        if (toError)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }

    internal static string Render(string text, bool ansi)
    {
        foreach (var (tag, code) in Colours)
            text = text.Replace(tag, ansi ? code : "", StringComparison.Ordinal);
        return text.Replace("</color>", ansi ? Reset : "", StringComparison.Ordinal);
    }
}
