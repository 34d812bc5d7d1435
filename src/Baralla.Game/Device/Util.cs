using System.Text;
using Baralla.I18n;
using Baralla.Screens;

namespace Baralla.Device;

/// <summary>
/// The way out of the game: sharing, mail to the maker and store pages (this file), and toasts, delayed
/// calls, first-time flags and the display's sleep (Util.Screen.cs). A desktop build is neither Android
/// nor, except on macOS, iOS-like; the store pages it opens are their web forms, since no desktop handles
/// a store app's link. Every address goes through <see cref="UrlGuard"/>.
/// </summary>
public static partial class Util
{
    private const string EscapedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Shares the invitation text with the game's download link.</summary>
    public static void share() => share(Idioma.getText("compartir_punts").Replace("#appname", App().ProductName, StringComparison.Ordinal));

    /// <summary>Shares <paramref name="txt"/> and the download link. A desktop has no share sheet, so the
    /// message also goes to the clipboard, with a short toast to say so.</summary>
    public static void share(string txt)
    {
        CopyToClipboard(txt + " " + getDownloadLink());
    }

    /// <summary>As <see cref="share(string)"/>: the desktop shares the text only, without a picture.</summary>
    public static void shareWithScreenShot(string txt) => share(txt);

    public static void SendEmail() => SendEmail("");

    /// <summary>Opens a mail to the maker with the game's identity, language and version in the body.</summary>
    public static void SendEmail(string txtAdd)
    {
        var app = App();
        var body = txtAdd + "\r\n" + app.Identifier + "\r\n" + Idioma.getIdioma() + "\r\n\r\n"
            + "--- " + app.ProductName + " " + app.Version + " ---\r\n\r\n";
        // Without a mail program the address worth copying is the maker's, not the whole escaped link.
        UrlGuard.Open("mailto:" + AppSettings.supportMail + "?subject=" + MyEscapeURL("Game bugs") + "&body=" + MyEscapeURL(body), AppSettings.supportMail);
    }

    /// <summary>Percent-escapes the UTF-8 bytes of <paramref name="text"/> for a mail link: a space, control
    /// and non-ASCII bytes and the characters that mean something in an address become "%" and two
    /// lowercase hex digits.</summary>
    public static string MyEscapeURL(string text)
    {
        var sb = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
                sb.Append("%20");
            else if (b < 0x20 || b > 0x7E || EscapedCharacters.Contains((char)b, StringComparison.Ordinal))
                sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append((char)b);
        }
        return sb.ToString();
    }

    public static void goToRateApp() => goToRateApp(App().Identifier);

    public static void goToRateThisApp() => goToRateApp(App().Identifier);

    /// <summary>Opens the store page of <paramref name="pakage"/>: in the store app on a phone, on the web on a
    /// desktop, which has no handler for the stores' own links.</summary>
    public static void goToRateApp(string pakage) => UrlGuard.Open(RateAppLink(pakage));

    /// <summary>Opens the maker's page with all its games, on the web on a desktop.</summary>
    public static void goToMyAPPs() => UrlGuard.Open(MyAppsLink());

    public static void goToURL(string url) => UrlGuard.Open(url);

    /// <summary>Whether another app is installed; only Android can tell, so the desktop says no.</summary>
    public static bool isAppIsntalled(string package) => false;

    internal static string RateAppLink(string pakage)
    {
        if (Platform.isAndroid())
            return AndroidRateLink(pakage, Platform.InstallerName());
        if (Platform.isIPhone() && !Platform.IsDesktop())
            return "itms-apps://" + AppSettings.iosStoreLinkHost + "/app/id" + IphoneId.getIphoneId(pakage);
        return StorePageWeb(pakage);
    }

    internal static string MyAppsLink()
    {
        if (Platform.isAndroid())
            return AppSettings.androidMakerSearch;
        return Platform.isIPhone() ? AppSettings.iosMakerPage : AppSettings.androidMakerWeb;
    }

    /// <summary>The web page of <paramref name="pakage"/> in the store of the platform.</summary>
    internal static string StorePageWeb(string pakage) =>
        Platform.isIPhone()
            ? AppSettings.iosStoreWeb + "/app/id" + IphoneId.getIphoneId(pakage)
            : AppSettings.androidStoreWeb + "/store/apps/details?id=" + pakage;

    /// <summary>The store an Android copy came from decides the link: Amazon's when the installer says so.</summary>
    internal static string AndroidRateLink(string pakage, string installer) =>
        installer.Contains("amazon", StringComparison.Ordinal) ? "amzn://apps/android?p=" + pakage : "market://details?id=" + pakage;

    internal static string getDownloadLink() => StorePageWeb(App().Identifier);

    private static Engine.AppInfo App() => Platform.Services.App;

    private static void CopyToClipboard(string message)
    {
        Platform.Services.Clipboard.SetText(message);
        ShowToastOnItself(Idioma.getText("copied_to_clipboard"), 1.5f);
    }
}
