using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Settings;

namespace Baralla.Engagement;

// The dialog itself: its parts under "Body", what each type shows, and its three buttons.
public sealed partial class DialogNotification
{
    public const string PathTitleRow = "ImageBackground/PanelVertical/PanelSubtitle";
    public const string PathPicture = "ImageBackground/PanelVertical/PanelSubtitle/ImageTitleMessage";
    public const string PathTitle = "ImageBackground/PanelVertical/PanelSubtitle/TextTitleMessage";
    public const string PathText = "ImageBackground/PanelVertical/TextMessage";

    /// <summary>The first, second and third button, in that order.</summary>
    public static readonly string[] PathButtons = ["ImageBackground/Buttons2/Button2", "ImageBackground/Buttons2/Button1", "ImageBackground/Buttons2/Button0"];

    /// <summary>The label tags of the first, second and third button of a message type; null hides the button.</summary>
    public static string?[] ButtonTags(int type) => type switch
    {
        CRITICAL_UPDATE => [BOTO_DESCARGAR, null, null],
        PUBLICITY or PUBLICITY_MESSAGE_FIX => [BOTO_DESCARGAR, BOTO_DESPRES, BOTO_NO_GRACIES],
        INTERNAL_MESSAGE => [BOTO_OK, null, null],
        _ => [BOTO_OK, BOTO_CANCELAR, null],
    };

    /// <summary>The title and the message text of a type: type 7 carries "title: link", type 6 names the app
    /// it advertises in the game's own words, every other type shows its text alone.</summary>
    public static (string Title, string Text) TitleAndText(int type, string text)
    {
        switch (type)
        {
            case PUBLICITY_MESSAGE_LINK:
                var parts = text.Replace(": ", "#", StringComparison.Ordinal).Split('#');
                if (parts.Length < 2)
                    throw new FormatException("a link message needs a title, \": \" and a link, not '" + text + "'");
                return (parts[0], parts[1]);
            case PUBLICITY_MESSAGE_FIX:
                return (Idioma.getText("new_free_game"), Idioma.getText("msg_publicitat").Replace("#appname", text, StringComparison.Ordinal));
            default:
                return ("", text);
        }
    }

    private void Build(short type, string text, string package, string id, string picture, string link, string[] fields)
    {
        var body = Node.Find(BodyName);
        if (body == null)
        {
            Trace("this screen has no dialog body");
            return;
        }
        var (title, message) = TitleAndText(type, text);
        shaMostrat = true;
        var titleRow = body.Find(PathTitleRow);
        var image = body.Find(PathPicture)?.GetComponent<Image>();
        image?.Node.SetActive(false);
        titleRow?.SetActive(false);
        if (HasPicture(type))
        {
            // The picture joins the dialog as soon as it is decoded, a frame or two after the dialog opens.
            if (picture.Length > 0)
                NotificationPicture.Base64ToSpriteLater(picture, Runtime.Dispatcher, sprite => showPicture(image, sprite, fields));
            else
                _service.FetchPicture(fields);
            titleRow?.SetActive(true);
        }
        var titleText = body.Find(PathTitle);
        setText(titleText, title);
        // An empty title gives its room to the picture.
        titleText?.SetActive(title.Length > 0);
        setText(body.Find(PathText), message);

        var tags = ButtonTags(type);
        var buttons = new Button?[PathButtons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var node = body.Find(PathButtons[i]);
            buttons[i] = node?.GetComponent<Button>();
            if (node == null)
                continue;
            node.SetActive(true);
            if (tags[i] is { } tag)
                setCaption(node, tag);
            else
                node.SetActive(false);
        }
        var prefs = PreferenceStore.Current;
        var refusedKey = StoredNotification.RefusedKey(package, id);
        listen(buttons[0], () =>
        {
            if (caption(buttons[0]) == Idioma.getText(BOTO_DESCARGAR))
            {
                // An advertisement taken up is not offered again.
                if (type is PUBLICITY or PUBLICITY_MESSAGE_FIX)
                    prefs.SetInt(refusedKey, 1);
                Util.goToRateApp(package);
            }
            if (type == PUBLICITY_MESSAGE_LINK && link.Length > 0)
                Util.goToURL(link);
            body.SetActive(false);
        });
        listen(buttons[1], () =>
        {
            body.SetActive(false);
            prefs.SetString(StoredNotification.KeyDay, DayTicks.Format(DayTicks.Today(PreferenceStore.Time)));
        });
        listen(buttons[2], () =>
        {
            if (caption(buttons[2]) == Idioma.getText(BOTO_NO_GRACIES))
                prefs.SetInt(refusedKey, 1);
            body.SetActive(false);
        });
        body.SetActive(true);
        Trace("showing message " + id + " of type " + type);
    }

    private void showPicture(Image? image, Sprite? sprite, string[] fields)
    {
        if (sprite == null)
            _service.FetchPicture(fields);
        else if (image is { IsAlive: true })
        {
            image.Sprite = sprite;
            image.Node.SetActive(true);
        }
    }

    private static void listen(Button? button, Action action)
    {
        if (button == null)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static Label? label(Node? node) => node?.GetComponent<Label>() ?? node?.GetComponentInChildren<Label>(includeInactive: true);

    private static void setText(Node? node, string text)
    {
        if (label(node) is { } l)
            l.Text = text;
    }

    // Through a TextScript, so the caption follows a change of language like every other.
    private static void setCaption(Node button, string tag)
    {
        var l = label(button);
        if (l != null)
            (l.Node.GetComponent<TextScript>() ?? l.Node.AddComponent<TextScript>()).setTagName(tag);
    }

    private static string caption(Button? button) => label(button?.Node)?.Text ?? "";
}
