/*
 * Runs the real screens on a headless runtime and checks the rules page through its component, its
 * texts and the calls recorded by a fake speech service. Start builds the runtime from in-memory
 * preferences and opens the main screen; Press then feeds keys a frame at a time, and Page looks
 * the open page up again in the scene. The tests reach the page either through the user's ways in
 * or straight through HowToPlay.Open.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.Game.Tests.I18n;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Screens;

/// <summary>The rules page opens from the main screen, the menu and F1, turns its pages by keys and wheel, reads
/// them aloud with speech on, and closes with back.</summary>
public class HowToPlayTests
{
    /// <summary>
    /// The preferences are filled before the runtime is built on them, and the language is fixed to
    /// English so that the texts do not depend on the machine. The closing tick runs one frame of
    /// the opened screen before a test touches it.
    /// </summary>
    private static (Runtime Runtime, RecordingSpeech Voice) Start(bool speech = false, int cardsType = GamePref.CARDS_SPANISH)
    {
        var voice = new RecordingSpeech();
        var prefs = new MemoryPreferences();
        prefs.SetInt(TextToSpeechMirot.SO, speech ? 1 : 0);
        prefs.SetInt(GamePref.CARDS_TYPE, cardsType);
        prefs.SetString(Idioma.IDIOMA, "en");
        var runtime = new Runtime(prefs, new PlatformServices { Speech = voice }, seed: 1);
        runtime.MakeCurrent();
        GameSetup.RegisterScreens(runtime);
        runtime.Screens.OpenNow(SceneManagerMirot.MainScene);
        runtime.Tick(1f / 60f);
        return (runtime, voice);
    }

    /// <summary>
    /// Gives null when no page is open. A page already marked for destruction counts as closed,
    /// even if its node is still among the roots.
    /// </summary>
    private static HowToPlay? Page(Runtime r) =>
        r.Scene.Roots.FirstOrDefault(n => n.Name == HowToPlay.RootName && !n.IsBeingDestroyed)?.GetComponent<HowToPlay>();

    /// <summary>
    /// One frame sees the key go down and another sees it released, so pressing the same key twice
    /// counts as two presses.
    /// </summary>
    private static void Press(Runtime r, Key key)
    {
        r.Keyboard.ReportKeyDown(key);
        r.Tick(1f / 60f);
        r.Keyboard.ReportKeyUp(key);
        r.Tick(1f / 60f);
    }

    /// <summary>
    /// Searches under each root in turn and takes the first match, so a name used twice gives the
    /// earlier node.
    /// </summary>
    private static Node Find(Runtime r, string name) =>
        r.Scene.Roots.Select(n => n.FindInSubtree(name)).First(n => n != null)!;

    public static TheoryData<string> Ways() => new() { "button", "menu", "F1" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void It_opens_from_the_main_screen_the_menu_and_F1_and_back_closes_it_without_quitting(string way)
    {
        var (r, _) = Start();
        switch (way)
        {
            case "button":
                Find(r, "ButtonHowToPlay").GetComponent<Button>()!.Click();
                break;
            case "menu":
                Find(r, DropdownMenu.ButtonName).GetComponent<Button>()!.Click();
                // Gives the menu a second of game time to open. The entry is then looked up under
                // VerticalLayout, because the main screen has a button of the same name.
                r.Advance(1, 1f / 60f);
                Find(r, "VerticalLayout").Find("ButtonHowToPlay")!.GetComponent<Button>()!.Click();
                break;
            default:
                Press(r, Key.F1);
                break;
        }
        r.Tick(1f / 60f);
        var page = Page(r);
        Assert.NotNull(page);
        Assert.Equal(Idioma.getText("how_deck_title"), page.Title!.Text);

        Press(r, Key.Escape);
        Assert.Null(Page(r));
        // Escape also quits from the main screen, so this shows that the page used up the key
        // press.
        Assert.False(((HeadlessDisplay)r.Platform.Display).QuitRequested);
        Assert.Equal(SceneManagerMirot.MainScene, SceneManagerMirot.loadedLevelName());
    }

    [Fact]
    public void Keys_and_the_wheel_turn_the_pages_within_their_bounds_and_each_page_is_read_aloud()
    {
        var (r, voice) = Start(speech: true);
        var page = HowToPlay.Open()!;
        r.Tick(1f / 60f);
        Assert.Equal(0, page.Page);
        Assert.False(page.Previous!.Interactable);

        // The first page's text plus one per key gives seven entries. They must equal the texts of
        // Pages in order, so each of the six keys has to turn exactly one page.
        var seen = new List<string> { page.text!.Text };
        foreach (var key in new[] { Key.WheelDown, Key.Right, Key.PageDown, Key.Down, Key.Space, Key.WheelDown })
        {
            Press(r, key);
            seen.Add(page.text.Text);
        }
        Assert.Equal(HowToPlay.Pages.Length - 1, page.Page);
        Assert.Equal(HowToPlay.Pages.Select(p => Idioma.getText(p.Text)), seen);
        Assert.False(page.Next!.Interactable);
        // One more turn on the last page must leave it there instead of wrapping round or running
        // past the end.
        Press(r, Key.WheelDown);
        Assert.Equal(HowToPlay.Pages.Length - 1, page.Page);

        Press(r, Key.Home);
        Assert.Equal(0, page.Page);
        // End goes to index 6, the wheel to 5 and Left to 4, which is Pages.Length - 3.
        Press(r, Key.End);
        Press(r, Key.WheelUp);
        Press(r, Key.Left);
        Assert.Equal(HowToPlay.Pages.Length - 3, page.Page);

        Assert.Contains(voice.Calls, c => c.StartsWith("speak " + Idioma.getText("how_deck_title"), StringComparison.Ordinal));
        Assert.Contains(voice.Calls, c => c.Contains(Idioma.getText("how_win"), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GamePref.CARDS_SPANISH)]
    [InlineData(GamePref.CARDS_POCKER)]
    public void The_first_page_shows_the_counting_cards_in_the_chosen_face_set(int cardsType)
    {
        var (r, _) = Start(cardsType: cardsType);
        var page = HowToPlay.Open()!;
        r.Tick(1f / 60f);
        // Chosen after the page is open, from the same setting that Start stored, so each case
        // accepts sprites of its own set only.
        var faces = cardsType == GamePref.CARDS_SPANISH ? Assets.spriteCartes : Assets.spriteCartesPocker;
        Assert.All(page.CardFaces, f => Assert.Contains(f.Sprite, faces));
        Assert.True(page.Cards!.ActiveSelf);
        // The counting cards belong to the first page, so turning to the second must hide them.
        Press(r, Key.Right);
        Assert.False(page.Cards.ActiveSelf);
    }
}
