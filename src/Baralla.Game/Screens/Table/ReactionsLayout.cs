using Baralla.Engine;
using Baralla.Kit;
using Baralla.Online;

namespace Baralla.Screens;

/// <summary>
/// The quick reactions of the online table: a bubble under each name plate (the opponent's at the top left,
/// the player's own at the bottom left, both clear of the hands and the stock), and at the bottom right the
/// reactions button that opens a small panel of the eight, each with its key, and the switch that hides the
/// opponent's.
/// </summary>
internal static class ReactionsLayout
{
    private const float PlateX = -410;

    public static TableReactions Build(Node root)
    {
        var reactions = root.AddComponent<TableReactions>();
        reactions.OpponentBubble = Bubble(root, "OpponentReaction", PlateX, 196, out reactions.OpponentText);
        reactions.OwnBubble = Bubble(root, "OwnReaction", PlateX, -232, out reactions.OwnText);

        Ui.IconButton(root, "ButtonReactions", 596, -316, 64, "icon_speech", reactions.TogglePanel);

        var panel = Ui.Panel(root, "ReactionsPanel", 452, -72, 360, 424).Node;
        Ui.Text(panel, "Title", 0, 178, 320, 40, "reactions", Theme.BodySize, Theme.Ink, bold: true);
        for (var i = 0; i < Online.Wire.Reactions.Count; i++)
        {
            var reaction = i;
            var x = i % 2 == 0 ? -88 : 88;
            var y = 118 - i / 2 * 62;
            var button = Ui.Button(panel, "Reaction" + i, x, y, 164, 54, "reaction_" + i, ButtonStyle.Primary, () => reactions.Send(reaction), textSize: 18);
            if (i == 0)
                button.FocusFirst = true;
            Ui.Text(button.Node, "Key", 64, -16, 34, 18, null, 12, Theme.InkSoft, text: TableReactions.SendKeys[i].ToString()).Wrap = false;
        }
        reactions.MuteToggle = Ui.Toggle(panel, "MuteReactions", 0, -168, 340, 54, "mute_reactions");
        // Escape closes the panel instead of asking to leave the match.
        panel.AddComponent<HideOnBack>();
        reactions.Panel = panel;
        panel.SetActive(false);
        return reactions;
    }

    private static Node Bubble(Node root, string name, float x, float y, out Label? text)
    {
        var bubble = Ui.Image(root, name, x, y, 250, 60, Assets.Ui("button"), Theme.Paper);
        // A small notch towards the name plate says whose it is.
        var notchY = y > 0 ? 34 : -34;
        Ui.Image(bubble.Node, "Notch", -80, notchY, 22, 22, Assets.Ui("pill"), Theme.Paper);
        var label = Ui.Text(bubble.Node, "Text", 0, 0, 230, 50, null, Theme.BodySize, Theme.Ink, bold: true);
        label.Wrap = false;
        text = label;
        bubble.Node.SetActive(false);
        return bubble.Node;
    }
}
