using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Widgets;

namespace Baralla.Dialogs;

/// <summary>Builds the leave-the-match question: a dimmed screen, a paper panel with the question, what
/// leaving means, and the two answers, "keep playing" at the left and "leave" at the right.</summary>
public static class ConfirmDialog
{
    private const float Width = 660;
    private const float Height = 300;

    public static Node Build()
    {
        var root = Ui.Canvas(DialogConfirm.RootName, DialogConfirm.SortOrder);
        var dialog = root.AddComponent<DialogConfirm>();
        Ui.Dim(root);
        var panel = Ui.Panel(root, "Panel", 0, 0, Width, Height).Node;
        panel.AddComponent<Appear>().distance = new Vector3(0, -60, 0);
        Ui.Text(panel, "TextTitle", 0, 92, Width - 80, 60, "leave_match_title", Theme.HeadingSize, Theme.Ink, bold: true);
        Ui.Text(panel, "TextMessage", 0, 22, Width - 80, 70, "leave_match_text", Theme.BodySize, Theme.InkSoft);
        Ui.Button(panel, DialogConfirm.StayButton, -150, -88, 270, 76, "keep_playing", ButtonStyle.Secondary, dialog.Close);
        Ui.Button(panel, DialogConfirm.LeaveButton, 150, -88, 270, 76, "leave", ButtonStyle.Danger, dialog.Confirm);
        return root;
    }
}
