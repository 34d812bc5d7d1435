using System.Globalization;
using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Engagement;

/// <summary>
/// The conversation with the notification service: asks for the current message, stores it, and fetches and
/// stores its picture. It keeps what it needs from the game when it starts, because a reply may arrive after
/// the screen that asked has closed; the store is still the player's and is updated then.
/// </summary>
internal sealed class NotificationService(IPreferences prefs, IWebClient web, MainThreadDispatcher dispatcher, bool debug)
{
    /// <summary>Sends the request to <paramref name="address"/>; the answer is stored when it comes.</summary>
    public void Ask(string address) => web.Get(address, MakerServices.MaxTextBytes, dispatcher, OnAnswer);

    /// <summary>Fetches the picture of <paramref name="fields"/> and stores it with them.</summary>
    public void FetchPicture(string[] fields)
    {
        var address = MakerServices.PictureAddressPrefix + Uri.EscapeDataString(fields[StoredNotification.FieldPictureId]);
        Trace("asking for the picture " + address);
        web.Get(address, NotificationPicture.MaxBytes, dispatcher, reply => OnPicture(fields, reply));
    }

    internal void OnAnswer(WebReply reply)
    {
        if (reply.Outcome == WebOutcome.ConnectionFailure)
        {
            Trace("no answer: " + reply.Error);
            return;
        }
        var body = reply.Text;
        Trace("received " + body);
        if (!LooksLikeAnAnswer(body))
        {
            if (body != "[]")
                Logs.warn("DialogN: the notification service answered something that is not a list of texts; the stored message stays.");
            return;
        }
        var fields = DialogNotification.JSonToArray(body);
        if (fields.Length < 5)
            return;
        // The stored form splits on ";": a field holding one would shift every field after it.
        if (Array.Exists(fields, f => f.Contains(';', StringComparison.Ordinal)))
        {
            Logs.warn("DialogN: a field of the notification holds a ';'; the stored message stays.");
            return;
        }
        var stored = StoredNotification.Read(prefs);
        if (stored.Length >= 5 && (stored[StoredNotification.FieldPackage].Trim() != fields[StoredNotification.FieldPackage].Trim()
                                   || stored[StoredNotification.FieldId].Trim() != fields[StoredNotification.FieldId].Trim()))
            prefs.SetString(StoredNotification.KeyDay, "0");
        StoredNotification.Write(prefs, fields);
        Trace("stored " + string.Join(";", fields));
        if (int.TryParse(fields[StoredNotification.FieldType], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
            && DialogNotification.HasPicture(type))
            FetchPicture(fields);
    }

    internal void OnPicture(string[] fields, WebReply reply)
    {
        if (reply.Outcome != WebOutcome.Success)
        {
            Trace($"no picture ({reply.StatusCode}): {reply.Error}");
            return;
        }
        var png = reply.Body;
        NotificationPicture.CheckLater(png, dispatcher, problem => StorePicture(fields, png, problem));
    }

    private void StorePicture(string[] fields, byte[] png, string? problem)
    {
        if (problem != null)
        {
            Logs.warn("DialogN: the picture " + fields[StoredNotification.FieldPictureId] + " is not kept: " + problem);
            return;
        }
        if (fields.Length < 6)
            return;
        // A newer message stored meanwhile is kept: this picture belongs to the one it was asked for.
        if (!StoredNotification.IsSameMessage(StoredNotification.Read(prefs), fields))
        {
            Trace("the message changed while its picture came; the picture is dropped");
            return;
        }
        var withPicture = (string[])fields.Clone();
        withPicture[StoredNotification.FieldPicture] = Convert.ToBase64String(png);
        StoredNotification.Write(prefs, withPicture);
        Trace("stored the picture " + fields[StoredNotification.FieldPictureId]);
    }

    // The one-line array of quoted texts the service sends; anything else (an error page) is not an answer.
    private static bool LooksLikeAnAnswer(string body) =>
        body.Length >= 4 && body.StartsWith("[\"", StringComparison.Ordinal) && body.EndsWith("\"]", StringComparison.Ordinal)
        && !body.Contains('\n', StringComparison.Ordinal);

    private void Trace(string text)
    {
        if (debug)
            Logs.debug("DialogN: " + text);
    }
}
