using System.Globalization;
using System.Text;

namespace Baralla.Server.Match;

/// <summary>What the service accepts as a nickname, a room name or an identifier.</summary>
internal static class MatchNames
{
    /// <summary>A nickname with control characters removed and cut to <paramref name="max"/> characters
    /// (never inside a character made of several code units). An empty nickname is allowed.</summary>
    public static string Nickname(string? text, int max) => Clip(Clean(text).Trim(), max).TrimEnd();

    /// <summary>The room name as given, or null when it is empty, too long or holds control characters.</summary>
    public static string? RoomName(string? text, int max)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > max || text.Any(char.IsControl))
            return null;
        return text;
    }

    /// <summary>True for an identifier of 1 to <paramref name="max"/> characters without control characters.</summary>
    public static bool IsIdentifier(string? text, int max) =>
        !string.IsNullOrEmpty(text) && text.Length <= max && !text.Any(char.IsControl);

    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
                sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Clip(string text, int max)
    {
        if (text.Length <= max)
            return text;
        var e = StringInfo.GetTextElementEnumerator(text);
        var end = 0;
        while (e.MoveNext() && e.ElementIndex + ((string)e.Current).Length <= max)
            end = e.ElementIndex + ((string)e.Current).Length;
        return text[..end];
    }
}
