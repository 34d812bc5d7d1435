using Baralla.Engine;

namespace Baralla.Settings;

/// <summary>Binds a toggle to the stored hint setting.</summary>
public sealed class HintSwitch : Component
{
    private Toggle? _toggle;

    protected override void OnCreate()
    {
        _toggle = Node.GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(PlayOptions.SaveHint);
    }

    protected override void OnEnable() => _toggle?.SetIsOnWithoutNotify(PlayOptions.IsHint());
}
