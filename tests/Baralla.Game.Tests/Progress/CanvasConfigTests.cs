/*
 * Works the settings screen by clicks, typed keys and direct handler calls, and compares its
 * toggles and labels with the preference store. Open builds the screen and returns its
 * CanvasConfig; Named searches the screen now showing, so it needs Open first. Each test has its
 * own game and store. One test goes on to the match screen to see that the stored choices are the
 * ones dealt.
 */
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

/// <summary>The settings and statistics screen built for real in a headless game.</summary>
public class CanvasConfigTests : IDisposable
{
    private readonly TestGame _game = new();

    public CanvasConfigTests() => GameSetup.Initialize(_game.Runtime);

    public void Dispose() => _game.Dispose();

    private CanvasConfig Open(Action<MemoryPreferences>? before = null)
    {
        // Written before the screen opens, because the screen sets its toggles and labels from the
        // store while it is being built.
        before?.Invoke(_game.Preferences);
        _game.Open(SceneManagerMirot.ConfigGameScene);
        return _game.Runtime.Screens.CurrentRoot!.GetComponent<CanvasConfig>()!;
    }

    /// <summary>
    /// Throws with the node's name, which says more than a null reference further on.
    /// </summary>
    private Node Named(string name) => _game.Runtime.Screens.CurrentRoot!.FindInSubtree(name) ?? throw new InvalidOperationException(name + " is missing");

    /// <summary>
    /// The tuple runs in pairs: three or four cards, Spanish or French faces, normal or expert.
    /// Expected values must keep this order.
    /// </summary>
    private static (bool, bool, bool, bool, bool, bool) Toggles(CanvasConfig c) =>
        (c.toggle3Cartes!.IsOn, c.toggle4Cartes!.IsOn, c.toggleSpanish!.IsOn, c.tooglePocker!.IsOn, c.ToggleNormal!.IsOn, c.ToggleExpert!.IsOn);

    /// <summary>
    /// Wins, draws and losses against the CPU, then the same three for online matches.
    /// </summary>
    private static string[] Counts(CanvasConfig c) =>
    [
        c.textGuanyadesSingle!.Text, c.textEmpatadesSingle!.Text, c.textPerdudesSingle!.Text,
        c.textGuanyadesMulti!.Text, c.TextEmpatadesMulti!.Text, c.textPerdudesMulti!.Text,
    ];

    [Fact]
    public void A_fresh_installation_shows_the_created_name_three_spanish_cards_and_no_matches()
    {
        var config = Open();

        var name = _game.Preferences.GetString(GamePref.USERNAME);
        Assert.Matches("^Jugador[0-9]{4}$", name);
        Assert.Equal(name, config.inputFieldUsername!.Text);
        Assert.Equal((true, false, true, false, true, false), Toggles(config));
        Assert.Equal(["0", "0", "0", "0", "0", "0"], Counts(config));
        // Showing the choices stores none of them.
        Assert.False(_game.Preferences.HasKey(GamePref.NCARTES));
        Assert.False(_game.Preferences.HasKey(GamePref.CARDS_TYPE));
        Assert.False(_game.Preferences.HasKey(GamePref.CPU_LEVEL));
    }

    [Fact]
    public void The_screen_shows_the_stored_choices_and_each_statistic_in_its_own_place_and_stores_nothing()
    {
        var config = Open(store =>
        {
            store.SetString(GamePref.USERNAME, "Núria");
            store.SetInt(GamePref.NCARTES, 4);
            store.SetInt(GamePref.CARDS_TYPE, GamePref.CARDS_POCKER);
            store.SetInt(GamePref.CPU_LEVEL, GamePref.LEVEL_EXPERT);
            // The tens digit gives the mode and the units digit the place, so a swapped label
            // shows at once which two were mixed.
            store.SetInt("win_matches1", 11);
            store.SetInt("draw_matches1", 12);
            store.SetInt("loose_matches1", 13);
            store.SetInt("win_matches2", 21);
            store.SetInt("draw_matches2", 22);
            store.SetInt("loose_matches2", 23);
        });
        // A copy, so that it keeps the old values if the half second of frames below writes to the
        // store.
        var before = new Dictionary<string, object>(_game.Preferences.Values);

        _game.Runtime.Advance(0.5);

        Assert.Equal("Núria", config.inputFieldUsername!.Text);
        Assert.Equal((false, true, false, true, false, true), Toggles(config));
        Assert.Equal(["11", "12", "13", "21", "22", "23"], Counts(config));
        Assert.Equal(before, _game.Preferences.Values);
    }

