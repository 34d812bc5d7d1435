namespace Baralla.Maker;

/// <summary>One message the service can send: the texts it is sent as, its text in each language.</summary>
public sealed record NotificationMessage(string Id, short Type, string Package, IReadOnlyDictionary<string, string> Texts, string Picture)
{
    /// <summary>The language used when a message has no text in the asker's.</summary>
    public const string FallbackLanguage = "en";

    public string TextFor(string? language)
    {
        if (language != null && Texts.TryGetValue(language, out var text))
            return text;
        if (Texts.TryGetValue("*", out text) || Texts.TryGetValue(FallbackLanguage, out text))
            return text;
        return Texts.Values.FirstOrDefault() ?? "";
    }
}

/// <summary>Which message is current for a package, a platform and a language; "*" matches any.</summary>
public sealed record NotificationRule(string Package, string Platform, string Language, string Message)
{
    public bool Matches(string package, string? platform, string? language) =>
        string.Equals(Package, package, StringComparison.Ordinal)
        && (Platform == "*" || string.Equals(Platform, platform, StringComparison.OrdinalIgnoreCase))
        && (Language == "*" || string.Equals(Language, language, StringComparison.OrdinalIgnoreCase));
}
