using System.Collections;
using System.Text;
using Baralla.Engine;

namespace Baralla.Diagnostics;

/// <summary>
/// The console log. Information, debug lines and lists are written only while <see cref="isDebug"/> is on;
/// warnings, errors and exceptions always are, since they tell of something that went wrong (a damaged
/// file, a store that does not save, a service that failed). Warnings and errors carry the colour tags
/// "&lt;color=orange&gt;" and "&lt;color=red&gt;"; the sink decides how a tag is shown.
/// </summary>
public static class Logs
{
    private const string Rule = "-----------------";

    /// <summary>The one switch of all debug logging; the start-up component sets it.</summary>
    public static bool isDebug = true;

    /// <summary>Where lines go: the console by default, a list in tests.</summary>
    public static Action<LogLevel, string> Sink = ConsoleLogSink.Write;

    public static void info(string txt) => write(LogLevel.Info, txt);

    public static void debug(string txt) => write(LogLevel.Info, txt);

    public static void warn(string txt) => Sink(LogLevel.Warning, "<color=orange>" + txt + "</color>");

    public static void error(string txt) => Sink(LogLevel.Error, "<color=red>" + txt + "</color>");

    /// <summary>The exception with its stack, and the name of what it happened to.</summary>
    public static void exception(Exception e, object? context)
    {
        var text = e.ToString();
        var name = contextName(context);
        if (name != null)
            text += "\nContext: " + name;
        Sink(LogLevel.Exception, text);
    }

    public static void logList(IEnumerable list)
    {
        if (!isDebug)
            return;
        var items = new List<string>();
        foreach (var item in list)
            items.Add(item?.ToString() ?? "");
        write(LogLevel.Info, listText(items));
    }

    public static void logList(string[] list) => logList((IEnumerable)list);

    private static void write(LogLevel level, string text)
    {
        if (isDebug)
            Sink(level, text);
    }

    private static string listText(List<string> items)
    {
        var sb = new StringBuilder();
        sb.Append(Rule).Append("\nCount items: ").Append(items.Count).Append('\n');
        foreach (var item in items)
            sb.Append(item).Append('\n');
        return sb.Append(Rule).ToString();
    }

    private static string? contextName(object? context) => context switch
    {
        null => null,
        Node n => n.Name,
        Component c => c.Node?.Name ?? c.GetType().Name,
        _ => context.ToString(),
    };
}
