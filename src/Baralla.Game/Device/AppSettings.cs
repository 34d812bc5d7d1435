using System.Text.Json;
using Baralla.Diagnostics;

namespace Baralla.Device;

/// <summary>
/// Addresses the game sends people to: support mail and store pages. They are configuration, read once from
/// "Resources/app-settings.json" beside the game (an object of texts named as the properties below); an
/// entry that is missing, or is not a safe address of its kind, keeps its default, logged. The defaults are
/// placeholders of our own on reserved example domains until the game is published.
/// </summary>
public static class AppSettings
{
    public const string FileName = "app-settings.json";

    private static readonly Lock Loading = new();
    private static Dictionary<string, string>? s_values;

    /// <summary>Reads the settings file; null when there is none. Tests put their own here.</summary>
    public static Func<string?> Reader { get; set; } = ReadBundledFile;

    /// <summary>Where "send a bug report" mails go.</summary>
    public static string supportMail => Mail(nameof(supportMail), "support@baralla.example");

    /// <summary>Web address of the Android store; the download link adds "/store/apps/details?id=".</summary>
    public static string androidStoreWeb => Web(nameof(androidStoreWeb), "https://play.store.example");

    /// <summary>Web address of the iOS store; the download link adds "/app/id" and the store id.</summary>
    public static string iosStoreWeb => Web(nameof(iosStoreWeb), "https://apps.store.example");

    /// <summary>Host of the iOS store's app links ("itms-apps://" + host + "/app/id" + id).</summary>
    public static string iosStoreLinkHost => Text(nameof(iosStoreLinkHost), "apps.store.example", IsHostName);

    /// <summary>The game's numeric id in the iOS store.</summary>
    public static string iosStoreId => Text(nameof(iosStoreId), "1000000001", s => s.Length > 0 && s.All(char.IsAsciiDigit));

    /// <summary>The Android store's search for every game of the maker, for the Android app.</summary>
    public static string androidMakerSearch => Text(nameof(androidMakerSearch), "market://search?q=pub:Baralla%20Games", UrlGuard.IsAllowed);

    /// <summary>The same page on the web, which a desktop can open.</summary>
    public static string androidMakerWeb => Web(nameof(androidMakerWeb), "https://play.store.example/store/apps/developer?id=Baralla%20Games");

    /// <summary>The maker's page in the iOS store.</summary>
    public static string iosMakerPage => Web(nameof(iosMakerPage), "https://apps.store.example/developer/baralla-games/id1000000000");

    /// <summary>Reads the file again (tests, after changing <see cref="Reader"/>).</summary>
    public static void Reload()
    {
        lock (Loading)
            s_values = null;
    }

    private static string Web(string key, string fallback) =>
        Text(key, fallback, v => v.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && UrlGuard.IsAllowed(v));

    private static string Mail(string key, string fallback) =>
        Text(key, fallback, v => v.Count(c => c == '@') == 1 && UrlGuard.IsAllowed("mailto:" + v) && v.IndexOfAny(['?', '&', '/', ':']) < 0);

    private static bool IsHostName(string v) =>
        v.Length > 0 && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-') && Uri.CheckHostName(v) == UriHostNameType.Dns;

    private static string Text(string key, string fallback, Func<string, bool> valid)
    {
        if (!Values().TryGetValue(key, out var value))
            return fallback;
        if (valid(value))
            return value;
        Logs.error($"The setting '{key}' in {FileName} is not a valid address ('{value}'); '{fallback}' is used.");
        return fallback;
    }

    private static Dictionary<string, string> Values()
    {
        lock (Loading)
            return s_values ??= Parse(Reader());
    }

    private static Dictionary<string, string> Parse(string? json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json == null)
            return values;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold an object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                    values[entry.Name] = entry.Value.GetString()!;
                else
                    Logs.error($"The setting '{entry.Name}' in {FileName} is not a text; its default is used.");
            }
        }
        catch (JsonException e)
        {
            Logs.error($"The settings file {FileName} cannot be read ({e.Message}); every setting keeps its default.");
            values.Clear();
        }
        return values;
    }

    private static string? ReadBundledFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", FileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logs.error($"The settings file '{path}' cannot be read ({e.Message}); every setting keeps its default.");
            return null;
        }
    }
}
