/*
 * Builds the node tree shown when a match ends: it totals the cards each side won, picks the
 * matching headline and sets both totals above a button to the next match. The cards come from
 * static state on CanvasGame, which must still hold the finished match when Build runs.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Screens;

/// <summary>The end of a match, plainly: both totals and the way on. The full result screen replaces it.</summary>
public static class ResultScreen
{
    public static Node Build(Runtime runtime)
    {
        var root = Ui.Canvas("CanvasFinish");
        Ui.Image(root, "Felt", 0, 0, Camera.DesignWidth, Camera.DesignHeight, Assets.Felt, catchesPointer: true);
        var a = Puntuacio.recomptePunts(CanvasGame.cartesGuanyadesJugador1);
        var b = Puntuacio.recomptePunts(CanvasGame.cartesGuanyadesJugador2);
        // Equal totals fail both tests and end as the draw, so 60 against 60 gives "you_draw".
        var tag = a > b ? "you_win" : a < b ? "you_lose" : "you_draw";
        var panel = Ui.Panel(root, "Panel", 0, 20, 640, 420);
        Ui.Text(panel.Node, "TextCompleto", 0, 130, 560, 80, tag, Theme.TitleSize, Theme.Ink, bold: true);
        Ui.Text(panel.Node, "PointsJugador1", -140, 0, 240, 100, null, Theme.TitleSize, Theme.Ink, bold: true, text: a.ToString(CultureInfo.InvariantCulture));
        Ui.Text(panel.Node, "PointsJugador2", 140, 0, 240, 100, null, Theme.TitleSize, Theme.Ink, bold: true, text: b.ToString(CultureInfo.InvariantCulture));
        Ui.Text(panel.Node, "Dash", 0, 0, 60, 100, null, Theme.TitleSize, Theme.InkSoft, text: "–");
        // The game mode is read when the button is pressed, not when the screen is built.
        Ui.Button(panel.Node, "ButtonSiguiente", 0, -130, 360, 80, "next_match", ButtonStyle.Primary,
            () => SceneManagerMirot.goToScene(Progress.GamePref.getGameMode()), "icon_play");
        root.AddComponent<BackButton>();
        return root;
    }
}
