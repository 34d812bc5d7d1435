using Baralla.Engine;

namespace Baralla.Settings;

/// <summary>The sound switch: a button that turns the game's sound effects on and off and shows which.
/// Sound effects are off until the player switches them on.</summary>
public sealed class ComponentSo : Component
{
    public const string SO = "ComponentSoss";

    public Sprite? soOn;

    public Sprite? soOff;

    private Button? _button;

    protected override void Start()
    {
        _button = Node.GetComponent<Button>() ?? Node.GetComponentInChildren<Button>();
        putSoundImage();
        _button?.OnClick.AddListener(toggle);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(toggle);

    public static bool isSound() => CachedSettings.GetInt(SO, 0) == 1;

    public static void saveSound(bool isSound) => CachedSettings.SetInt(SO, isSound ? 1 : 0);

    /// <summary>Shows the picture of the current state: on the button's icon when it has one.</summary>
    public void putSoundImage()
    {
        var target = _button?.Node.Find("Icon")?.GetComponent<Image>() ?? _button?.Node.GetComponent<Image>();
        if (target != null)
            target.Sprite = isSound() ? soOn : soOff;
    }

    private void toggle()
    {
        saveSound(!isSound());
        putSoundImage();
    }
}
