using System.Globalization;
using Baralla.Device;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// The end-of-match screen "FinishGameScene" of both modes. Each time it is shown it totals the cards each
/// side won, shows the result, both rows of point cards and both totals, counts the match in the statistics
/// of its mode, sends 10 coins flying to the counter on a win and reports the score and the achievements.
/// After an online match it also shows the rating the server's own result brought, when that arrives.
/// The rows of cards and the helpers are in CanvasFinish.Cards.cs.
/// </summary>
public sealed partial class CanvasFinish : Component
{
    /// <summary>"+10" beside the coin bundle on a win; the design makes it the count-down label too.</summary>
    public Label? textCoins;
    public Label? textCompleto;
    public Label? textUsername;

    /// <summary>The opponent's name online; against the CPU it keeps its own translated label.</summary>
    public Label? textUserVSname;
    public Label? textWin1;
    public Label? textWin2;
    public Label? victoriaJugador1;
    public Label? victoriaJugador2;
    public Label? pointsJugador1;
    public Label? pointsJugador2;

    /// <summary>The two rows of point cards, each a container with a one-row grid layout.</summary>
    public Node? cartesJugador1;
    public Node? cartesJugador2;

    /// <summary>One shown card: a copy per card goes into a row.</summary>
    public Node? CardTemplate;

    public NodeAnimator? animatorGuanyat;
    public Node? particlesSystem;
    public Node? paquetCoin;
    public Node? coinEffectPref;
    public Node? coinsNewCoins;
    public Node? coinsUpMeter;
    public Label? textCoinDown;

    public AudioSource? audioSource;
    public AudioClip? SoGuanyat;
    public AudioClip? SoCoin;

    public int coinsToUp = 10;

    /// <summary>Online: the rating the server's stored result brought; hidden until it comes.</summary>
    public Label? TextRating;

    private IMatchClient? _ratingSource;

    /// <summary>The balance the win reached when it was stored; 0 without a win.</summary>
    public int finishCoins;

    private CoinGrant? _grant;

    protected override void OnEnable() => mostrarResultat();

    // The win's coins are stored with the win; whatever part has not landed yet is shown now.
    protected override void OnDisable()
    {
        _grant?.Settle();
        _grant = null;
        finishCoins = 0;
        if (_ratingSource != null)
            _ratingSource.MatchResultArrived -= showRating;
        _ratingSource = null;
    }

    /// <summary>The result usually comes while the table resolves the last trick; one that comes later is
    /// shown when it comes.</summary>
    private void watchRating()
    {
        ratingShown(false);
        if (GameMultiplayer.LastResult is { } result)
            showRating(result);
        _ratingSource = OnlineService.ClientOrNull;
        if (_ratingSource != null)
            _ratingSource.MatchResultArrived += showRating;
    }

    private void showRating(Online.Wire.MatchResultMessage result)
    {
        GameMultiplayer.LastResult = result;
        if (TextRating == null)
            return;
        showPlain(TextRating, Idioma.getText("rating") + ": " + RatingText.Change(result.RatingBefore, result.RatingAfter, result.Provisional));
        ratingShown(true);
    }

    // The label sits on a pill of its own, shown with it.
    private void ratingShown(bool shown) => (TextRating?.Node.Parent ?? TextRating?.Node)?.SetActive(shown);

