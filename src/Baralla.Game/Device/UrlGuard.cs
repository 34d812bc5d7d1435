using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Device;

/// <summary>
/// The one way out to the user's own programs. Only web pages, mail and the app stores are opened; any
/// other address (a file, a script, something that reads as an option of the opener) is logged and refused.
/// </summary>
public static class UrlGuard
{
    private static readonly HashSet<string> AllowedSchemes = new(StringComparer.OrdinalIgnoreCase)
    {
        "http", "https", "mailto", "market", "amzn", "itms-apps",
    };

    /// <summary>Hands <paramref name="url"/> to the platform's opener when it is allowed; false when refused
    /// or when the platform could not open it. When nothing opens it (no browser, no mail program), now or a
    /// moment later, a toast says so and offers to copy <paramref name="copyText"/> (the address itself unless
    /// given) to the clipboard.</summary>
    public static bool Open(string? url, string? copyText = null)
    {
        if (!IsAllowed(url))
        {
            Logs.error("Refused to open the address '" + url + "': only web, mail and store links are opened.");
            return false;
        }
        var offer = copyText ?? url!;
        var runtime = Runtime.Current;
        if (Platform.Services.Urls.Open(url!, () => runtime?.Dispatcher.Post(() => Util.ShowNotOpened(offer))))
            return true;
        Util.ShowNotOpened(offer);
        return false;
    }

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        // Escaped addresses are plain printable ASCII; anything else is not ours to pass on.
        foreach (var c in url)
            if (c <= ' ' || c >= '\u007f')
                return false;
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == url.Length - 1)
            return false;
        var scheme = url[..colon];
        if (!IsSchemeName(scheme) || !AllowedSchemes.Contains(scheme))
            return false;
        if (scheme.Equals("http", StringComparison.OrdinalIgnoreCase) || scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0 && url.AsSpan(colon).StartsWith("://");
        return true;
    }

    // A letter, then letters, digits, "+", "-" or ".".
    private static bool IsSchemeName(string s)
    {
        if (!char.IsAsciiLetter(s[0]))
            return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '+' && c != '-' && c != '.')
                return false;
        return true;
    }
}
