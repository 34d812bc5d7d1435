/*
 * Lays out the settings and statistics screen as a tree of nodes and wires it to its controller.
 * Build puts CanvasConfig on the root, then SettingsPanel and StatisticsPanel create the widgets
 * and store them in its fields; CanvasConfig.Start later loads the saved values into them and
 * attaches the handlers. The small helpers each build one kind of row, caption or choice.
 * Positions are centre-based offsets from the parent with y growing upwards, so a change to one
 * width or height usually has to be carried through its neighbours.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Widgets;

namespace Baralla.Screens;

/// <summary>
/// The settings and statistics screen "ConfigGameScene": at the left the player's name, the hand size, the
/// card faces, the CPU's level, the sound and speech switches, the running score, the animation speed and the hint;
/// at the right the won, drawn and lost matches against the CPU and online. The controller
/// <see cref="CanvasConfig"/> sits on the root.
/// </summary>
public static class ConfigScreen
{
    public const string RootName = "CanvasConfig";
    private const float BarY = 312;
    private const float PanelY = -40;
    /// <summary>
    /// Centred on PanelY, a panel runs from 240 down to -320, clear of the 64-high title and back
    /// button, whose lower edge is at 312 - 32 = 280. Inside a panel, content has to stay between
    /// 280 and -280.
    /// </summary>
    private const float PanelHeight = 560;

    public static Node Build(Runtime runtime)
    {
        var root = FeltScreen.Canvas(runtime, RootName);
        // Toasts in the top strip, over the title.
        Toasts.Spot(root, 0, BarY);
        // Its fields are still null here. The two panel methods below must fill them before
        // CanvasConfig.Start runs, because Start silently skips a null widget and that setting
        // would neither load nor save.
        var config = root.AddComponent<CanvasConfig>();

        Ui.TopBar(root, BarY);
        var back = Ui.Button(root, "ButtonBack", -512, BarY, 220, 64, "back", ButtonStyle.OnFelt, icon: "icon_back");
        var backButton = root.AddComponent<BackButton>();
        // The button is created without a press action; BackButton receives both the button and
        // the scene to return to.
        backButton.ButtonBack = back;
        backButton.scene = SceneManagerMirot.MainScene;
        var title = Ui.Text(root, "TextTitle", 0, BarY, 560, 64, "settings", Theme.HeadingSize, Theme.Gold, bold: true);
        title.Wrap = false;
        title.Shadow = true;

        SettingsPanel(root, config);
        StatisticsPanel(root, config);

        DropdownMenu.Build(Ui.Place(root, "MenuSpot", 596, BarY, DropdownMenu.ButtonSize, DropdownMenu.ButtonSize));
        ScreenDialogs.Build(root);
        return root;
    }

    /// <summary>
    /// Gives both panels the same height and entrance. Only the delay differs: the statistics panel
    /// passes 0.08 and so starts just after the settings panel, which passes 0.
    /// </summary>
    private static Node Panel(Node root, string name, float x, float width, float delay)
    {
        var panel = Ui.Panel(root, name, x, PanelY, width, PanelHeight).Node;
        var appear = panel.AddComponent<Appear>();
        appear.distance = new Vector3(0, -60, 0);
        appear.delay = delay;
        appear.smoothTime = 0.3f;
        return panel;
    }

    private static void SettingsPanel(Node root, CanvasConfig config)
    {
        const float width = 600;
        // 600 - 60 = 540, so content spans -270 to 270. The fixed offsets of the hand-size and
        // face toggles below are worked out for that width.
        const float inner = width - 60;
        var panel = Panel(root, "PanelSettings", -300, width, 0);

        // Top to bottom: the name, the hand size, the card faces, the level, then the switches two to a row.
        Caption(panel, "CaptionName", 254, inner, "player_name");
        config.inputFieldUsername = Ui.TextField(panel, "InputFieldUsername", 0, 210, inner, 58, "name_placeholder");

        Caption(panel, "CaptionHand", 158, inner, "cards_per_hand");
        // The two hand sizes share this group on the panel itself. The faces and the levels each
        // get a group on a node of their own, which keeps the three choices independent of one
        // another.
        var hands = panel.AddComponent<ToggleGroup>();
        // Centres at -137 and 137 with a width of 266 fill -270 to 270 and leave a gap of 8 in the
        // middle.
        config.toggle3Cartes = Ui.Toggle(panel, "Toggle3Cartes", -137, 116, 266, 54, "three_cards", hands);
        config.toggle4Cartes = Ui.Toggle(panel, "Toggle4Cartes", 137, 116, 266, 54, "four_cards", hands);

        Caption(panel, "CaptionFaces", 66, inner, "card_faces");
        var facesGroup = Ui.Place(panel, "FacesGroup", 0, 0, 1, 1).AddComponent<ToggleGroup>();
        // With a step of 182 the three choices reach from -182 - 88 = -270 to 270, exactly the
        // inner width.
        config.toggleSpanish = FaceToggle(panel, "ToggleSpanish", -FaceStep, "spanish_cards", facesGroup, Assets.spriteCartes[0]);
        config.tooglePocker = FaceToggle(panel, "TooglePocker", 0, "french_cards", facesGroup, Assets.spriteCartesPocker[0]);
        config.ToggleFourColour = FaceToggle(panel, "ToggleFourColour", FaceStep, "four_colour_cards", facesGroup, Assets.SpriteCartesFourColour[13]);

        Ui.Image(panel, "Divider", 0, -56, inner, 2, null, Theme.InkSoft with { A = 0.3f });
        LevelRow(panel, config, -92, inner);
        // Two settings share each row, so the panel keeps its height.
        const float half = (inner - 20) / 2, left = -(half + 20) / 2, right = (half + 20) / 2;
        // half is (540 - 20) / 2 = 260, and the centres are -140 and 140: the left row covers -270
        // to -10, the right one 10 to 270.
        SwitchRow(panel, "RowSound", left, -142, half, "sound", Switches.Width, (row, x) => Switches.Sound(row, "ButtonSound", x, 0));
        SwitchRow(panel, "RowSpeech", right, -142, half, "speech", Switches.Width, (row, x) => Switches.Speech(row, "ToggleSpeech", x, 0));
        SwitchRow(panel, "RowRunningScore", left, -192, half, "running_score", Switches.Width,
            (row, x) => Switches.RunningScore(row, "ToggleRunningScore", x, 0));
        // This row holds a button instead of a switch, so it passes the wider SpeedWidth and its
        // caption shrinks to 260 - 132 - 20 = 108.
        SwitchRow(panel, "RowAnimationSpeed", right, -192, half, "animation_speed", SpeedWidth, SpeedChoice);
        SwitchRow(panel, "RowHint", left, -242, half, MoveHint.Caption, Switches.Width, (row, x) => Switches.Hint(row, "ToggleHint", x, 0));
    }

    // The CPU's level in one row: its caption at the left, the two choices side by side at the right.
    private static void LevelRow(Node panel, CanvasConfig config, float y, float width)
    {
        // For a width of 540 the caption gets 540 - 300 - 8 - 20 = 212, from -270 to -58. The
        // normal choice then covers -38 to 112 and the expert one 120 to 270, flush with the right
        // edge.
        const float choice = 150, gap = 8, h = 52;
        var row = Ui.Place(panel, "RowLevel", 0, y, width, h);
        var captionWidth = width - 2 * choice - gap - 20;
        var caption = Ui.Text(row, "Caption", -width / 2 + captionWidth / 2, 0, captionWidth, h - 4, "opponent", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        // The caption has one line in whatever width the two choices leave, so its text is fitted
        // to the box instead of wrapped.
        caption.BestFit = true;
        var group = row.AddComponent<ToggleGroup>();
        config.ToggleNormal = LevelChoice(row, "ToggleNormal", width / 2 - choice * 1.5f - gap, "level_normal", group);
        config.ToggleExpert = LevelChoice(row, "ToggleExpert", width / 2 - choice / 2, "level_expert", group);

        static Toggle LevelChoice(Node row, string name, float x, string tag, ToggleGroup group)
        {
            var toggle = Ui.Toggle(row, name, x, 0, choice, h, tag, group);
            // The label is looked up by the node name "Label"; if no such node is found, the
            // toggle is still returned, only without the one-line fitting.
            if (toggle.Node.Find("Label")?.GetComponent<Label>() is { } label)
            {
                label.Wrap = false;
                label.BestFit = true;
            }
            return toggle;
        }
    }

    private const float SpeedWidth = 132;

    // A button that names the animation speed and steps to the next one when pressed.
    private static void SpeedChoice(Node row, float x)
    {
        // "speed_normal" is only the first caption: AnimationSpeedChoice replaces it with the
        // stored speed when it is enabled.
        var button = Ui.Button(row, "ButtonAnimationSpeed", x, 0, SpeedWidth, Switches.Height, "speed_normal", ButtonStyle.Secondary, textSize: Theme.SmallSize);
        // The component looks for the Button on its own node and for the text beneath it, so it
        // has to sit on the button's node.
        button.Node.AddComponent<AnimationSpeedChoice>();
    }

    private static void Caption(Node panel, string name, float y, float width, string tag)
    {
        var caption = Ui.Text(panel, name, 0, y, width, 36, tag, 22, Theme.InkSoft, TextAnchor.MiddleLeft, bold: true);
        caption.Wrap = false;
    }

    private const float FaceWidth = 176;
    /// <summary>
    /// The width plus a gap of 6, which makes 182 from one centre to the next.
    /// </summary>
    private const float FaceStep = FaceWidth + 6;

    // Three face choices share the row. Each leads with a small card of its set, which carries the radio
    // mark on its corner, so the name keeps most of the narrow width.
    private static Toggle FaceToggle(Node panel, string name, float x, string tag, ToggleGroup group, Sprite face)
    {
        // Worked through for a width of 176: the card is centred at -88 + 12 + 20 = -56, the mark
        // sits at (-38, -24) on its lower right corner, and the label runs from -24 to 80,
        // starting just right of the mark.
        const float h = 84, cardW = 40, cardH = 60, mark = 26;
        var back = Ui.Image(panel, name, x, 4, FaceWidth, h, Assets.Ui("button"), Theme.PaperShade, catchesPointer: true);
        var toggle = back.Node.AddComponent<Toggle>();
        var cardX = -FaceWidth / 2 + 12 + cardW / 2;
        Ui.Card(back.Node, "Preview", cardX, -cardH / 2, cardW, cardH, face, 6, turnY: 0);
        var markAt = new Vector2(cardX + cardW / 2 - 2, -cardH / 2 + 6);
        // A paper disc under the mark keeps it legible over the card.
        Ui.Image(back.Node, "MarkBack", markAt.X, markAt.Y, mark, mark, Assets.Ui("particle_dot"), Theme.Paper);
        Ui.Image(back.Node, "Mark", markAt.X, markAt.Y, mark, mark, Assets.Ui("radio_off"), Theme.Ink);
        // Drawn at the same place as the "radio_off" ring, which stays visible throughout; only
        // this node is handed to the toggle as its checkmark.
        var check = Ui.Image(back.Node, "Checkmark", markAt.X, markAt.Y, mark, mark, Assets.Ui("radio_on"), Theme.Red);
        toggle.Checkmark = check.Node;
        // Starts hidden, to agree with a toggle that is not on yet; CanvasConfig.Start turns on
        // the stored choice.
        check.Node.SetActive(false);
        var textLeft = cardX + cardW / 2 + 12;
        var textWidth = FaceWidth / 2 - 8 - textLeft;
        Ui.Text(back.Node, "Label", textLeft + textWidth / 2, 0, textWidth, h - 8, tag, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Puts the caption at the left and leaves the control to addControl, which gets the row and
    /// the control's centre. With a width of 260 and a control of 96, the caption covers -130 to 14
    /// and the control 34 to 130, a gap of 20. controlWidth must match what addControl really
    /// builds, or the two overlap.
    /// </summary>
    private static void SwitchRow(Node panel, string name, float x, float y, float width, string tag, float controlWidth, Action<Node, float> addControl)
    {
        var row = Ui.Place(panel, name, x, y, width, 56);
        var caption = Ui.Text(row, "Caption", -controlWidth / 2 - 10, 0, width - controlWidth - 20, 50, tag, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        addControl(row, width / 2 - controlWidth / 2);
    }

    private static void StatisticsPanel(Node root, CanvasConfig config)
    {
        const float width = 560;
        var panel = Panel(root, "PanelStatistics", 330, width, 0.08f);
        var heading = Ui.Text(panel, "TextStatistics", 0, 226, width - 60, 56, "statistics", Theme.HeadingSize, Theme.Ink, bold: true);
        heading.Wrap = false;

        // Heads and rows share these x values. They line up only because each row is centred at 0
        // in the panel, so an offset within a row equals one within the panel.
        const float single = 50, multi = 200, rowLabel = -150;
        ColumnHead(panel, "HeadSingle", single, "icon_cpu", "single_player");
        ColumnHead(panel, "HeadMulti", multi, "icon_online", "multiplayer");

        var won = StatRow(panel, "RowWon", 46, "won", Theme.Green, single, multi, rowLabel, shaded: true);
        var drawn = StatRow(panel, "RowDrawn", -46, "drawn", Theme.Ink, single, multi, rowLabel, shaded: false);
        var lost = StatRow(panel, "RowLost", -138, "lost", Theme.Red, single, multi, rowLabel, shaded: true);
        // Everything else the statistics keep: per level and hand size, streaks, points and the last results.
        Ui.Button(panel, "ButtonAllStatistics", 0, -232, 360, 60, "stats_all", ButtonStyle.Secondary, () => StatisticsPage.Open(),
            icon: "icon_trophy", textSize: Theme.SmallSize);
        // The labels read "0" until CanvasConfig.Start writes the stored counts into them.
        config.textGuanyadesSingle = won.Single;
        config.textGuanyadesMulti = won.Multi;
        config.textEmpatadesSingle = drawn.Single;
        config.TextEmpatadesMulti = drawn.Multi;
        config.textPerdudesSingle = lost.Single;
        config.textPerdudesMulti = lost.Multi;
    }

    private static void ColumnHead(Node panel, string name, float x, string icon, string tag)
    {
        var head = Ui.Place(panel, name, x, 140, 150, 100);
        Ui.Image(head, "Icon", 0, 24, 44, 44, Assets.Ui(icon), Theme.InkSoft);
        Ui.Text(head, "Caption", 0, -22, 150, 50, tag, Theme.SmallSize, Theme.InkSoft, bold: true);
    }

    /// <summary>
    /// Rows are 86 high and set 92 apart, which leaves 6 between them. An unshaded row keeps its
    /// image but in a clear colour, so all three have the same structure.
    /// </summary>
    private static (Label Single, Label Multi) StatRow(Node panel, string name, float y, string tag, Color ink, float single, float multi, float labelX, bool shaded)
    {
        var row = Ui.Image(panel, name, 0, y, 520, 86, Assets.Ui("panel"), shaded ? Theme.PaperShade with { A = 0.7f } : Color.Clear).Node;
        var caption = Ui.Text(row, "Caption", labelX, 0, 200, 60, tag, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        caption.Wrap = false;
        var a = Ui.Text(row, "Single", single, 0, 140, 70, null, 44, ink, bold: true, text: "0");
        var b = Ui.Text(row, "Multi", multi, 0, 140, 70, null, 44, ink, bold: true, text: "0");
        return (a, b);
    }
}
