using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Screens;

namespace Baralla.Dialogs;

/// <summary>
/// The about dialog, on its body: the game's logo, name, version and maker as the platform reports them
/// for the installed game, refreshed each time the dialog is shown; OK hides the dialog.
/// </summary>
public sealed class DialogAbout : Component, IBackClosable
{
    /// <summary>The game's icon, which the logo shows.</summary>
    public Sprite? IcLauncher;

    public Image? imageAppLogo;
    public Label? textAppName;
    public Label? textVersion;
    public Label? textDeveloped;
    public Button? buttonOK;

    protected override void OnCreate()
    {
        imageAppLogo = Node.Find("ImageBackground/ImageAppLogo")?.GetComponent<Image>();
        textAppName = labelAt("ImageBackground/TextAppName");
        textVersion = labelAt("ImageBackground/TextVersion");
        textDeveloped = labelAt("ImageBackground/TextDeveloped");
        buttonOK = Node.Find("ImageBackground/ButtonOK")?.GetComponent<Button>();
        if (buttonOK == null)
            return;
        var caption = buttonOK.GetComponentInChildren<TextScript>(includeInactive: true) ?? buttonOK.Node.AddComponent<TextScript>();
        caption.setTagName("OK");
        buttonOK.OnClick.AddListener(() => Node.SetActive(false));
    }

    public bool IsShowing => Node.ActiveInHierarchy;

    public void CloseOnBack() => Node.SetActive(false);

    protected override void OnDisable() => BackStack.Closed(this);

    protected override void OnEnable()
    {
        BackStack.Opened(this);
        var app = Runtime.Platform.App;
        if (imageAppLogo != null)
            imageAppLogo.Sprite = IcLauncher;
        setText(textAppName, app.ProductName);
        setText(textVersion, app.Version);
        setText(textDeveloped, app.CompanyName);
    }

    private Label? labelAt(string path)
    {
        var node = Node.Find(path);
        return node?.GetComponent<Label>() ?? node?.GetComponentInChildren<Label>(includeInactive: true);
    }

    private static void setText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
