using Baralla.Engine;

namespace Baralla.Settings;

/// <summary>Binds the toggle on its node to the stored running-score setting: it shows the stored state each
/// time it is enabled and stores a change at once.</summary>
public sealed class RunningScoreSwitch : Component
{
    private Toggle? _toggle;

    protected override void OnCreate()
    {
        _toggle = Node.GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(PlayOptions.SaveRunningScore);
    }

    protected override void OnEnable() => _toggle?.SetIsOnWithoutNotify(PlayOptions.IsRunningScore());
}
