using Baralla.Engine;
using Baralla.Kit;
using Baralla.Navigation;
using Baralla.Online;

namespace Baralla.Screens;

/// <summary>
/// The online table "GameSceneMultiplayer": the felt of the table against the CPU with three cards a hand,
/// the opponent's name plate and countdown at the top left, the player's at the bottom left, the room's name
/// under the opponent's plate, and the dialogs for a match that cannot go on. The controller
/// <see cref="GameMultiplayer"/> sits on the root, which is named "CanvasGame" as every table is, so the
/// card input finds it.
/// </summary>
public static class OnlineTableScreen
{
    public const string RootName = "CanvasGame";
    private const float PlateX = -410;
    private const float CountdownX = -245;

    public static Node Build(Runtime runtime)
    {
        var root = FeltScreen.Canvas(runtime, RootName);
        // Toasts over the opponent's hand, clear of the player's hand and of the table.
        Toasts.Spot(root, 0, 250);
        var table = root.AddComponent<GameMultiplayer>();
        TableLayout.Build(root, table, 3, table.ButtonClickCard);
        table.maJugador1[3].Node.Parent!.SetActive(false);
        table.maJugador2[3].Node.Parent!.SetActive(false);
        Plates(root, table);
        TableBar.Build(root);
        root.GetComponent<BackButton>()!.scene = SceneManagerMirot.GameSceneMultiplayerLobby;
        TableLayout.BuildOverlays(root, table);
        ReactionsLayout.Build(root);
        Dialogs(root, table);
        return root;
    }

    private static void Plates(Node root, GameMultiplayer table)
    {
        table.animJugador1 = TableLayout.TurnPlate(root, "TurnPlate", PlateX, -300, Color.White, "icon_user", Theme.Ink, out var name);
        table.textUsername = name;
        table.textTempsJugador1 = Countdown(root, "TextTempsJugador1", -300);

        table.animJugador2 = TableLayout.TurnPlate(root, "OpponentPlate", PlateX, 300, Color.White, "icon_online", Theme.Ink, out var opponent);
        table.textOpponentname = opponent;
        table.textTempsJugador2 = Countdown(root, "TextTempsJugador2", 300);
        TurnCue(root, table);

        var room = Ui.Text(root, "TextSalaName", PlateX, 256, 250, 30, null, Theme.SmallSize, Theme.Paper);
        room.Wrap = false;
        room.Shadow = true;
        table.textSalaName = room;

        // While the opponent's seat waits for it: large, in the middle of the table, over the felt.
        var away = Ui.Text(root, "TextWaitingBack", 0, 60, 900, 70, null, Theme.HeadingSize, Theme.Gold, bold: true);
        away.Shadow = true;
        away.Wrap = false;
        away.Node.SetActive(false);
        table.TextWaitingBack = away;
    }

    // "Your turn" between the trick and the hand, where the player looks to play; the tick of the last seconds.
    private static void TurnCue(Node root, GameMultiplayer table)
    {
        var yours = Ui.Text(root, "TextYourTurn", 0, -106, 420, 40, "your_turn", 28, Theme.Gold, bold: true);
        yours.Shadow = true;
        yours.Wrap = false;
        yours.Node.SetActive(false);
        table.TextYourTurn = yours;
        table.CountdownColor = Theme.Gold;
        table.LowTimeSound = Assets.LowTimeSound;
    }

    private static Label Countdown(Node root, string name, float y)
    {
        var text = Ui.Text(root, name, CountdownX, y, 70, 54, null, 36, Theme.Gold, bold: true, text: "30");
        text.Wrap = false;
        text.Shadow = true;
        text.Node.SetActive(false);
        return text;
    }

    // Over everything: the opponent gone (or this device's connection), this player's time run out, and
    // a match out of step. Each one's button leaves for the lobby.
    private static void Dialogs(Node root, GameMultiplayer table)
    {
        var holder = Ui.Place(root, "Dialogs", 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        table.dialogDesconnectatCompany = Dialog(holder, "DialogDesconnectatCompany", null, table.OnClicDesconnectarOponent, out var text);
        table.textDesconectat = text;
        table.dialogInactivitatJo = Dialog(holder, "DialogInactivitatJo", "inactive_left", table.OnClicDesconnectarIPerdre, out _);
        table.DialogOutOfStep = Dialog(holder, "DialogOutOfStep", "match_out_of_step", table.OnClicDesconnectarIPerdre, out _);
        table.DialogForfeit = Dialog(holder, "DialogForfeit", null, table.OnClicDesconnectarIPerdre, out var forfeit);
        table.TextForfeit = forfeit;
    }

    private static Node Dialog(Node holder, string name, string? tag, Action onClick, out Label text)
    {
        var dialog = Ui.Place(holder, name, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        Ui.Dim(dialog);
        var panel = Ui.Panel(dialog, "Panel", 0, 0, 660, 320).Node;
        text = Ui.Text(panel, "Text", 0, 50, 600, 150, tag, Theme.BodySize, Theme.Ink, bold: true);
        var button = Ui.Button(panel, "Button", 0, -96, 340, 72, "to_lobby", ButtonStyle.Primary, onClick, icon: "icon_online");
        button.FocusFirst = true;
        dialog.SetActive(false);
        return dialog;
    }
}
