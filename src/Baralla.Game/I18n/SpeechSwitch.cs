using Baralla.Settings;

namespace Baralla.I18n;

/// <summary>Binds the toggle on its node to the stored speech switch: it shows the stored state each time
/// it is enabled and stores a change at once. Switched on, the voice reads <see cref="SayTag"/> so the
/// player hears it straight away.</summary>
public sealed class SpeechSwitch : StoredSwitch
{
    public string SayTag = "speech";

    protected override bool Stored => TextToSpeechMirot.isSound();

    protected override void Store(bool on)
    {
        TextToSpeechMirot.saveSound(on);
        var voice = TextToSpeechMirot.instance;
        if (on)
            voice?.readTraduccion(SayTag);
        else
            voice?.stop();
    }
}
