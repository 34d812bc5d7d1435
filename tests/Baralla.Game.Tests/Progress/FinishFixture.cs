using Baralla.Device;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Rules.Tests;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

/// <summary>
/// The real end-of-match screen in a headless game, opened on won-card lists the test writes, with a
/// recording game-services back end and sounds kept. Texts come from a small English table.
/// </summary>
internal sealed class FinishFixture : IDisposable
{
    public const string Table =
        "tag\ten\tes\n" +
        "you_win\tYou win!\t¡Has ganado!\n" +
        "you_lose\tYou lose\tHas perdido\n" +
        "you_draw\tIt's a draw\tEmpate\n" +
        "wins\tWins\tVictorias\n" +
        "cpu_name\tCPU\tMáquina\n" +
        "compartir_punts\tI am playing #appname, join me! #appname rocks\tJuego a #appname\n" +
        "copied_to_clipboard\tCopied\tCopiado\n";

    private FinishFixture(TestGame game, RecordingServicesClient services, RecordingAudio audio)
    {
        Game = game;
        Services = services;
        Audio = audio;
    }

    public TestGame Game { get; }

    public RecordingServicesClient Services { get; }

    public RecordingAudio Audio { get; }

    public Runtime Runtime => Game.Runtime;

    public MemoryPreferences Store => Game.Preferences;

    public Node Root => Runtime.Screens.CurrentRoot!;

    public CanvasFinish Finish => Root.GetComponent<CanvasFinish>()!;

    /// <summary>Opens the result screen of a match in <paramref name="mode"/> whose won cards are
    /// <paramref name="won1"/> (the player) and <paramref name="won2"/>, after <paramref name="before"/>
    /// has prepared the store.</summary>
    public static FinishFixture Open(int mode, List<Card>? won1, List<Card>? won2, Action<MemoryPreferences>? before = null, bool sound = false)
    {
        var game = new TestGame();
        Idioma.ResourceReader = () => Table;
        var audio = new RecordingAudio();
        game.Platform.Audio = audio;
        var services = new RecordingServicesClient();
        PlayGames.Client = services;
        GameSetup.Initialize(game.Runtime);
        game.Preferences.SetInt(GamePref.GAME_MODE, mode);
        game.Preferences.SetInt(ComponentSo.SO, sound ? 1 : 0);
        // The start-up grant and today's reward are behind us, so leaving for the main screen adds no coins.
        game.Preferences.SetInt("firts_time_coins_1", 1);
        game.Preferences.SetString(DailyCoinsManager.DailyCoins, TestGame.DayText(2026, 3, 14));
        before?.Invoke(game.Preferences);
        if (mode == GamePref.PLAY_MULTIPLAYER)
        {
            GameMultiplayer.cartesGuanyadesJugador1 = won1;
            GameMultiplayer.cartesGuanyadesJugador2 = won2;
        }
        else
        {
            CanvasGame.cartesGuanyadesJugador1 = won1 ?? [];
            CanvasGame.cartesGuanyadesJugador2 = won2 ?? [];
        }
        game.Open(SceneManagerMirot.FinishScene);
        return new FinishFixture(game, services, audio);
    }

    /// <summary>The whole deck dealt out: the player wins <paramref name="player"/>, the opponent the rest.</summary>
    public static (List<Card> Won1, List<Card> Won2) Split(params string[] player)
    {
        var won1 = player.Select(Cards.Parse).ToList();
        var won2 = Cards.FullDeck().Where(c => !won1.Contains(c)).ToList();
        return (won1, won2);
    }

    public Node Named(string name) => Root.FindInSubtree(name) ?? throw new InvalidOperationException(name + " is missing");

    public string Text(string name) => Named(name).GetComponent<Label>()!.Text;

    /// <summary>The faces shown in a row, by sprite name ("spanish_2_12" is the 12 of suit 2).</summary>
    public List<string> Row(Node row) =>
        row.Children.Where(c => !c.IsBeingDestroyed).Select(c => c.Find("Face")!.GetComponent<Image>()!.Sprite!.Name).ToList();

    public void Advance(double seconds) => Runtime.Advance(seconds);

    public void Dispose() => Game.Dispose();
}
