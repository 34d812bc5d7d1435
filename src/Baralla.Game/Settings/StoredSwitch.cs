using Baralla.Engine;

namespace Baralla.Settings;

/// <summary>Binds the toggle on its node to one stored on/off setting: it shows the stored state each time it
/// is enabled and stores a change at once.</summary>
public abstract class StoredSwitch : Component
{
    private Toggle? _toggle;

    /// <summary>The setting as stored.</summary>
    protected abstract bool Stored { get; }

    /// <summary>Stores the setting.</summary>
    protected abstract void Store(bool on);

    protected override void OnCreate()
    {
        _toggle = Node.GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(Store);
    }

    protected override void OnEnable() => _toggle?.SetIsOnWithoutNotify(Stored);
}
