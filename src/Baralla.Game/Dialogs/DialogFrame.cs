using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Widgets;

namespace Baralla.Dialogs;

/// <summary>
/// What the notification and the rate prompt share: an always-active holder, its "Body" (the backdrop, shown
/// and hidden) and the panel "ImageBackground" that slides in, laid out upright at twice its landscape size.
/// </summary>
internal static class DialogFrame
{
    public static (Node Holder, Node Body, Node Panel) Build(Node dialogs, string name, float width, float height)
    {
        var holder = Ui.Place(dialogs, name, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        var body = Ui.Place(holder, "Body", 0, 0, Camera.DesignWidth * 2, Camera.DesignHeight * 2);
        body.AddComponent<Image>().Color = Theme.Shade;
        var panel = Ui.Image(body, DialogDefault.BackgroundName, 0, 0, width, height, Assets.Ui("panel"), Theme.Paper, catchesPointer: true).Node;
        panel.AddComponent<Appear>().distance = new Vector3(0, -90, 0);
        return (holder, body, panel);
    }

    /// <summary>A button whose face takes the dialog's colours: it starts white, so the tint is the colour shown.</summary>
    public static Button Button(Node parent, string name, float x, Vector2 size, string? tag, float textSize)
    {
        var button = Ui.Button(parent, name, x, 0, size.X, size.Y, tag, ButtonStyle.Primary, textSize: textSize);
        button.Node.GetComponent<Image>()!.Color = Color.White;
        return button;
    }

    /// <summary>Gives the body the common dialog look and hides it until it is shown; the back key hides it too.</summary>
    public static void Finish(Node body)
    {
        body.AddComponent<DialogDefault>().isAutoScale = true;
        body.AddComponent<HideOnBack>();
        body.SetActive(false);
    }
}
