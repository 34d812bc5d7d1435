using Baralla.Device;
using Baralla.Dialogs;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Progress;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// The main screen "MainScene", the first one the game opens: the title over the felt, a fan of cards,
/// the coin counter with the daily reward, the ways to play and to the settings, and the drop-down menu
/// with the about and language dialogs. Back quits the game.
/// </summary>
public static class MainScreen
{
    // Aces of coins, cups, swords and clubs around the king of coins.
    private static readonly float[] FanAngles = [34, 17, 0, -17, -34];

    private const float BarY = 312;

    public static Node Build(Runtime runtime)
    {
        var root = FeltScreen.Canvas(runtime, "CanvasMain");
        // Toasts over the fan of cards, clear of the buttons.
        Toasts.Spot(root, -300, -130);
        Toasts.Spot(root, -300, -20, Toasts.DailySpotName);
        // Start-up first, so the language and the log switch are set before any label fills itself.
        root.AddComponent<App>().isDebugMirot = App.DebugLogging;
        root.AddComponent<SceneManagerMirot>();
        root.AddComponent<BackButton>().isQuitOnBack = true;
        root.AddComponent<ScreenShot>();

        var (coin, coinText) = TopBar(root);
        CardFan(root);
        MenuColumn(root);
        var hint = Ui.Text(root, "TextQuitHint", 0, -334, 600, 30, "quit_hint", Theme.SmallSize, Theme.Paper with { A = 0.7f });
        hint.Wrap = false;

        root.AddComponent<CoinsHelper>().TextCoins = coinText;
        root.AddComponent<DailyCoinsManager>().coinsUpMeter = coin;
        // The current language's flag stays in view beside the menu; both open the language dialog.
        var language = LanguageDialog.LanguageButton(root, 392, BarY, nameWidth: 124);
        // The menu and the dialogs come last, so that they draw over the screen.
        DropdownMenu.Build(Ui.Place(root, "MenuSpot", 598, BarY, DropdownMenu.ButtonSize, DropdownMenu.ButtonSize));
        var dialogs = ScreenDialogs.Build(root, language);
        // The maker's message first: the rate prompt decides after it and gives way to it.
        NotificationDialog.Build(dialogs);
        RateDialog.Build(dialogs);
        root.AddComponent<ReadMoreGames>();
        return root;
    }

    private static (Node Coin, Label Text) TopBar(Node root)
    {
        Ui.TopBar(root, BarY);

        // The game-services corner: sign-in, or the signed-in player with the leaderboards and achievements.
        var signIn = Ui.Place(root, "SignInSpot", -Camera.DesignWidth / 2 + 24 + SignInPanel.Width / 2, BarY, SignInPanel.Width, SignInPanel.Height);
        SignInPanel.Build(signIn, -SignInPanel.Width / 2, SignInPanel.Height / 2);

        var counter = Ui.Image(root, "CoinCounter", 225, BarY, 210, 60, Assets.Ui("pill"), new Color(0, 0, 0, 0.4f));
        var coin = Ui.Image(counter.Node, "Coin", -76, 0, 50, 50, Assets.Ui("coin"));
        var text = Ui.Text(counter.Node, "TextCoins", 26, 0, 130, 48, null, 30, Theme.Gold, bold: true, text: "0");
        text.Wrap = false;
        return (coin.Node, text);
    }

    private static void CardFan(Node root)
    {
        var fan = Ui.Place(root, "CardFan", -292, -258, 1, 1);
        Ui.Image(fan, "Glow", 0, 250, 640, 540, Assets.Ui("turn_glow"), Theme.Gold with { A = 0.3f });
        var faces = Assets.MainScreenFan;
        for (var i = 0; i < faces.Length; i++)
            Ui.Card(fan, "Card" + i, 0, 0, 184, 276, faces[i], FanAngles[i], turnY: -0.5f);
    }

    private static void MenuColumn(Node root)
    {
        var column = Ui.Place(root, "Menu", 290, 0, 480, 560);
        var title = Ui.Text(column, "TextTitle", 0, 200, 560, 150, null, 120, Theme.Gold, bold: true, text: "Baralla");
        title.Shadow = true;
        title.Wrap = false;
        var subtitle = Ui.Text(column, "TextSubtitle", 0, 114, 560, 44, "subtitle", 24, Theme.Paper);
        subtitle.Shadow = true;
        Ui.Image(column, "Divider", 0, 80, 320, 3, null, Theme.Gold with { A = 0.6f });

        // A match that waits comes first, and the other ways to play move down to make room: the online one
        // while its seat is held (it cannot wait longer), otherwise the one against the CPU.
        var seatHeld = ReturnOffer.Waiting();
        var waiting = SavedMatch.Load() != null || seatHeld;
        if (SavedMatch.TakeDroppedNotice())
            root.AddComponent<DroppedMatchNotice>();
        var (height, step) = waiting ? (72f, 82f) : (88f, 96f);
        var y = 10f;
        if (seatHeld)
        {
            var offer = column.AddComponent<ReturnOffer>();
            var back = Ui.Button(column, "ButtonReturn", 0, y, 440, 80, null, ButtonStyle.Primary, () => offer.Go(), icon: "icon_online", textSize: 26);
            back.FocusFirst = true;
            offer.Button = back;
            offer.Text = back.Node.Find("Text")?.GetComponent<Label>();
            y -= 90;
        }
        else if (waiting)
        {
            var go = Ui.Button(column, "ButtonContinue", 0, y, 440, 80, "continue_match", ButtonStyle.Primary,
                () => ContinueMatch.Offer(), icon: "icon_cpu", textSize: 30);
            go.FocusFirst = true;
            y -= 90;
        }
        var playCpu = Ui.Button(column, "ButtonPlayCpu", 0, y, 440, height, waiting ? "new_match_cpu" : "play_cpu",
            waiting ? ButtonStyle.Secondary : ButtonStyle.Primary, () => SceneManagerMirot.goToScene(GamePref.PLAY_ALONE),
            icon: "icon_cpu", textSize: waiting ? 26 : 30);
        playCpu.FocusFirst = !waiting;
        y -= step;
        Ui.Button(column, "ButtonPlayOnline", 0, y, 440, height, "play_online", ButtonStyle.Secondary,
            () => SceneManagerMirot.goToScene(GamePref.PLAY_MULTIPLAYER), icon: "icon_online", textSize: waiting ? 26 : 30);
        // The settings and the rules share the last row.
        var lastY = waiting ? -240 : -192;
        var lastHeight = waiting ? 56 : 64;
        Ui.Button(column, "ButtonSettings", -113, lastY, 214, lastHeight, "settings", ButtonStyle.OnFelt,
            SceneManagerMirot.openSceneConfig, icon: "icon_settings", textSize: Theme.SmallSize);
        Ui.Button(column, "ButtonHowToPlay", 113, lastY, 214, lastHeight, "how_to_play", ButtonStyle.OnFelt,
            () => HowToPlay.Open(), icon: "icon_play", textSize: Theme.SmallSize);
    }

    // Says once, on the main screen, that a saved match could not be read back and is gone.
    private sealed class DroppedMatchNotice : Component
    {
        protected override void Start() => Util.showToast(this, Idioma.getText("saved_match_dropped"), 4f);
    }
}
