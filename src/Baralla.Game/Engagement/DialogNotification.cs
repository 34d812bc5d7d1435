using System.Globalization;
using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Engagement;

/// <summary>
/// The maker's message of the moment, on a screen. Each time the screen opens it shows the message that an
/// earlier opening stored (never at the very first opening, at most once per opening, and not on the day it
/// was put off with "later" or "close"), then asks the service for the current one and stores it, with its
/// picture, for the next opening. The dialog is the child "Body" of this component's object.
/// </summary>
public sealed partial class DialogNotification : Component
{
    public const short CRITICAL_UPDATE = 1;
    public const short UPDATE = 2;
    public const short PUBLICITY = 3;
    public const short INTERNAL_MESSAGE = 4;
    public const short MESSAGE = 5;
    public const short PUBLICITY_MESSAGE_FIX = 6;
    public const short PUBLICITY_MESSAGE_LINK = 7;

    public const string BOTO_OK = "OK";
    public const string BOTO_DESCARGAR = "download";
    public const string BOTO_CANCELAR = "close";
    public const string BOTO_DESPRES = "later";
    public const string BOTO_NO_GRACIES = "no_thanks";

    public const string BodyName = "Body";

    private static readonly RuntimeLocal<bool> Shown = new(() => false);

    /// <summary>Writes what each step does ("DialogN: ...") and sends "NO" as the platform, so the service can
    /// tell test requests apart.</summary>
    public bool debug;

    /// <summary>A dialog (this one or the rate prompt) has been shown during this opening of the screen.</summary>
    public static bool shaMostrat
    {
        get => Shown.Value;
        set => Shown.Value = value;
    }

    /// <summary>The address of the notification service, without its query.</summary>
    public static string pathNotification => MakerServices.NotificationAddress;

    /// <summary>The picture host's address for a picture id (appended).</summary>
    public static string URL_IMAGE => MakerServices.PictureAddressPrefix;

    private NotificationService _service = null!;

    protected override void OnCreate()
    {
        var prefs = PreferenceStore.Current;
        var lastDismissal = DayTicks.Parse(prefs.GetString(StoredNotification.KeyDay, "0"));
        var days = DayTicks.DaysBetween(lastDismissal, DayTicks.Today(PreferenceStore.Time));
        shaMostrat = false;
        _service = new NotificationService(prefs, Runtime.Platform.Web, Runtime.Dispatcher, debug);
        if (prefs.GetInt(StoredNotification.KeyFirstOpening, 0) == 0)
        {
            prefs.SetInt(StoredNotification.KeyFirstOpening, 1);
            Trace("first opening: nothing is shown");
        }
        else if (days >= 1)
        {
            Show();
        }
        else
        {
            Trace("put off today: nothing is shown");
        }
        askService();
    }

    /// <summary>The stored message split on ";" (an empty store gives one empty field).</summary>
    public string[] getSplitInformation() => StoredNotification.Read(PreferenceStore.Current);

    /// <summary>The service's reply, a one-line array of quoted texts, as its texts: the bracket and quote at
    /// each end are cut off and the rest is split at every quote-comma-quote. Nothing is unescaped.</summary>
    public static string[] JSonToArray(string text) =>
        text.Length < 4 ? [] : text[2..^2].Split("\",\"");

    /// <summary>Types shown with a picture and a title row.</summary>
    public static bool HasPicture(int type) => type is PUBLICITY or PUBLICITY_MESSAGE_FIX or PUBLICITY_MESSAGE_LINK;

    private void askService()
    {
        var app = Runtime.Platform.App;
        var language = Idioma.getIdioma();
        var address = pathNotification
            + "?package=" + Uri.EscapeDataString(app.Identifier)
            + "&platform=" + Uri.EscapeDataString(debug ? "NO" : platformName())
            + "&language=" + Uri.EscapeDataString(language)
            + "&lastDialogId=" + Uri.EscapeDataString(StoredNotification.ReadId(PreferenceStore.Current).Trim())
            + "&version=" + Uri.EscapeDataString(app.Version.Replace(".", "", StringComparison.Ordinal))
            + "&lang=" + Uri.EscapeDataString(language);
        Logs.info("DialogN: " + address);
        _service.Ask(address);
    }

    // Android by the name the service knows it by; a desktop by its operating system.
    private static string platformName() =>
        Platform.isAndroid() ? "Android" : Platform.Services.OperatingSystem.ToString();

    private void Show()
    {
        if (shaMostrat)
            return;
        try
        {
            var fields = getSplitInformation();
            if (fields.Length < 6)
            {
                Trace("no stored message to show");
                return;
            }
            var id = fields[StoredNotification.FieldId].Trim();
            var type = short.Parse(fields[StoredNotification.FieldType].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            var package = fields[StoredNotification.FieldPackage].Trim();
            var text = fields[StoredNotification.FieldText].Trim();
            var picture = fields[StoredNotification.FieldPicture].Trim();
            var link = "";
            var raw = fields[StoredNotification.FieldText];
            var colon = raw.IndexOf(": ", StringComparison.Ordinal);
            if (type == PUBLICITY_MESSAGE_LINK && colon >= 0)
                link = raw[(colon + 2)..];
            if (type <= 0)
            {
                Trace("type " + type + ": nothing to show");
                return;
            }
            if (PreferenceStore.Current.GetInt(StoredNotification.RefusedKey(package, id), 0) == 1)
            {
                Trace("refused for good: " + package + id);
                return;
            }
            if (Util.isAppIsntalled(package))
            {
                Trace(package + " is installed already");
                return;
            }
            Build(type, text, package, id, picture, link, fields);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            Logs.exception(e, this);
        }
    }

    private void Trace(string text)
    {
        if (debug)
            Logs.debug("DialogN: " + text);
    }
}
