using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Progress;
using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.Screens;

/// <summary>
/// The end-of-match screen "FinishGameScene" on the felt: the result in large type with the coins of a
/// win beside it, a band per player with the name, wins, points and point cards, and the ways on — share,
/// the leaderboard, the achievements and the next match. The controller <see cref="CanvasFinish"/> sits on
/// the root and fills everything in when the screen opens.
/// </summary>
public static class ResultScreen
{
    public const string RootName = "CanvasFinish";
    private const float BarY = 312;
    private const float TitleY = 222;

    public static Node Build(Runtime runtime)
    {
        var root = FeltScreen.Canvas(runtime, RootName);
        // Toasts in the top strip, between the back button and the coins.
        Toasts.Spot(root, -40, BarY);
        var finish = root.AddComponent<CanvasFinish>();
        finish.audioSource = root.AddComponent<AudioSource>();
        finish.SoGuanyat = Assets.PointsSound;
        finish.SoCoin = Assets.CoinSound;
        finish.Faces.spriteCartes.AddRange(Assets.spriteCartes);
        finish.Faces.spriteCartesPocker.AddRange(Assets.spriteCartesPocker);
        finish.Faces.SpriteCartesFourColour.AddRange(Assets.SpriteCartesFourColour);
        finish.CardTemplate = ResultBand.CardTemplate();

        TopBar(root, finish);
        Bands(root, finish);
        Title(root, finish);
        Buttons(root, finish);
        CoinBundle(root, finish);

        DropdownMenu.Build(Ui.Place(root, "MenuSpot", 596, BarY, DropdownMenu.ButtonSize, DropdownMenu.ButtonSize));
        ScreenDialogs.Build(root);
        return root;
    }

    private static void TopBar(Node root, CanvasFinish finish)
    {
        Ui.TopBar(root, BarY);
        var back = Ui.Button(root, "ButtonBack", -512, BarY, 220, 64, "main_menu", ButtonStyle.OnFelt, icon: "icon_back");
        var backButton = root.AddComponent<BackButton>();
        backButton.ButtonBack = back;
        backButton.scene = SceneManagerMirot.MainScene;

        var counter = Ui.Image(root, "CoinCounter", 330, BarY, 200, 58, Assets.Ui("pill"), new Color(0, 0, 0, 0.4f));
        var coin = Ui.Image(counter.Node, "Coin", -70, 0, 48, 48, Assets.Ui("coin"));
        var text = Ui.Text(counter.Node, "TextCoins", 24, 0, 120, 46, null, 28, Theme.Gold, bold: true);
        text.Wrap = false;
        counter.Node.AddComponent<CoinsHelper>().TextCoins = text;
        finish.coinsUpMeter = coin.Node;

        Switches.SoundIcon(root, "ButtonSound", 500, BarY);

        // Online, the rating the match brought, once the server has stored the result.
        if (GamePref.getGameMode() == GamePref.PLAY_MULTIPLAYER)
        {
            // Between the back button (to -402) and the coin counter (from 230), clear of both.
            var pill = Ui.Image(root, "RatingPill", -225, BarY, 310, 58, Assets.Ui("pill"), new Color(0, 0, 0, 0.4f));
            var rating = Ui.Text(pill.Node, "TextRating", 0, 0, 290, 46, null, Theme.SmallSize + 2, Theme.Gold, bold: true);
            rating.Wrap = false;
            finish.TextRating = rating;
            pill.Node.SetActive(false);
        }
    }

    private static void Bands(Node root, CanvasFinish finish)
    {
        var online = GamePref.getGameMode() == GamePref.PLAY_MULTIPLAYER;
        var user = ResultBand.Build(root, "Jugador1", 76, "icon_user", null, new Vector3(-180, 0, 0), 0.05f);
        var rival = ResultBand.Build(root, "Jugador2", -118, online ? "icon_online" : "icon_cpu", "cpu_name", new Vector3(180, 0, 0), 0.15f);
        // Online the opponent's wins are not known here: its chip stays, empty and unseen.
        if (online)
            rival.Wins.Node.Parent!.GetComponent<Image>()!.Color = Color.Clear;
        finish.textUsername = user.Name;
        finish.textWin1 = user.WinsCaption;
        finish.victoriaJugador1 = user.Wins;
        finish.pointsJugador1 = user.Points;
        finish.cartesJugador1 = user.Cards;
        finish.textUserVSname = rival.Name;
        finish.textWin2 = rival.WinsCaption;
        finish.victoriaJugador2 = rival.Wins;
        finish.pointsJugador2 = rival.Points;
        finish.cartesJugador2 = rival.Cards;
    }

