using Baralla.Engine;
using Baralla.Kit;
using Baralla.Navigation;
using Baralla.Progress;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>The strip along the top of a table: back to the main screen (after asking), the sound switch and the coins.</summary>
public static class TableBar
{
    public static void Build(Node root)
    {
        var back = Ui.IconButton(root, "ButtonBack", -596, 316, 64, "icon_back");
        var backButton = root.AddComponent<BackButton>();
        backButton.ButtonBack = back;
        // Leaving a match abandons it: the player is asked first.
        backButton.AskBeforeLeaving = true;

        var sound = Ui.IconButton(root, "ButtonSound", 596, 316, 64, "icon_sound_off");
        var so = sound.Node.AddComponent<ComponentSo>();
        so.soOn = Assets.Ui("icon_sound_on");
        so.soOff = Assets.Ui("icon_sound_off");

        var coins = Ui.Image(root, "Coins", 450, 316, 180, 56, Assets.Ui("pill"), new Color(0, 0, 0, 0.35f));
        Ui.Image(coins.Node, "CoinIcon", -62, 0, 42, 42, Assets.Ui("coin"));
        var text = Ui.Text(coins.Node, "TextCoins", 22, 0, 120, 44, null, Theme.BodySize, Theme.White, bold: true);
        coins.Node.AddComponent<CoinsHelper>().TextCoins = text;
    }
}
