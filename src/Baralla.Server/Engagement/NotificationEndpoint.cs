using System.Globalization;
using System.Text;

namespace Baralla.Server.Engagement;

/// <summary>
/// GET /notification?package=&amp;platform=&amp;language=&amp;lastDialogId=&amp;version=&amp;lang=: the current message for
/// the asking game as a one-line array of six quoted texts (id, type, package, text, picture id, and an empty
/// place for the picture, which the game fills itself), or "[]" when there is none.
/// </summary>
internal static class NotificationEndpoint
{
    public const string NoMessage = "[]";

    public static IResult Answer(string? package, string? platform, string? language, string? lang, NotificationCatalog catalog) =>
        Results.Text(Body(package, platform, language, lang, catalog), "application/json", Encoding.UTF8);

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
