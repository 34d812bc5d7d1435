using System.Numerics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;

namespace Baralla.Screens;

/// <summary>
/// The drop-down main menu of a screen: a round menu button and, hanging above the top edge, the panel of
/// six entries that slides down beneath it. The panel's heights are those of <see cref="ButtonDropdown"/>
/// (55 up, -725 down) in the units of the menu's root, which sits on the top edge at three quarters of a
/// design pixel to the unit: the panel then hides just above the screen and comes down to just below the
/// button. Build it after the rest of the screen so the open panel covers it.
/// </summary>
public static class DropdownMenu
{
    public const string RootName = "MenuDropdown";
    public const string ButtonName = "ButtonMenu";
    public const float ButtonSize = 64;

    /// <summary>Design pixels per unit of the menu's root.</summary>
    public const float RootScale = 0.75f;

    public const float PanelWidth = 380;
    private const float EntryHeight = 62;
    private const float EntryGap = 8;
    private const float Padding = 22;
    private const float EdgeMargin = 14;

    /// <summary>Builds the menu under <paramref name="spot"/>, a direct child of the screen root placed where
    /// the menu button goes; returns the menu.</summary>
    public static ButtonDropdown Build(Node spot)
    {
        var topEdge = Camera.DesignHeight / 2 - spot.LocalPosition.Y;
        var menuRoot = Ui.Place(spot, RootName, 0, topEdge, 1, 1);
        menuRoot.LocalScale = new Vector3(RootScale, RootScale, 1);

        // The panel's right edge keeps a small margin from the screen's.
        var right = Camera.DesignWidth / 2 - EdgeMargin - spot.LocalPosition.X;
        var panelX = MathF.Min(0, right - PanelWidth / 2) / RootScale;
        var panel = BuildPanel(menuRoot, panelX);

        ButtonDropdown.ShowHowToPlay ??= () => HowToPlay.Open();
        var menu = menuRoot.AddComponent<ButtonDropdown>();
        menu.panelDropdown = panel;
        menu.isMoviment = true;

        Ui.IconButton(spot, ButtonName, 0, 0, ButtonSize, "icon_menu", menu.MovePanel);
        return menu;
    }

    private static Node BuildPanel(Node menuRoot, float x)
    {
        var entries = new (string Name, string Icon)[]
        {
            ("ButtonHowToPlay", "icon_play"),
            ("ButtonShare", "icon_share"),
            ("ButtonRate", "icon_star"),
            ("ButtonSendMail", "icon_mail"),
            ("ButtonMyAPPs", "icon_apps"),
            ("ButtonAbout", "icon_info"),
            ("ButtonLanguage", "icon_globe"),
        };
        var height = 2 * Padding + entries.Length * EntryHeight + (entries.Length - 1) * EntryGap;
        // The panel hangs above its own origin, so at 55 it is wholly above the top edge.
        var panel = Ui.Place(menuRoot, "VerticalLayout", x, 55, PanelWidth, height);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.LocalScale = new Vector3(1 / RootScale, 1 / RootScale, 1);

        var middle = height / 2;
        var shadow = Ui.Image(panel, "Shadow", 0, middle - 8, PanelWidth + 40, height + 40, Assets.Ui("shadow_panel"), new Color(0, 0, 0, 0.5f));
        shadow.Node.AddComponent<LayoutIgnore>();
        var back = Ui.Image(panel, "Background", 0, middle, PanelWidth, height, Assets.Ui("panel"), Theme.Paper, catchesPointer: true);
        back.Node.AddComponent<LayoutIgnore>();

        foreach (var (name, icon) in entries)
        {
            var button = Ui.Button(panel, name, 0, 0, PanelWidth - 2 * Padding, EntryHeight, null, ButtonStyle.Secondary, icon: icon);
            button.Node.GetComponent<Image>()!.Color = Theme.PaperShade;
            var text = button.Node.Find("Text")!;
            // The menu gives each entry its tag when it starts.
            text.AddComponent<TextScript>();
            text.GetComponent<Label>()!.Alignment = TextAnchor.MiddleLeft;
        }

        var layout = panel.AddComponent<VerticalLayout>();
        layout.Spacing = EntryGap;
        layout.PaddingTop = Padding;
        layout.PaddingBottom = Padding;
        layout.Arrange();
        return panel;
    }
}
