using Baralla.Engine;

namespace Baralla.I18n;

/// <summary>Binds the toggle on its node to the stored speech switch: it shows the stored state each time
/// it is enabled and stores a change at once. Switched on, the voice reads <see cref="SayTag"/> so the
/// player hears it straight away.</summary>
public sealed class SpeechSwitch : Component
{
    public string SayTag = "speech";

    private Toggle? _toggle;

    protected override void OnCreate()
    {
        _toggle = Node.GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnChanged);
    }

    protected override void OnEnable() => _toggle?.SetIsOnWithoutNotify(TextToSpeechMirot.isSound());

    private void OnChanged(bool on)
    {
        TextToSpeechMirot.saveSound(on);
        var voice = TextToSpeechMirot.instance;
        if (on)
            voice?.readTraduccion(SayTag);
        else
            voice?.stop();
    }
}
