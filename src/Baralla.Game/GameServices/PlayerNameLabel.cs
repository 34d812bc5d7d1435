using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>Shows the player's name each time its panel appears, so a name changed in the settings is
/// the one shown after the next sign-in.</summary>
public sealed class PlayerNameLabel : Component
{
    protected override void OnEnable()
    {
        var label = GetComponent<Label>();
        if (label != null)
            label.Text = GamePref.getUsername();
    }
}