    [Theory]
    [InlineData("Toggle3Cartes", "Toggle4Cartes", GamePref.NCARTES, 3, 4)]
    [InlineData("ToggleSpanish", "TooglePocker", GamePref.CARDS_TYPE, GamePref.CARDS_SPANISH, GamePref.CARDS_POCKER)]
    [InlineData("ToggleNormal", "ToggleExpert", GamePref.CPU_LEVEL, GamePref.LEVEL_NORMAL, GamePref.LEVEL_EXPERT)]
    public void Clicking_the_other_choice_of_a_pair_stores_it_and_clicking_back_stores_the_first(string first, string toggle, string key, int firstValue, int value)
    {
        Open();

        // A fresh store shows the first choice of each pair, so this click is a real change, and
        // the click back then tests the first handler.
        _game.Click(Named(toggle));

        Assert.Equal(value, _game.Preferences.GetInt(key));
        Assert.False(Named(first).GetComponent<Toggle>()!.IsOn);

        _game.Click(Named(first));

        Assert.Equal(firstValue, _game.Preferences.GetInt(key));
        Assert.False(Named(toggle).GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>
    /// With both on, the first wins and stores 3 cards and type 1; with only the second on, 4 and 2
    /// are stored; with neither, the old 9 stays.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3, 1)]
    [InlineData(false, true, 4, 2)]
    [InlineData(false, false, 9, 9)]
    public void A_pair_read_with_both_on_keeps_the_first_choice_and_with_neither_stores_nothing(bool first, bool second, int nCartes, int cardsType)
    {
        var config = Open(store =>
        {
            // No toggle stands for 9, so finding it afterwards proves that nothing was written.
            store.SetInt(GamePref.NCARTES, 9);
            store.SetInt(GamePref.CARDS_TYPE, 9);
        });
        // The screen's groups never let both be on; without them the handlers alone decide.
        foreach (var t in new[] { config.toggle3Cartes!, config.toggle4Cartes!, config.toggleSpanish!, config.tooglePocker! })
            t.Group = null;
        // Set without notifying, so the handlers run only when called below, once the whole state
        // is in place.
        config.toggle3Cartes!.SetIsOnWithoutNotify(first);
        config.toggle4Cartes!.SetIsOnWithoutNotify(second);
        config.toggleSpanish!.SetIsOnWithoutNotify(first);
        config.tooglePocker!.SetIsOnWithoutNotify(second);

        config.saveNCartes();
        config.saveCardsType();

        Assert.Equal((nCartes, cardsType), (_game.Preferences.GetInt(GamePref.NCARTES), _game.Preferences.GetInt(GamePref.CARDS_TYPE)));
    }

    /// <summary>
    /// The four-colour flag counts only together with type 2: in the last row it is 1, but type 1
    /// still shows the Spanish faces.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ToggleSpanish")]
    [InlineData(2, null, "TooglePocker")] // a store from before the four colours
    [InlineData(2, 0, "TooglePocker")]
    [InlineData(2, 1, "ToggleFourColour")]
    [InlineData(1, 1, "ToggleSpanish")]
    public void The_three_face_choices_show_the_stored_set(int? cardsType, int? fourColour, string shown)
    {
        Open(store =>
        {
            if (cardsType is { } type)
                store.SetInt(GamePref.CARDS_TYPE, type);
            if (fourColour is { } four)
                store.SetInt(GamePref.CARDS_FOUR_COLOUR, four);
        });

        // Checks all three toggles, so a second one left on would fail too.
        foreach (var name in new[] { "ToggleSpanish", "TooglePocker", "ToggleFourColour" })
            Assert.Equal(name == shown, Named(name).GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Choosing_four_colours_stores_the_french_set_and_our_own_flag_and_the_others_clear_it()
    {
        Open();
        // The default of -1 tells a flag that was never written from one cleared to 0.
        var steps = new List<(int, int)>();
        (int, int) Stored() => (_game.Preferences.GetInt(GamePref.CARDS_TYPE), _game.Preferences.GetInt(GamePref.CARDS_FOUR_COLOUR, -1));

        // Going from four colours to plain French keeps type 2 and only clears the flag; Spanish
        // changes the type and clears the flag as well.
        foreach (var name in new[] { "ToggleFourColour", "TooglePocker", "ToggleFourColour", "ToggleSpanish" })
        {
            _game.Click(Named(name));
            steps.Add(Stored());
        }

        Assert.Equal([(2, 1), (2, 0), (2, 1), (1, 0)], steps);
        Assert.Equal(["ToggleSpanish"], new[] { "ToggleSpanish", "TooglePocker", "ToggleFourColour" }.Where(n => Named(n).GetComponent<Toggle>()!.IsOn));
    }

    [Fact]
    public void The_name_is_stored_on_every_keystroke_and_an_emptied_field_stores_the_empty_name()
    {
        var config = Open(store => store.SetString(GamePref.USERNAME, "Jo"));
        var field = config.inputFieldUsername!;
        // Typed text goes to the focused field, so the click has to come first. New letters join
        // at the end: "Jo" becomes "Jon".
        _game.Click(field.Node);
        Assert.True(field.IsFocused);

        var stored = new List<string>();
        Type('n');
        stored.Add(_game.Preferences.GetString(GamePref.USERNAME));
        Type('a');
        stored.Add(_game.Preferences.GetString(GamePref.USERNAME));
        // Four presses for the four letters of "Jona", so the last one empties the field.
        for (var i = 0; i < 4; i++)
        {
            _game.Press(Key.Backspace);
            stored.Add(_game.Preferences.GetString(GamePref.USERNAME));
        }

        Assert.Equal(["Jon", "Jona", "Jon", "Jo", "J", ""], stored);
        // An empty name is a name: nothing makes up a new one.
        Assert.Equal("", GamePref.getUsername());
    }

    [Fact]
    public void The_sound_switch_shows_off_until_clicked_and_a_click_stores_it_on()
    {
        Open();
        var so = Named("ButtonSound");
        var picture = so.GetComponent<Image>()!;
        // Compares the very sprite object, so the picture must be the component's own off image.
        Assert.Same(so.GetComponent<ComponentSo>()!.soOff, picture.Sprite);

        _game.Click(so);

        Assert.True(ComponentSo.isSound());
        Assert.Equal(1, _game.Preferences.GetInt(ComponentSo.SO));
        Assert.Same(so.GetComponent<ComponentSo>()!.soOn, picture.Sprite);
    }

    [Fact]
    public void Four_cards_french_faces_and_the_expert_chosen_here_are_what_the_next_match_deals()
    {
        Open();
        _game.Click(Named("Toggle4Cartes"));
        _game.Click(Named("TooglePocker"));
        _game.Click(Named("ToggleExpert"));

        _game.Runtime.Screens.OpenNow(SceneManagerMirot.GameScene);
        _game.Runtime.Tick(1f / 60f);

        var table = _game.Runtime.Scene.FindObjectOfType<CanvasGame>()!;
        Assert.Equal(4, table.nCartesJugador);
        Assert.True(table.Faces.UsesPocker);
        Assert.Equal(CpuLevel.expert, table.Level);
        // The hand is dealt over time, so the test waits for four cards to be active, up to a
        // limit of 30 seconds.
        Assert.True(_game.Runtime.RunUntil(() => table.maJugador1.Count(p => p.Node.ActiveInHierarchy) == 4, 30));
    }

    [Fact]
    public void Back_returns_to_the_main_screen()
    {
        Open();

        _game.Click(Named("ButtonBack"));

        Assert.Equal(SceneManagerMirot.MainScene, SceneManagerMirot.loadedLevelName());
    }

    private void Type(char c)
    {
        // The field takes the reported character during the next frame; without the tick the store
        // would be read too early.
        _game.Runtime.Keyboard.ReportText(c);
        _game.Runtime.Tick(1f / 60f);
    }
}
