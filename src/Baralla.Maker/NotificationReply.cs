using System.Globalization;

namespace Baralla.Maker;

/// <summary>
/// The reply to GET /notification: the current message for the asking game as a one-line array of six quoted
/// texts (id, type, package, text, picture id, and an empty place for the picture, which the game fills
/// itself), or "[]" when there is none.
/// </summary>
public static class NotificationReply
{
    public const string NoMessage = "[]";

    public static string Body(string? package, string? platform, string? language, string? lang, NotificationCatalog catalog)
    {
        var message = string.IsNullOrEmpty(package) ? null : catalog.Current.Find(package, platform, language ?? lang);
        return message == null ? NoMessage : Format(message, language ?? lang);
    }

    public static string Format(NotificationMessage message, string? language)
    {
        string[] fields =
        [
            message.Id,
            message.Type.ToString(CultureInfo.InvariantCulture),
            message.Package,
            message.TextFor(language),
            message.Picture,
            "",
        ];
        return "[\"" + string.Join("\",\"", fields) + "\"]";
    }
}