    private static void Title(Node root, CanvasFinish finish)
    {
        // The controller gives its label the tag of the result, so it follows a change of language.
        var title = Ui.Text(root, "TextCompleto", 0, TitleY, 760, 96, "result", 72, Theme.Gold, bold: true);
        title.Wrap = false;
        title.Shadow = true;
        var appear = title.Node.AddComponent<Appear>();
        appear.distance = new Vector3(0, 50, 0);
        appear.smoothTime = 0.3f;
        finish.textCompleto = title;

        // A gentle, endless swell of the title, for a win only.
        var animator = title.Node.AddComponent<NodeAnimator>();
        animator.AddClip(new AnimationClip("Guanyat", 1.6f, loop: true, (node, t) =>
        {
            var k = MathF.Sin(t / 1.6f * MathF.Tau);
            var s = 1.04f + 0.05f * k;
            node.LocalScale = new Vector3(s, s, 1);
            node.LocalRotation = Rotations.AboutView(1.5f * k);
        }));
        animator.PlayOnEnable = "Guanyat";
        animator.Enabled = false;
        finish.animatorGuanyat = animator;

        var particles = Ui.Place(root, "ParticlesGuanyat", 0, TitleY - 10, 10, 10);
        var effect = particles.AddComponent<ParticleEffect>();
        effect.Sprite = Assets.Ui("particle_star");
        effect.Burst = 90;
        effect.Rate = 9;
        effect.MaxParticles = 220;
        effect.Lifetime = 2.6f;
        effect.MinSpeed = 260;
        effect.MaxSpeed = 700;
        effect.Spread = 85;
        effect.Gravity = new Vector2(0, -620);
        effect.StartSize = 22;
        effect.EndSize = 10;
        effect.Palette = [Theme.Gold, Theme.Red, Theme.Blue, Theme.Green, Theme.Paper];
        particles.SetActive(false);
        finish.particlesSystem = particles;
    }

    private static void Buttons(Node root, CanvasFinish finish)
    {
        const float y = -292;
        var online = GamePref.getGameMode() == GamePref.PLAY_MULTIPLAYER;
        // Online "Rematch" joins the row before "Next match": the row narrows so that all five fit side by
        // side, under the bands rather than over the opponent's cards.
        (float X, float W)[] slot = online
            ? [(-505, 220), (-273, 220), (-41, 220), (213, 264), (492, 270)]
            : [(-440, 250), (-170, 250), (100, 250), (412, 330)];
        Ui.Button(root, "ButtonShare", slot[0].X, y, slot[0].W, 76, "share", ButtonStyle.Secondary, finish.sharePoints, "icon_share");
        Ui.Button(root, "ButtonLeaderBoard", slot[1].X, y, slot[1].W, 76, "leaderboard", ButtonStyle.Secondary, finish.openLeaderBoard, "icon_trophy");
        Ui.Button(root, "ButtonArchievements", slot[2].X, y, slot[2].W, 76, "achievements", ButtonStyle.Secondary, finish.openAchivements, "icon_medal");
        var next = Ui.Button(root, "ButtonSiguiente", slot[^1].X, y, slot[^1].W, 76, "next_match", ButtonStyle.Primary, finish.buttonClickSiguiente, "icon_play", 30);
        next.FocusFirst = true;
        if (online)
            Rematch(root, slot[3].X, slot[3].W, y);
    }

    // Online, the same opponent again: the button beside "Next match", what the vote stands at in the strip
    // between the opponent's band and the row, ending over the button.
    private static void Rematch(Node root, float x, float w, float y)
    {
        var offer = root.AddComponent<RematchOffer>();
        offer.button = Ui.Button(root, "ButtonRematch", x, y, w, 76, "rematch", ButtonStyle.Secondary, offer.Ask, "icon_online");
        var right = x + w / 2;
        var status = Ui.Text(root, "TextRematch", right - 400, y + 62, 800, 40, null, Theme.SmallSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        status.Shadow = true;
        status.Wrap = false;
        status.Node.SetActive(false);
        offer.Status = status;
    }

    // The coins of a win wait in a bundle beside the title, with "+10" counting down as they leave.
    private static void CoinBundle(Node root, CanvasFinish finish)
    {
        var bundle = Ui.Image(root, "PaquetCoin", 430, TitleY, 124, 94, Assets.Ui("coin_bundle"), Color.White);
        bundle.PreserveAspect = true;
        var count = Ui.Text(bundle.Node, "TextCoinsWon", 118, 0, 130, 70, null, 48, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        count.Wrap = false;
        count.Shadow = true;
        finish.paquetCoin = bundle.Node;
        finish.textCoins = count;
        finish.textCoinDown = count;
        finish.coinsNewCoins = Ui.Place(bundle.Node, "CoinsNewCoins", 0, 14, 1, 1);
        finish.coinEffectPref = CoinToasts.FlyingCoin();
    }
}
