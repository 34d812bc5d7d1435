using System.Numerics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;

namespace Baralla.Dialogs;

/// <summary>
/// Builds the language dialog and the button that opens it. The tree is
/// "DialogChangeLanguage" (carries the component, always active) → "Dialog" (backdrop; shown and hidden) →
/// "ImageBackground" (the panel) → "GridLanguages" (one button per language, each with its flag and name)
/// beside the title, the speech switch and the close button. The grid's name starts with "Grid" so the
/// common dialog colouring leaves the language buttons to the dialog's own colours.
/// </summary>
public static class LanguageDialog
{
    public const string ObjectName = "DialogChangeLanguage";

    private const float PanelWidth = 1060;
    private const float PanelHeight = 620;
    private const int Columns = 4;
    private static readonly Vector2 Cell = new(236, 80);
    private static readonly Vector2 Gap = new(12, 14);
    private static readonly Vector2 FlagSize = new(66, 44);

    /// <summary>The current language's flag with its name at the right; a click anywhere on them opens the
    /// dialog once <see cref="Build"/> has been given the button.</summary>
    public static Button LanguageButton(Node parent, float x, float y, float nameWidth = 200, Color? ink = null)
    {
        var flag = Ui.Image(parent, "ButtonLanguage", x, y, FlagSize.X, FlagSize.Y, Assets.Flag(Idioma.getIdioma()), Color.White, catchesPointer: true);
        var button = flag.Node.AddComponent<Button>();
        var name = Ui.Text(flag.Node, "TextIdioma", FlagSize.X / 2 + 12 + nameWidth / 2, 0, nameWidth, FlagSize.Y, null,
            Theme.BodySize, ink ?? Theme.White, TextAnchor.MiddleLeft, bold: true);
        name.Wrap = false;
        name.RaycastTarget = true;
        return button;
    }

    /// <summary>Adds the hidden dialog as the last child of <paramref name="parent"/>, so it draws over the
    /// screen; <paramref name="languageButton"/> (from <see cref="LanguageButton"/>) opens it.</summary>
    public static DialogChangeLanguage Build(Node parent, Button? languageButton = null)
    {
        var holder = new Node(ObjectName) { Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight) };
        var dialog = holder.Add(new Node("Dialog") { Size = holder.Size });
        Ui.Dim(dialog, "Backdrop");
        var panel = Ui.Panel(dialog, "ImageBackground", 0, 0, PanelWidth, PanelHeight).Node;

        Ui.Text(panel, "TextTitle", 0, PanelHeight / 2 - 52, PanelWidth - 160, 64, "choose_language", Theme.HeadingSize, Theme.Ink, bold: true);

        var rows = (DialogChangeLanguage.Languages.Count + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * Cell.X + (Columns - 1) * Gap.X, rows * Cell.Y + (rows - 1) * Gap.Y);
        var grid = Ui.Place(panel, "GridLanguages", 0, 22, gridSize.X, gridSize.Y);
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = Cell;
        layout.Spacing = Gap;
        layout.Columns = Columns;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        var flags = new Sprite?[DialogChangeLanguage.Languages.Count];
        for (var i = 0; i < flags.Length; i++)
        {
            var language = DialogChangeLanguage.Languages[i];
            flags[i] = Assets.Flag(language.idiomaID);
            LanguageCell(grid, language, flags[i]);
        }
        layout.Arrange();

        var component = holder.AddComponent<DialogChangeLanguage>();
        component.ButtonLanguage = languageButton;
        component.textIdioma = languageButton?.Node.Find("TextIdioma")?.GetComponent<Label>();
        component.gridLayout = grid;
        component.banderas = flags;
        component.colorActualLanguage = Theme.Gold;

        var bottom = -PanelHeight / 2 + 56;
        Ui.Toggle(panel, "ToggleSpeech", -PanelWidth / 2 + 40 + 190, bottom, 380, 68, "speech").Node.AddComponent<SpeechSwitch>();
        Ui.Button(panel, "ButtonClose", PanelWidth / 2 - 40 - 130, bottom, 260, 68, "close", ButtonStyle.Primary, component.HideDialog);

        dialog.SetActive(false);
        parent.Add(holder);
        return component;
    }

    private static void LanguageCell(Node grid, DialogChangeLanguage.idioma language, Sprite? flag)
    {
        // A white face: the dialog tints it with the colour of the current language.
        var face = Ui.Image(grid, "Button_" + language.idiomaID, 0, 0, Cell.X, Cell.Y, Assets.Ui("button"), Color.White, catchesPointer: true);
        face.Node.AddComponent<Button>();
        var flagX = -Cell.X / 2 + 14 + FlagSize.X / 2;
        Ui.Image(face.Node, "Flag", flagX, 0, FlagSize.X, FlagSize.Y, flag, Color.White);
        var textLeft = flagX + FlagSize.X / 2 + 10;
        var textWidth = Cell.X / 2 - 10 - textLeft;
        // Each language's own name, the same whatever the interface language.
        var name = Ui.Text(face.Node, "Text", textLeft + textWidth / 2, 0, textWidth, Cell.Y - 12, null, 24, Theme.Ink,
            TextAnchor.MiddleLeft, bold: true, text: language.idiomaText);
        name.Wrap = false;
    }
}
