using Baralla.Engine;
using Baralla.I18n;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>The animation speed on the settings screen: a button that names the stored speed and, pressed,
/// stores the next one (normal, fast, instant, and round again).</summary>
public sealed class AnimationSpeedChoice : Component
{
    private Button? _button;
    private TextScript? _caption;

    protected override void OnCreate()
    {
        _button = Node.GetComponent<Button>();
        _button?.OnClick.AddListener(Next);
        _caption = Node.GetComponentInChildren<TextScript>(includeInactive: true);
    }

    protected override void OnEnable() => show();

    public void Next()
    {
        var speed = PlayOptions.GetAnimationSpeed() switch
        {
            AnimationSpeed.Normal => AnimationSpeed.Fast,
            AnimationSpeed.Fast => AnimationSpeed.Instant,
            _ => AnimationSpeed.Normal,
        };
        PlayOptions.SaveAnimationSpeed(speed);
        show();
    }

    private void show() => _caption?.setTagName(PlayOptions.GetAnimationSpeed() switch
    {
        AnimationSpeed.Fast => "speed_fast",
        AnimationSpeed.Instant => "speed_instant",
        _ => "speed_normal",
    });
}
