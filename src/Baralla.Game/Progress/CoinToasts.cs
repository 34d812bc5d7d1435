using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Progress;

/// <summary>The toast of the daily reward, with its coin bundle, and the coin that flies from a bundle to a
/// coin counter. They are toasts of the kit (<see cref="Toasts"/>) that carry the coins' effects.</summary>
public static class CoinToasts
{
    /// <summary>The daily-reward card: the message, a bundle of coins and its "+10" count-down. The coins
    /// set off from the bundle; the caller gives the <see cref="CoinsEffect"/> its target.</summary>
    public static Node CanvasToastDailyCoins()
    {
        var root = Ui.Canvas("CanvasToastDailyCoins", Toasts.SortOrder);
        root.Tag = Toasts.Tag;
        var card = Ui.Panel(root, "Toast", 0, -20, 500, 270);
        Ui.Image(card.Node, "Ribbon", 0, 103, 500, 64, Assets.Ui("button"), Theme.Gold);
        var text = Ui.Text(card.Node, "TextToast", 0, 103, 460, 56, null, Theme.BodySize, Theme.Ink, bold: true);
        text.Wrap = false;

        var bundle = Ui.Image(card.Node, "PaquetCoin", -50, -28, 190, 142, Assets.Ui("coin_bundle"), Theme.White);
        bundle.PreserveAspect = true;
        var countDown = Ui.Text(card.Node, "TextCoinDown", 130, -28, 150, 80, null, Theme.TitleSize, Theme.GoldDark, bold: true);
        countDown.Wrap = false;
        var start = Ui.Place(bundle.Node, "CoinsNewCoins", 0, 20, 1, 1);

        var effect = root.AddComponent<CoinsEffect>();
        effect.coinEffectPref = FlyingCoin();
        effect.coinsNewCoins = start;
        effect.paquetCoin = bundle.Node;
        effect.textCoinDown = countDown;
        return root;
    }

    /// <summary>One coin that flies to a coin counter: a template for <see cref="CoinsEffect"/>.</summary>
    public static Node FlyingCoin()
    {
        var coin = new Node("CoinEffect") { Size = new System.Numerics.Vector2(56, 56) };
        coin.AddComponent<Image>().Sprite = Assets.Ui("coin");
        coin.GetComponent<Image>()!.RaycastTarget = false;
        coin.AddComponent<CoinEffect>();
        return coin;
    }
}
