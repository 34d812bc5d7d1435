using System.Text;

namespace Baralla.Server.Match.Limits;

/// <summary>Text a client chose, made safe for one log line: printable ASCII stays, everything else (line
/// breaks, terminal escapes, bidirectional overrides, any other non-ASCII) is written as \uXXXX, and it is cut
/// short, so no client can forge, hide or stretch a line.</summary>
internal static class LogText
{
    public const int MaxLength = 64;

    public static string Safe(string? text, int max = MaxLength)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            if (c is >= ' ' and <= '~' && c != '\\')
                sb.Append(c);
            else if (c == '\\')
                sb.Append(@"\\");
            else
                sb.Append(@"\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
