/*
 * Follows TextToSpeechMirot from the stored sound switch and language to the calls that reach the
 * synthesiser. Start wires a RecordingSpeech into a new runtime, stores the settings, takes the
 * component from its static instance and ticks once so that it starts. The tests then read the
 * recorder: Calls gives the order of requests, Speaking the current utterance, and Interrupted the
 * texts that were talked over without a stop.
 */
using Baralla.Engine;
using Baralla.I18n;

namespace Baralla.Game.Tests.I18n;

public sealed class TextToSpeechMirotTests
{
    private static (TranslationGame Game, RecordingSpeech Speech, TextToSpeechMirot Tts) Start(bool soundOn, string? language = null)
    {
        var speech = new RecordingSpeech();
        var game = new TranslationGame(TranslationGame.Tsv("tag|en|es", "hello|Hello|Hola"), new PlatformServices { Speech = speech });
        // The switch and the language must be stored before the tick below, because the component
        // initialises the synthesiser when it starts and takes the locale from the language saved
        // by then.
        if (soundOn)
            TextToSpeechMirot.saveSound(true);
        if (language != null)
            Idioma.saveIdioma(language);
        var tts = TextToSpeechMirot.instance!;
        game.Runtime.Tick(0.02f); // started
        return (game, speech, tts);
    }

    [Fact]
    public void With_speech_off_nothing_is_initialised_or_spoken()
    {
        var (game, speech, tts) = Start(soundOn: false);
        using var _ = game;

        tts.read("Hello");
        tts.readTraduccion("hello");

        // One stop for each of the two requests: reading silences the voice before the switch is
        // looked at, and with the switch off nothing follows.
        Assert.Equal(["stop", "stop"], speech.Calls);
        Assert.Null(speech.Speaking);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)] // only 1 means on
    [InlineData(0, false)]
    public void Speech_is_on_only_when_the_switch_holds_one(int? stored, bool on)
    {
        using var game = new TranslationGame();
        if (stored is { } v)
            game.Preferences.SetInt("sonido", v);

        Assert.Equal(on, TextToSpeechMirot.isSound());
        TextToSpeechMirot.saveSound(!on);
        // The fallback of -1 is neither 0 nor 1, so the check fails if saveSound writes nothing,
        // even in the row that starts with an empty store.
        Assert.Equal(on ? 0 : 1, game.Preferences.GetInt("sonido", -1));
    }

    [Theory]
    [InlineData("es", "es-ES")]
    [InlineData("ca", "es-ES")]
    [InlineData("it", "it-IT")]
    [InlineData("hu", "hu-HU")]
    [InlineData("fr", "fr-FR")]
    [InlineData("de", "de-DE")]
    [InlineData("pt", "pt-PT")]
    [InlineData("en", "en-GB")]
    [InlineData("ru", "en-GB")]
    [InlineData("ro", "en-GB")]
    [InlineData("pl", "en-GB")]
    [InlineData("nl", "en-GB")]
    [InlineData("th", "en-GB")]
    [InlineData("no", "en-GB")]
    public void Each_language_is_spoken_with_its_locale(string language, string locale)
    {
        var (game, speech, _) = Start(soundOn: true, language);
        using var _ = game;

        Assert.Equal(["init " + locale], speech.Calls); // initialised when started
    }

    [Fact]
    public void A_change_of_language_is_heard_at_the_next_utterance()
    {
        var (game, speech, tts) = Start(soundOn: true, "es");
        using var _ = game;
        tts.readTraduccion("hello");
        Assert.Equal(("es-ES", "Hola"), (speech.Locale, speech.Speaking));

        // The change alone need not reach the synthesiser; read initialises it again with the
        // current locale before speaking. Russian has no locale of its own here, so it gets en-GB,
        // and read speaks the given text without looking it up.
        Idioma.changeLanguageStatic("ru");
        tts.read("Привет");

        Assert.Equal(("en-GB", "Привет"), (speech.Locale, speech.Speaking));
    }

    [Fact]
    public void A_new_utterance_cuts_the_previous_one_off()
    {
        var (game, speech, tts) = Start(soundOn: true, "en");
        using var _ = game;
        speech.Calls.Clear();

        tts.read("first");
        tts.read("second");

        Assert.Equal(["init en-GB", "stop", "speak first", "init en-GB", "stop", "speak second"], speech.Calls);
        Assert.Empty(speech.Interrupted);
        Assert.Equal("second", speech.Speaking);
    }

    [Fact]
    public void Speaking_an_empty_text_only_stops()
    {
        var (game, speech, tts) = Start(soundOn: true, "en");
        using var _ = game;
        tts.read("first");

        // The recorder ignores an empty text and keeps Speaking as it was, so the null below can
        // come only from a stop.
        tts.speak("");

        Assert.Null(speech.Speaking);
    }

    [Fact]
    public void Switching_off_or_removing_the_component_stops_the_voice()
    {
        var (game, speech, tts) = Start(soundOn: true, "en");
        using var _ = game;
        tts.read("first");
        tts.Enabled = false;
        Assert.Null(speech.Speaking);

        tts.Enabled = true;
        tts.read("second");
        tts.Destroy();
        game.Runtime.Tick(0.02f);

        Assert.Null(speech.Speaking);
        Assert.True(tts.IsDestroyed);
    }

    [Fact]
    public void The_one_voice_survives_a_change_of_screen()
    {
        var (game, _, tts) = Start(soundOn: true, "en");
        using var _ = game;
        game.Runtime.Screens.Register("Other", _ => new Node("Other"));

        game.Runtime.Screens.OpenNow("Other");

        Assert.True(tts.IsAlive);
        Assert.Same(tts, TextToSpeechMirot.instance);
    }

    [Fact]
    public void Quitting_the_game_shuts_the_synthesiser_down()
    {
        var (game, speech, tts) = Start(soundOn: true, "en");
        using var _ = game;
        tts.read("first");

        game.Runtime.Shutdown();

        // The order matters to the next check as well: the recorder clears Speaking on stop, not
        // on shutdown.
        Assert.Equal(["stop", "shutdown"], speech.Calls.TakeLast(2));
        Assert.Null(speech.Speaking);
    }
}
