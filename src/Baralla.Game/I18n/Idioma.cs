using System.Globalization;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.I18n;

/// <summary>
/// The interface language and its texts. Every text the player reads is looked up by a tag in the
/// tab-separated table "string" (Resources/string.tsv): a header of language codes, then one line per
/// tag with its text in each language. The column of the stored language is loaded into one map that
/// is never cleared, so a tag missing from a new column keeps its earlier text.
/// </summary>
public sealed class Idioma : Component
{
    public const string ENGLISH = "en";
    public const string FRENCH = "fr";
    public const string SPANISH = "es";
    public const string GERMAN = "de";
    public const string CATALAN = "ca";
    public const string ITALIAN = "it";
    public const string PORTUGUESE = "pt";
    public const string HUNGARY = "hu";
    public const string RUSSIAN = "ru";
    public const string ROMANES = "ro";
    public const string POLONES = "pl";
    public const string THAILANDES = "th";
    public const string NORUEG = "no";
    public const string DUTCH = "nl";

    public const string IDIOMA = "IDIOMA";
    public const string stringName = "string";

    private static readonly RuntimeLocal<Dictionary<string, string>> Translations = new(() => new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads the translation table; null when the game has none. Tests put a small table here.</summary>
    public static Func<string?> ResourceReader { get; set; } = ReadBundledTable;

    private static string? s_bundled;
    private static bool s_bundledRead;
    private static readonly Lock BundledLock = new();

    /// <summary>The loaded texts by tag.</summary>
    public static Dictionary<string, string> translations => Translations.Value;

    protected override void OnCreate() => updateTranslations();

    /// <summary>For buttons: switches the interface to <paramref name="lang"/>.</summary>
    public void changeLanguage(string lang) => changeLanguageStatic(lang);

    /// <summary>Stores the language and relabels the translated labels, then buttons, that are on screen.</summary>
    public static void changeLanguageStatic(string lang)
    {
        saveIdioma(lang);
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return;
        var scripts = scene.FindObjectsOfType<TextScript>();
        // A switched-off TextScript has been told to leave its label alone (a player's name), so it stays.
        foreach (var script in scripts)
            if (script.Enabled && script.Node.GetComponent<Label>() != null)
                script.setLenguage();
        foreach (var script in scripts)
            if (script.Enabled && script.Node.GetComponent<Button>() != null)
                script.setLenguage();
    }

    /// <summary>Loads the column of the current language into <see cref="translations"/>.</summary>
    public static void updateTranslations()
    {
        var table = ResourceReader();
        if (table == null)
            return;
        var reader = new StringReader(table);
        var header = reader.ReadLine();
        if (header == null)
            return;
        var col = getPosicioIdioma(header, getIdioma());
        var map = translations;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            var fields = line.Split('\t');
            if (col < fields.Length)
                map[fields[0].Trim()] = fields[col];
        }
    }

    /// <summary>The text of <paramref name="tag"/> in the current language, or the tag itself when it has
    /// none; "&lt;br&gt;" becomes a line break either way.</summary>
    public static string getText(string tag)
    {
        var map = translations;
        if (map.Count == 0)
            updateTranslations();
        var result = map.TryGetValue(tag, out var text) && text.Trim().Length > 0 ? text : tag;
        return result.Replace("<br>", "\n", StringComparison.Ordinal);
    }

    public static string getTextUp(string tag) => getText(tag).ToUpperInvariant();

    /// <summary>The column of <paramref name="idioma"/> in a header line, 1 when it has none.</summary>
    public static int getPosicioIdioma(string txt, string idioma)
    {
        var fields = txt.Split('\t');
        var wanted = idioma.ToLowerInvariant();
        for (var j = 1; j < fields.Length; j++)
            if (fields[j].ToLowerInvariant() == wanted)
                return j;
        return 1;
    }

    public static void saveIdioma(string idioma)
    {
        PreferenceStore.Current.SetString(IDIOMA, idioma);
        updateTranslations();
    }

    /// <summary>Stores the operating system's language when it is one of the six the game starts in,
    /// English otherwise.</summary>
    public static void saveIdioma()
    {
        saveIdioma(FromSystemLanguage(CultureInfo.CurrentUICulture));
        updateTranslations();
    }

    public static string getIdioma() => PreferenceStore.Current.GetString(IDIOMA, ENGLISH);

    public static bool isSavedIdioma() => PreferenceStore.Current.HasKey(IDIOMA);

    /// <summary>The first language for a system language: six are taken as they are, all others give English.</summary>
    public static string FromSystemLanguage(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => ENGLISH,
        "fr" => FRENCH,
        "de" => GERMAN,
        "it" => ITALIAN,
        "pt" => PORTUGUESE,
        "es" => SPANISH,
        _ => ENGLISH,
    };

    private static string? ReadBundledTable()
    {
        lock (BundledLock)
        {
            if (!s_bundledRead)
            {
                var path = Path.Combine(AppContext.BaseDirectory, "Resources", stringName + ".tsv");
                s_bundled = ReadTable(path);
                s_bundledRead = true;
            }
            return s_bundled;
        }
    }

    // A table that cannot be read is a table the game does not have: every label shows its tag. The
    // bundled table is read once, so this is said once.
    internal static string? ReadTable(string path)
    {
        try
        {
            if (File.Exists(path))
                return File.ReadAllText(path);
            Logs.error(Directory.Exists(path)
                ? $"The translation table '{path}' is a folder, not a file; every label shows its tag."
                : $"The translation table '{path}' is missing; every label shows its tag.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logs.error($"The translation table '{path}' could not be read ({e.Message}); every label shows its tag.");
            return null;
        }
    }
}
