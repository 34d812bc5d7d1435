/*
 * Turns the message file's JSON text into a Contents: messages by name, plus rules in file order
 * that pick one. Parse reads the messages first, so each rule's message name can be checked
 * against them, and Find later looks names up without a test of its own. NotificationCatalog calls
 * Parse when the file changes and catches its FormatException to keep the messages it already has.
 * NotificationReply then writes the chosen message's fields between quotes without escaping, which
 * is why characters are checked here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Baralla.Maker;

/// <summary>
/// Reads the operator's message file:
/// <code>
/// { "current":  [ { "package": "...", "platform": "*", "language": "*", "message": "welcome" } ],
///   "messages": { "welcome": { "id": "105", "type": 5, "package": "...", "text": "..." or { "en": "...", "es": "..." },
///                              "picture": "" } } }
/// </code>
/// The game reads the reply without unescaping and stores it split on ";", so a text may not hold a double
/// quote, a backslash, a ";" or a line break; a file that breaks a rule is refused as a whole, saying where.
/// </summary>
public static partial class NotificationFile
{
    /// <summary>
    /// Each rule's Message must be a key of Messages, or Find throws KeyNotFoundException. Parse
    /// guarantees this; code building a Contents by hand must do so too.
    /// </summary>
    public sealed record Contents(IReadOnlyList<NotificationRule> Rules, IReadOnlyDictionary<string, NotificationMessage> Messages)
    {
        public static Contents Empty { get; } = new([], new Dictionary<string, NotificationMessage>());

        /// <summary>The message of the first rule that matches, or null.</summary>
        public NotificationMessage? Find(string package, string? platform, string? language)
        {
            // File order decides: a rule with platform "*" placed before one for "android" with
            // the same package and language hides it.
            foreach (var rule in Rules)
                if (rule.Matches(package, platform, language))
                    return Messages[rule.Message];
            return null;
        }
    }

    /// <summary>Parses the file's text; throws <see cref="FormatException"/> naming the first fault.</summary>
    public static Contents Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The catalog catches FormatException but not JsonException, so the parser's error is
            // rethrown as the former.
            throw new FormatException("it is not JSON: " + e.Message, e);
        }
        // The result holds only strings and numbers taken out of the document, so it outlives the
        // disposal.
        using (document)
        {
            var root = Object(document.RootElement, "the file");
            // Names are case-sensitive: a rule naming "Welcome" does not find "welcome". A name
            // given twice keeps its last message, though both are checked.
            var messages = new Dictionary<string, NotificationMessage>(StringComparer.Ordinal);
            if (root.TryGetProperty("messages", out var list))
                foreach (var entry in Object(list, "\"messages\"").EnumerateObject())
                    messages[entry.Name] = ReadMessage(entry.Name, entry.Value);
            var rules = new List<NotificationRule>();
            // Without "current" there are no rules, so Find returns null whatever "messages"
            // holds.
            if (root.TryGetProperty("current", out var current))
            {
                if (current.ValueKind != JsonValueKind.Array)
                    throw new FormatException("\"current\" must be a list");
                var n = 0;
                foreach (var item in current.EnumerateArray())
                {
                    var rule = ReadRule(++n, item);
                    if (!messages.ContainsKey(rule.Message))
                        throw new FormatException($"rule {n} of \"current\" names the message \"{rule.Message}\", which \"messages\" does not have");
                    rules.Add(rule);
                }
            }
            return new Contents(rules, messages);
        }
    }

    private static NotificationMessage ReadMessage(string name, JsonElement e)
    {
        var where = $"the message \"{name}\"";
        // Called only for its check: TryGetProperty throws InvalidOperationException on anything
        // but an object.
        Object(e, where);
        var id = Text(e, "id", where);
        if (!SafeName().IsMatch(id))
            throw new FormatException($"{where}: the id \"{id}\" may only have letters, digits, '.', '-' and '_' (at most 64)");
        if (!e.TryGetProperty("type", out var typeValue) || !typeValue.TryGetInt16(out var type))
            throw new FormatException($"{where}: \"type\" must be a whole number from -32768 to 32767");
        var package = Text(e, "package", where);
        if (!PackageName().IsMatch(package))
            throw new FormatException($"{where}: the package \"{package}\" may only have letters, digits, '.' and '_'");
        // "picture" may be left out or empty, both meaning none; a value of another kind, even
        // null, is refused.
        var picture = e.TryGetProperty("picture", out _) ? Text(e, "picture", where) : "";
        if (picture.Length > 0 && !EngagementData.IsPictureId(picture))
            throw new FormatException($"{where}: the picture \"{picture}\" may only have letters, digits, '-' and '_' (at most 64)");
        // Languages ignore case, so "EN" and "en" share one entry and the later text wins.
        var texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!e.TryGetProperty("text", out var text))
            throw new FormatException($"{where} has no \"text\"");
        // A single text is stored under "*", which TextFor tries when the asker's language has no
        // entry.
        if (text.ValueKind == JsonValueKind.String)
            texts["*"] = Checked(text.GetString()!, where);
        else
            foreach (var language in Object(text, where + ": \"text\"").EnumerateObject())
            {
                if (language.Value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"{where}: the text in \"{language.Name}\" must be a text");
                texts[language.Name] = Checked(language.Value.GetString()!, $"{where} in \"{language.Name}\"");
            }
        return new NotificationMessage(id, type, package, texts, picture);
    }

    /// <summary>
    /// A missing platform or language becomes "*". The package is required and compared literally,
    /// so "*" there is no wildcard.
    /// </summary>
    private static NotificationRule ReadRule(int n, JsonElement e)
    {
        var where = $"rule {n} of \"current\"";
        Object(e, where);
        var package = Text(e, "package", where);
        var platform = e.TryGetProperty("platform", out _) ? Text(e, "platform", where) : "*";
        var language = e.TryGetProperty("language", out _) ? Text(e, "language", where) : "*";
        return new NotificationRule(package, platform, language, Text(e, "message", where));
    }

    private static JsonElement Object(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException(where + " must be an object");

    /// <summary>
    /// Checks presence and kind only; an empty text passes.
    /// </summary>
    private static string Text(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where} needs \"{name}\" as a text");
        return value.GetString()!;
    }

    private static string Checked(string text, string where)
    {
        foreach (var c in text)
            if (c is '"' or '\\' or ';' || char.IsControl(c))
                throw new FormatException($"{where}: a text may not hold a double quote, a backslash, a ';' or a line break");
        return text;
    }

    /// <summary>
    /// The "-" stands last in the brackets to be literal; between two characters it would form a
    /// range.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial Regex SafeName();

    [GeneratedRegex("^[A-Za-z0-9_.]{1,200}$")]
    private static partial Regex PackageName();
}
