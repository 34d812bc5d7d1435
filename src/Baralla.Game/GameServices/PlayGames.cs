using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>
/// Sign-in, achievements and leaderboards. The component wires the sign-in button and the signed-in panel
/// of its screen and signs in automatically at start when allowed; everything else is static, so the
/// table and the end-of-match screen report without holding a reference. The back end is
/// <see cref="Client"/>, one per running game.
/// </summary>
public sealed class PlayGames : Component
{
    public const string AUTOMATIC_SIGN_IN = "automaticSignIN";
    public const string IS_FIRST_TIME_AUTOMATIC = "isFirtstTimeAutomatic";

    private static readonly RuntimeLocal<IGameServicesClient> s_client = new(() => new LocalProfileClient());
    private static readonly RuntimeLocal<SignInViews> s_views = new(() => new SignInViews());

    /// <summary>The panel shown while signed in, holding "ButtonLeaderBoard" and "ButtonArchievements".</summary>
    public Node? panelIsSignIn;

    /// <summary>The sign-in button's object, shown while signed out.</summary>
    public Node? buttonSignIn;

    /// <summary>A note shown after a sign-in that did not work; optional.</summary>
    public Node? SignInFailedNote;

    /// <summary>The game-services back end of the running game; a test or a server-backed client replaces it.</summary>
    public static IGameServicesClient Client
    {
        get => s_client.Value;
        set => s_client.Value = value;
    }

    public static Node? panelSignInStatic => s_views.Value.Panel;

    public static Button? buttonsIsSignInStatic => s_views.Value.SignIn;

    public static Button? buttonLeaderBoard => s_views.Value.LeaderBoard;

    public static Button? buttonArchievements => s_views.Value.Archievements;

    private static IPreferences Store => PreferenceStore.Current;

    protected override void OnCreate()
    {
        var views = s_views.Value;
        views.Panel = panelIsSignIn;
        views.FailedNote = SignInFailedNote;
        views.SignIn = buttonSignIn?.GetComponent<Button>();
        views.SignIn?.OnClick.AddListener(InicioSesionStatic);
        views.LeaderBoard = panelIsSignIn?.FindInSubtree("ButtonLeaderBoard")?.GetComponent<Button>();
        views.LeaderBoard?.OnClick.AddListener(showLeaderBoardStatic);
        views.Archievements = panelIsSignIn?.FindInSubtree("ButtonArchievements")?.GetComponent<Button>();
        views.Archievements?.OnClick.AddListener(showArchivements);
        call(c => c.Activate(false));
    }

    protected override void Start()
    {
        if (!automaticSignIN())
            return;
        setAutomaticSignIN(true);
        InicioSesionStatic();
    }

    /// <summary>Whether to sign in automatically now: always at the very first start, later only while the
    /// last sign-in succeeded.</summary>
    public static bool automaticSignIN()
    {
        if (isFirtstTimeAutomatic())
        {
            saveFirstTime(true);
            return true;
        }
        return Store.GetInt(AUTOMATIC_SIGN_IN, 0) == 0;
    }

    public static void setAutomaticSignIN(bool value) => Store.SetInt(AUTOMATIC_SIGN_IN, value ? 1 : 0);

    public static bool isFirtstTimeAutomatic() => Store.GetInt(IS_FIRST_TIME_AUTOMATIC, 0) == 0;

    public static void saveFirstTime(bool value) => Store.SetInt(IS_FIRST_TIME_AUTOMATIC, value ? 1 : 0);

    public static void InicioSesionStatic()
    {
        show(s_views.Value.FailedNote, false);
        call(c => c.Authenticate(onSignInResult));
    }

    public void showLeaderBoard() => showLeaderBoardStatic();

    public static void showLeaderBoardStatic() => showWhenSignedIn(c => c.ShowAllLeaderboards());

    public static void showLeaderBoard(string id) => showWhenSignedIn(c => c.ShowLeaderboard(trim(id)));

    public static void showLeaderBoardGameMode()
    {
        var id = LeaderboardOfGameMode();
        if (id != null)
            showLeaderBoard(id);
    }

    /// <summary>Reports to the leaderboard of the stored game mode; other modes have none.</summary>
    public static void reportScore(int poins)
    {
        var id = LeaderboardOfGameMode();
        if (id != null)
            reportScore(poins, id);
    }

    public static void reportScore(int points, string id) => call(c => c.reportScore(points, trim(id)));

