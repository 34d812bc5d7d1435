using System.Numerics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Widgets;

namespace Baralla.Dialogs;

/// <summary>Builds the notice that the saved game could not be read: a dimmed screen, a paper panel with
/// the title, what happened to the old file (by its name), the folder it is kept in, and OK.</summary>
public static class StoreMovedAsideDialog
{
    public const string MessagePath = "Panel/TextMessage";
    public const string FolderPath = "Panel/TextFolder";
    public const string FilePlaceholder = "{file}";

    private const float Width = 760;
    private const float Height = 380;

    public static Node Build(string movedTo)
    {
        var root = Ui.Canvas(DialogStoreMovedAside.RootName, DialogStoreMovedAside.SortOrder);
        var dialog = root.AddComponent<DialogStoreMovedAside>();
        dialog.MovedTo = movedTo;
        Ui.Dim(root);
        var panel = Ui.Panel(root, "Panel", 0, 0, Width, Height).Node;
        panel.AddComponent<Appear>().distance = new Vector3(0, -60, 0);
        Ui.Text(panel, "TextTitle", 0, 130, Width - 80, 60, "store_damaged_title", Theme.HeadingSize, Theme.Ink, bold: true);
        var message = Idioma.getText("store_damaged_text").Replace(FilePlaceholder, Path.GetFileName(movedTo), StringComparison.Ordinal);
        Ui.Text(panel, "TextMessage", 0, 40, Width - 80, 110, null, Theme.BodySize, Theme.InkSoft, text: message);
        // The folder can be long: it takes one small line and is cut at its start, where it matters least.
        var folder = Ui.Text(panel, "TextFolder", 0, -40, Width - 80, 36, null, 20, Theme.InkSoft, text: Path.GetDirectoryName(movedTo) ?? "");
        folder.Wrap = false;
        folder.Ellipsis = true;
        Ui.Button(panel, DialogStoreMovedAside.OkButton, 0, -122, 270, 76, "OK", ButtonStyle.Primary, dialog.Close);
        return root;
    }
}
