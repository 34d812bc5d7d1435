using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// The table against the CPU ("GameScene"): the CPU's hand along the top, the player's along the bottom,
/// the stock with the turned card on the left, the two trick places in the middle and the won piles on the
/// right. Built in code; the controller <see cref="CanvasGame"/> sits on the root named "CanvasGame".
/// </summary>
public static class GameScreen
{
    public const float CardWidth = TableLayout.CardWidth;
    public const float CardHeight = TableLayout.CardHeight;

    public static Node Build(Runtime runtime)
    {
        var root = FeltScreen.Canvas(runtime, "CanvasGame");
        // Toasts over the CPU's hand: clear of the player's hand, the table and the help.
        Toasts.Spot(root, 0, 250);
        var table = root.AddComponent<CanvasGame>();
        var shown = CanvasGame.NextResume?.HandSize ?? (GamePref.getNCartes() == 4 ? 4 : 3);
        TableLayout.Build(root, table, shown, table.ButtonClickCard);
        table.ultimaCartaJugador1 = table.maJugador1[3].Node.Parent;
        table.ultimaCartaJugador2 = table.maJugador2[3].Node.Parent;
        BuildPlates(root, table);
        BuildHelp(root, table);
        BuildHint(root, table);
        TableBar.Build(root);
        root.GetComponent<BackButton>()!.Leaving = SavedMatch.Clear;
        TableLayout.BuildOverlays(root, table);
        return root;
    }

    private static void BuildPlates(Node root, CanvasGame table)
    {
        table.animJugador1 = TableLayout.TurnPlate(root, "TurnPlate", -410, -300, Color.White, "icon_user", Theme.Ink, out var name);
        name.Node.Name = "Username";
        table.textUsername = name;

        var cpu = Ui.Image(root, "CpuPlate", -410, 300, 250, 54, Assets.Ui("pill"), new Color(0, 0, 0, 0.35f));
        Ui.Image(cpu.Node, "Icon", -100, 0, 34, 34, Assets.Ui("icon_cpu"), Theme.White);
        Ui.Text(cpu.Node, "Name", 18, 0, 190, 44, "cpu_name", Theme.BodySize, Theme.White, bold: true);
    }

    private static void BuildHelp(Node root, CanvasGame table)
    {
        var help = Ui.Button(root, "ButtonShowCards", 470, 20, 250, 92, "help_show_cards", ButtonStyle.Primary, table.ButtonClickShowCards, "icon_eye", Theme.SmallSize);
        var price = Ui.Image(help.Node, "Price", 0, -62, 110, 40, Assets.Ui("pill"), new Color(0, 0, 0, 0.55f));
        Ui.Image(price.Node, "Coin", -30, 0, 28, 28, Assets.Ui("coin"));
        Ui.Text(price.Node, "Amount", 14, 0, 60, 34, null, Theme.SmallSize, Theme.White, bold: true, text: table.priceAjuda.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var look = help.Node.AddComponent<HelpButtonLook>();
        look.price = table.priceAjuda;
        look.Available = help.Node.GetComponent<Image>()!.Color;
        help.Node.SetActive(false);
        table.buttonShowCards = help;
    }

    // The free hint, under the player's won pile; shown in the player's turn when the settings switch it on.
    private static void BuildHint(Node root, CanvasGame table)
    {
        var hint = root.AddComponent<MoveHint>();
        hint.Table = table;
        hint.button = Ui.Button(root, "ButtonHint", 520, -314, 200, 64, MoveHint.Caption, ButtonStyle.Secondary, hint.Request, "icon_star", Theme.SmallSize);
        hint.button.Node.SetActive(false);
        table.Hint = hint;
    }
}
