/*
 * Drives the language dialog on a small screen with a greeting, a play button and the button that
 * opens the dialog. Open builds that screen on a TranslationGame, and each test then clicks real
 * buttons and reads labels, colours, flags and stored preferences. The chosen language and the
 * speech switch live in the preferences, so a test can also change them behind the dialog's back
 * and check what it shows next. LogCapture counts how often a choice was handled.
 */
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Game.Tests.Shell;
using Baralla.I18n;
using Baralla.Kit;

namespace Baralla.Game.Tests.I18n;

public sealed class DialogChangeLanguageTests
{
    /// <summary>
    /// German differs from English in each row, so a label that was not refreshed after the change
    /// cannot pass for a translated one.
    /// </summary>
    private static readonly string Fixture = TranslationGame.Tsv(
        "tag|en|de|es",
        "hello|Hello|Hallo|Hola",
        "play|Play|Spielen|Jugar",
        "choose_language|Language|Sprache|Idioma",
        "speech|Speech|Sprachausgabe|Voz",
        "close|Close|Schließen|Cerrar");

    /// <summary>
    /// The fields are fixed when the screen is opened, while the properties search the tree at each
    /// reading and so see its present state.
    /// </summary>
    private sealed class Screen
    {
        public required Label Greeting;
        public required Button Play;
        public required Button LanguageButton;
        public required DialogChangeLanguage Dialog;

        public Label PlayCaption => Play.Node.GetComponentInChildren<Label>()!;
        public Label LanguageName => LanguageButton.Node.Find("TextIdioma")!.GetComponent<Label>()!;
        public Node Panel => Dialog.DialogPanel!;
        public Button Grid(string code) => Dialog.gridLayout!.Find("Button_" + code)!.GetComponent<Button>()!;
    }

    /// <summary>
    /// The language button comes before the dialog, which is built around it, and the root is shown
    /// only when the whole tree is ready.
    /// </summary>
    private static Screen Open(TranslationGame game)
    {
        var root = Ui.Canvas("Canvas");
        var greeting = Ui.Text(root, "Greeting", 0, 200, 400, 60, "hello");
        var play = Ui.Button(root, "ButtonPlay", 0, 0, 300, 70, "play");
        var languageButton = LanguageDialog.LanguageButton(root, 400, 300);
        var dialog = LanguageDialog.Build(root, languageButton);
        game.Show(root);
        return new Screen { Greeting = greeting, Play = play, LanguageButton = languageButton, Dialog = dialog };
    }

    [Fact]
    public void The_list_holds_the_fourteen_languages_in_order_with_their_own_names()
    {
        Assert.Equal(
            ["es", "en", "fr", "it", "de", "pt", "ru", "hu", "ca", "ro", "pl", "nl", "th", "no"],
            DialogChangeLanguage.Languages.Select(l => l.idiomaID));
        // The comparison is character for character, so the spellings here, such as the Latin P
        // before the escaped letters, are exactly what the list must hold.
        Assert.Equal(
            ["Español", "English", "Français", "Italiano", "Deutsch", "Portugues", "P\u0443\u0441\u0441\u043a\u0438\u0439",
             "Magyar", "Català", "Românesc", "Polski", "Nederlands", "\u0e44\u0e17\u0e22", "Norsk"],
            DialogChangeLanguage.Languages.Select(l => l.idiomaText));
    }