    public void showArchivements() => showArchivementsStatic();

    public static void showArchivementsStatic() => showWhenSignedIn(c => c.ShowAchievements());

    /// <summary>The points rules: the match thresholds at the end of a won match, the exact trick values
    /// for a won trick.</summary>
    public static void unlockArchievement(int punts, bool isFinish)
    {
        if (isFinish)
        {
            // Each threshold is only looked at once the lower one was reached.
            if (punts < 66)
                return;
            unlockArchievement(GPSID.achievement_conseguir_65_puntos_en_una_partida);
            if (punts < 76)
                return;
            unlockArchievement(GPSID.achievement_conseguir_75_puntos_en_una_partida);
            if (punts < 86)
                return;
            unlockArchievement(GPSID.achievement_conseguir_85_puntos_en_una_partida);
            if (punts < 96)
                return;
            unlockArchievement(GPSID.achievement_conseguir_95_puntos_en_una_partida);
            if (punts < 101)
                return;
            unlockArchievement(GPSID.achievement_conseguir_100_puntos_en_una_partida);
            return;
        }
        var trick = punts switch
        {
            8 => GPSID.achievement_conseguir_8_puntos_en_una_ronda,
            20 => GPSID.achievement_conseguir_20_puntos_en_una_ronda,
            21 => GPSID.achievement_conseguir_21_puntos_en_una_ronda,
            22 => GPSID.achievement_conseguir_22_puntos_en_una_ronda,
            _ => null,
        };
        if (trick != null)
            unlockArchievement(trick);
    }

    public static void unlockArchievement(string id) => call(c => c.Unlock(trim(id)));

    public static void unlockArchievementQuatroUnos() => unlockArchievement(GPSID.achievement_4_ases);

    public static void unlockArchievementQuatroTreces() => unlockArchievement(GPSID.achievement_4_treses);

    public static void unlockArchievementQuatroDoces() => unlockArchievement(GPSID.achievement_4_reyes);

    public static void unlockArchievementQuatroUnosYQuatroDoces() => unlockArchievement(GPSID.achievement_4_ases_y_4_treses);

    public static void unlockArchievementWinGames()
    {
        unlockArchievementIncrementBy1(GPSID.achievement_ganar_100);
        unlockArchievementIncrementBy1(GPSID.achievement_ganar_1000);
    }

    public static void unlockArchievementIncrementBy1(string id) => unlockArchievementIncrement(id, 1);

    public static void unlockArchievementIncrement(string id, int steps) => call(c => c.Increment(trim(id), steps));

    /// <summary>The leaderboard of the stored game mode, or null for a mode that has none.</summary>
    public static string? LeaderboardOfGameMode() => GamePref.getGameMode() switch
    {
        GamePref.PLAY_MULTIPLAYER => GPSID.leaderboard_partidas_multijugador_ganadas,
        GamePref.PLAY_ALONE => GPSID.leaderboard_partidas_un_solo_jugador_ganadas,
        _ => null,
    };

    private static void onSignInResult(bool success)
    {
        var views = s_views.Value;
        show(views.Panel, success);
        show(views.SignIn?.Node, !success);
        show(views.FailedNote, !success);
        if (success)
            setAutomaticSignIN(false);
    }

    /// <summary>Whether the back end has a signed-in player; a failing back end counts as signed out.</summary>
    public static bool IsSignedIn()
    {
        var signedIn = false;
        call(c => signedIn = c.IsAuthenticated());
        return signedIn;
    }

    // The request itself waits for a sign-in when there is no player yet.
    private static void showWhenSignedIn(Action<IGameServicesClient> open)
    {
        if (IsSignedIn())
            call(open);
        else
            InicioSesionStatic();
    }

    // The result may come after its screen has closed; the views kept from then are gone by now.
    private static void show(Node? node, bool visible)
    {
        if (node is { IsAlive: true })
            node.SetActive(visible);
    }

    private static string trim(string? id) => id?.Trim() ?? "";

    // A failing back end never gets in the way of the match: the failure is logged and the feature skipped.
    private static void call(Action<IGameServicesClient> action)
    {
        var client = Client;
        try
        {
            action(client);
        }
        catch (Exception e)
        {
            Logs.exception(e, client);
        }
    }

    private sealed class SignInViews
    {
        public Node? Panel;
        public Node? FailedNote;
        public Button? SignIn;
        public Button? LeaderBoard;
        public Button? Archievements;
    }
}