    private void mostrarResultat()
    {
        var mode = GamePref.getGameMode();
        List<Card> cartes1 = [];
        List<Card> cartes2 = [];
        if (mode == GamePref.PLAY_MULTIPLAYER)
        {
            showPlain(textUserVSname, GamePref.getUserVsName());
            watchRating();
            cartes1 = getCartesPunts(GameMultiplayer.cartesGuanyadesJugador1);
            cartes2 = getCartesPunts(GameMultiplayer.cartesGuanyadesJugador2);
        }
        if (mode == GamePref.PLAY_ALONE)
        {
            cartes1 = getCartesPunts(CanvasGame.cartesGuanyadesJugador1);
            cartes2 = getCartesPunts(CanvasGame.cartesGuanyadesJugador2);
        }
        showPlain(textUsername, GamePref.getUsername());

        var a = Puntuacio.recomptePunts(cartes1);
        var b = Puntuacio.recomptePunts(cartes2);
        setSpacing(cartesJugador1, getSpacing(cartes1));
        setSpacing(cartesJugador2, getSpacing(cartes2));
        cartes1.Sort();
        cartes2.Sort();
        mostrarCartes(cartes1, cartesJugador1);
        mostrarCartes(cartes2, cartesJugador2);

        if (animatorGuanyat != null)
            animatorGuanyat.Enabled = a > b;
        // The player's whole won list (not only its point cards) tells the statistics its tricks.
        var won = (mode == GamePref.PLAY_MULTIPLAYER ? GameMultiplayer.cartesGuanyadesJugador1 : CanvasGame.cartesGuanyadesJugador1) ?? [];
        if (a > b)
            guanyat(a, won);
        else
            noGuanyat(a < b, won);

        showTranslated(textWin1, "wins");
        showPlain(victoriaJugador1, number(GamePref.getWinMatches()));
        if (mode == GamePref.PLAY_MULTIPLAYER)
        {
            showPlain(textWin2, "");
            showPlain(victoriaJugador2, "");
        }
        else
        {
            showTranslated(textWin2, "wins");
            // The CPU wins exactly the matches the player loses.
            showPlain(victoriaJugador2, number(GamePref.getLooseMatches()));
        }
        showPlain(pointsJugador1, number(a));
        showPlain(pointsJugador2, number(b));

        // The cards of this match's own player, online too: the single-player list may still hold an
        // earlier match against the CPU.
        comprobacioAchivements(cartes1);
    }

    private void guanyat(int punts, List<Card> won)
    {
        particlesSystem?.SetActive(true);
        // Shown as arriving before it is stored, so the counter never flashes the new balance.
        _grant = new CoinGrant(coinsToUp);
        Grants.Win(coinsToUp, won);
        finishCoins = CoinsHelper.getCoins();
        if (textCoins != null)
            textCoins.Text = "+" + number(coinsToUp);
        startCoinEffect();
        showTranslated(textCompleto, "you_win");
        PlayGames.reportScore(GamePref.getWinMatches());
        PlayGames.unlockArchievement(punts, true);
        PlayGames.unlockArchievementWinGames();
        if (ComponentSo.isSound() && SoGuanyat != null)
            audioSource?.PlayOneShot(SoGuanyat);
    }

    private void noGuanyat(bool perdut, List<Card> won)
    {
        paquetCoin?.SetActive(false);
        if (perdut)
        {
            Grants.Loss(won);
            showTranslated(textCompleto, "you_lose");
        }
        else
        {
            Grants.Draw(won);
            showTranslated(textCompleto, "you_draw");
        }
    }

    // The coins leave the bundle one every 0.1 s after a second and take 0.2 s each to reach the counter.
    private void startCoinEffect()
    {
        Node.AddComponent(new CoinsEffect
        {
            coinEffectPref = coinEffectPref,
            coinsNewCoins = coinsNewCoins,
            coinsUpMeter = coinsUpMeter,
            paquetCoin = paquetCoin,
            textCoinDown = textCoinDown,
            Grant = _grant,
            coinsToUp = coinsToUp,
            FlightSeconds = 0.2f,
            SecondsBetweenCoins = 0.1f,
            audioSource = audioSource,
            CoinSound = SoCoin,
        });
    }

    public void buttonClickSiguiente() => SceneManagerMirot.goToScene(GamePref.getGameMode());

    public void sharePoints() =>
        Util.share(Idioma.getText("compartir_punts").Replace("#appname", Runtime.Platform.App.ProductName, StringComparison.Ordinal));

    public void openLeaderBoard() => PlayGames.showLeaderBoardGameMode();

    public void openAchivements() => PlayGames.showArchivementsStatic();

    // A text set here that comes from the table keeps following the language: its label's TextScript, if it
    // has one, is given the same tag.
    private static void showTranslated(Label? label, string tag)
    {
        if (label == null)
            return;
        label.Text = Idioma.getText(tag);
        var script = label.GetComponent<TextScript>();
        if (script != null)
            script.tagName = tag;
    }

    // A name or a number: a TextScript on the label would write its designed tag over it, so it is switched off.
    private static void showPlain(Label? label, string text)
    {
        if (label == null)
            return;
        label.Text = text;
        var script = label.GetComponent<TextScript>();
        if (script != null)
            script.Enabled = false;
    }

    private static string number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