    [Fact]
    public void Each_grid_button_shows_its_flag_and_name_in_the_order_of_the_list()
    {
        using var game = new TranslationGame(Fixture);
        var screen = Open(game);

        Assert.Equal(14, screen.Dialog.buttons.Count);
        for (var i = 0; i < 14; i++)
        {
            // The position ties everything together: entry i of the list, of buttons and of
            // banderas must belong to the same language, or a click would choose another one than
            // the flag shows.
            var (code, name) = DialogChangeLanguage.Languages[i];
            var button = screen.Dialog.buttons[i];
            Assert.Same(screen.Grid(code), button);
            Assert.StartsWith("Grid", button.Node.Parent!.Name, StringComparison.Ordinal);
            var flag = button.Node.Find("Flag")!.GetComponent<Image>()!.Sprite;
            Assert.NotNull(flag);
            // Same, not Equal: Assets.Flag has to hand out one shared sprite per code, which later
            // tests also rely on.
            Assert.Same(Assets.Flag(code), flag);
            Assert.Same(flag, screen.Dialog.banderas[i]);
            Assert.Equal(name, button.Node.Find("Text")!.GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void Choosing_Deutsch_stores_it_relabels_the_screen_and_marks_its_button()
    {
        using var game = new TranslationGame(Fixture);
        using var log = new LogCapture();
        var screen = Open(game);
        // Nothing has been stored yet, so English is the language the screen starts with.
        Assert.Equal("English", screen.LanguageName.Text);
        Assert.False(screen.Panel.ActiveSelf);

        screen.LanguageButton.Click();
        Assert.True(screen.Panel.ActiveInHierarchy);
        Assert.Equal(screen.Dialog.colorActualLanguage, screen.Grid("en").Colors.Normal);

        screen.Grid("de").Click();

        Assert.Equal("de", game.Preferences.GetString("IDIOMA"));
        Assert.Equal("Hallo", screen.Greeting.Text);
        Assert.Equal("Spielen", screen.PlayCaption.Text);
        Assert.Equal("Sprache", screen.Dialog.Node.Find("Dialog/ImageBackground/TextTitle")!.GetComponent<Label>()!.Text);
        // The whole grid is checked, so the mark must also have left the English button, which
        // carried it before the click.
        foreach (var (code, _) in DialogChangeLanguage.Languages)
            Assert.Equal(code == "de" ? screen.Dialog.colorActualLanguage : Color.White, screen.Grid(code).Colors.Normal);
        // Were the mark itself white, the loop above would pass without any button being marked.
        Assert.NotEqual(Color.White, screen.Dialog.colorActualLanguage);
        Assert.Equal("Deutsch", screen.LanguageName.Text);
        Assert.Same(Assets.Flag("de"), screen.LanguageButton.Node.GetComponent<Image>()!.Sprite);
        Assert.True(screen.Panel.ActiveInHierarchy); // stays open after a choice
        // Exactly one entry: the click was handled once.
        Assert.Equal(["changeIdioma() de"], log.Texts);
    }

    [Fact]
    public void A_stored_code_outside_the_list_leaves_the_button_as_it_was()
    {
        using var game = new TranslationGame(Fixture);
        var screen = Open(game);
        var flag = screen.LanguageButton.Node.GetComponent<Image>()!.Sprite;

        // Written straight to the store, past saveIdioma, to get a code that no button offers.
        // setFlag and showDialog then find no match: caption and flag keep their English values
        // and no grid button is marked.
        game.Preferences.SetString("IDIOMA", "xx");
        screen.Dialog.setFlag();
        screen.Dialog.showDialog();

        Assert.Equal("English", screen.LanguageName.Text);
        Assert.Same(flag, screen.LanguageButton.Node.GetComponent<Image>()!.Sprite);
        Assert.All(screen.Dialog.buttons, b => Assert.Equal(Color.White, b.Colors.Normal));
    }

    [Fact]
    public void Closing_and_showing_again_does_not_repeat_a_choice()
    {
        using var game = new TranslationGame(Fixture);
        using var log = new LogCapture();
        var screen = Open(game);
        screen.LanguageButton.Click();
        screen.Dialog.Node.Find("Dialog/ImageBackground/ButtonClose")!.GetComponent<Button>()!.Click();
        Assert.False(screen.Panel.ActiveInHierarchy);

        // The owner is enabled a second time, as when its screen part is hidden and shown.
        screen.Dialog.Node.SetActive(false);
        // A click handler added again at each enabling would run twice for one click, and the log
        // below would hold two entries.
        screen.Dialog.Node.SetActive(true);
        screen.LanguageButton.Click();
        screen.Grid("es").Click();

        Assert.Equal(["changeIdioma() es"], log.Texts);
        Assert.Equal("Hola", screen.Greeting.Text);
    }

    [Fact]
    public void The_speech_switch_stores_the_choice_and_lets_the_voice_be_heard()
    {
        var speech = new RecordingSpeech();
        using var game = new TranslationGame(Fixture, new PlatformServices { Speech = speech });
        // Saved before the screen is built, so that the dialog comes up in German and the voice
        // has a German text to speak.
        Idioma.saveIdioma("de");
        var screen = Open(game);
        screen.LanguageButton.Click();
        var toggle = screen.Dialog.Node.Find("Dialog/ImageBackground/ToggleSpeech")!.GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;

        Assert.Equal(1, game.Preferences.GetInt("sonido"));
        // Switching on speaks at once: the text is the German entry of the "speech" row, and the
        // locale follows the stored language.
        Assert.Equal(("de-DE", "Sprachausgabe"), (speech.Locale, speech.Speaking));

        toggle.IsOn = false;
        // The default of -1 tells a stored 0 from a missing key, so switching off must really
        // write the value.
        Assert.Equal(0, game.Preferences.GetInt("sonido", -1));
        Assert.Null(speech.Speaking);

        // Switched on elsewhere: the dialog shows it when it opens again.
        TextToSpeechMirot.saveSound(true);
        // The open dialog is not told of the change; hiding and showing it makes it read the
        // stored value again.
        screen.Dialog.HideDialog();
        screen.Dialog.showDialog();
        Assert.True(toggle.IsOn);
    }
}
