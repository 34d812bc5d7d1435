using Baralla.Device;
using Baralla.Engine;
using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.I18n;

/// <summary>
/// Reads texts aloud in the interface language when the player has switched speech on. Every utterance
/// initialises the synthesiser again with the locale of the language stored at that moment, so a change of
/// language is heard at once, and cuts off whatever was still being said.
/// </summary>
public sealed class TextToSpeechMirot : Singleton<TextToSpeechMirot>
{
    /// <summary>The stored switch: speech is on only when it holds 1.</summary>
    public const string SO = "sonido";

    /// <summary>The synthesiser asked for at every initialisation; the desktop bridge takes it first when
    /// it is installed.</summary>
    public static string PreferredEngine = "espeak-ng";

    public static TextToSpeechMirot? instance
    {
        get => mInstance;
        set => mInstance = value;
    }

    private ISpeechBridge Bridge => (Node.Scene?.Runtime ?? Runtime.Current)?.Platform.Speech ?? Silent;

    private static readonly SilentSpeech Silent = new();

    protected override void OnCreate()
    {
        // One voice for the whole game: it outlives the screen it was found or made on.
        if (Node.Parent == null && Node.Scene is { } scene && !scene.IsKeptAcrossScreens(Node))
            scene.KeepAcrossScreens(Node);
    }

    protected override void Start() => inicializeSpeaker();

    protected override void OnDisable() => Bridge.Stop();

    // The voice is kept across screens, so it goes only when the game shuts down (or it is removed).
    protected override void OnDestroy() => Bridge.Shutdown();

    public void inicializeSpeaker()
    {
        if (isSound())
            Bridge.Initialize(getIdioma(), PreferredEngine);
    }

    // Asked for every card played and trick taken, so kept in memory like the sound switch.
    public static bool isSound() => CachedSettings.GetInt(SO, 0) == 1;

    public static void saveSound(bool isSound) => CachedSettings.SetInt(SO, isSound ? 1 : 0);

    public void speak(string txt)
    {
        inicializeSpeaker();
        Bridge.Stop();
        Bridge.Speak(txt ?? "");
    }

    public void read(string txt)
    {
        if (isSound())
            speak(txt);
        else
            Bridge.Stop();
    }

    /// <summary>Reads the text of a tag.</summary>
    public void readTraduccion(string txt) => read(Idioma.getText(txt));

    public void stop() => Bridge.Stop();

    /// <summary>Stops speaking, then removes this component.</summary>
    public new void Destroy()
    {
        stop();
        base.Destroy();
    }

    public void openSettings() => Bridge.OpenSettings();

    public string getEngineName() => Bridge.EngineName;

    /// <summary>Catalan is spoken with the Spanish voice; the languages without a voice of their own
    /// with British English.</summary>
    private static string getIdioma() => Idioma.getIdioma() switch
    {
        Idioma.SPANISH or Idioma.CATALAN => "es-ES",
        Idioma.ITALIAN => "it-IT",
        Idioma.HUNGARY => "hu-HU",
        Idioma.FRENCH => "fr-FR",
        Idioma.GERMAN => "de-DE",
        Idioma.PORTUGUESE => "pt-PT",
        _ => "en-GB",
    };
}
