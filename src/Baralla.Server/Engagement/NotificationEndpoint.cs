using System.Text;
using Baralla.Maker;

namespace Baralla.Server.Engagement;

/// <summary>GET /notification?package=&amp;platform=&amp;language=&amp;lastDialogId=&amp;version=&amp;lang=: the current
/// message for the asking game (<see cref="NotificationReply"/>).</summary>
internal static class NotificationEndpoint
{
    public static IResult Answer(string? package, string? platform, string? language, string? lang, NotificationCatalog catalog) =>
        Results.Text(NotificationReply.Body(package, platform, language, lang, catalog), "application/json", Encoding.UTF8);
}
