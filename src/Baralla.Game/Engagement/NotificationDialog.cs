using System.Numerics;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Engagement;

/// <summary>
/// Builds the notification dialog: "DialogNotification" (always active, carries <see cref="DialogNotification"/>)
/// → "Body" (the backdrop; shown and hidden) → "ImageBackground" (the panel) with "PanelVertical" (the title
/// row of picture and title, over the message text) and "Buttons2" (the three buttons; the first at the left).
/// </summary>
public static class NotificationDialog
{
    public const string ObjectName = "DialogNotification";

    private const float PanelWidth = 1200;
    private const float PanelHeight = 820;
    private const float InnerWidth = 1100;
    private const float PictureSize = 220;
    private const float TitleWidth = 820;
    private const float Gap = 36;
    private static readonly Vector2 ButtonSize = new(340, 120);

    public static DialogNotification Build(Node dialogs)
    {
        var (holder, body, panel) = DialogFrame.Build(dialogs, ObjectName, PanelWidth, PanelHeight);

        var vertical = Ui.Place(panel, "PanelVertical", 0, 70, InnerWidth, 560);
        vertical.AddComponent<VerticalLayout>().Spacing = 24;
        var titleRow = Ui.Place(vertical, "PanelSubtitle", 0, 140, InnerWidth, PictureSize + 20);
        titleRow.AddComponent<HorizontalLayout>().Spacing = Gap;
        Ui.Image(titleRow, "ImageTitleMessage", -(TitleWidth + Gap) / 2, 0, PictureSize, PictureSize).PreserveAspect = true;
        Ui.Text(titleRow, "TextTitleMessage", (PictureSize + Gap) / 2, 0, TitleWidth, PictureSize, null, 64, Theme.Ink, TextAnchor.MiddleLeft, bold: true)
            .MinFontSize = 32;
        Ui.Text(vertical, "TextMessage", 0, -130, InnerWidth, 290, null, 48, Theme.Ink).MinFontSize = 28;

        var row = Ui.Place(panel, "Buttons2", 0, -PanelHeight / 2 + 96, InnerWidth, ButtonSize.Y);
        row.AddComponent<HorizontalLayout>().Spacing = 32;
        // The first button is "Button2", the third "Button0"; they read left to right.
        for (var i = 2; i >= 0; i--)
            DialogFrame.Button(row, "Button" + i, (1 - i) * (ButtonSize.X + 32), ButtonSize, null, 48);

        DialogFrame.Finish(body);
        return holder.AddComponent<DialogNotification>();
    }
}
