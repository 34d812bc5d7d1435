using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Widgets;

namespace Baralla.Dialogs;

/// <summary>
/// Builds the about dialog: "DialogAbout" (always active, found by the menu) → "Body" (the backdrop, with
/// <see cref="DialogAbout"/> and <see cref="DialogDefault"/>; shown and hidden) → "ImageBackground" (the
/// panel) with the logo, the game's name, version and maker, and OK. Like every standard dialog the panel
/// is laid out for an upright screen at twice the size it shows in landscape.
/// </summary>
public static class AboutDialog
{
    public const string ObjectName = "DialogAbout";

    private const float PanelWidth = 1160;
    private const float PanelHeight = 700;

    public static DialogAbout Build(Node dialogs)
    {
        var holder = Ui.Place(dialogs, ObjectName, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        var body = Ui.Place(holder, "Body", 0, 0, Camera.DesignWidth * 2, Camera.DesignHeight * 2);
        body.AddComponent<Image>().Color = Theme.Shade;

        var panel = Ui.Image(body, DialogDefault.BackgroundName, 0, 0, PanelWidth, PanelHeight, Assets.Ui("panel"), Theme.Paper, catchesPointer: true).Node;
        var appear = panel.AddComponent<Appear>();
        appear.distance = new Vector3(0, -90, 0);

        Ui.Image(panel, "ImageAppLogo", -330, 60, 320, 320, null);
        var right = 150f;
        var name = Ui.Text(panel, "TextAppName", right, 196, 620, 130, null, 96, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        name.Wrap = false;
        Ui.Image(panel, "Divider", right, 124, 620, 6, null, Theme.Gold);
        Row(panel, right, 50, "CaptionVersion", "version", "TextVersion");
        Row(panel, right, -40, "CaptionDeveloped", "developed_by", "TextDeveloped");

        var ok = Ui.Button(panel, "ButtonOK", 0, -232, 480, 124, "OK", ButtonStyle.Primary, textSize: 56);
        // The dialog's colours tint the face: it starts white so the tint is the colour shown.
        ok.Node.GetComponent<Image>()!.Color = Color.White;

        var about = body.AddComponent<DialogAbout>();
        about.IcLauncher = Assets.Ui("app_logo");
        body.AddComponent<DialogDefault>().isAutoScale = true;
        body.SetActive(false);
        return about;
    }

    // A caption at the left and its value at the right of one line.
    private static void Row(Node panel, float centre, float y, string captionName, string tag, string valueName)
    {
        const float width = 620;
        var caption = Ui.Text(panel, captionName, centre - width / 4, y, width / 2, 84, tag, 44, Theme.InkSoft, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        var value = Ui.Text(panel, valueName, centre + width / 4, y, width / 2, 84, null, 48, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        value.Wrap = false;
    }
}
