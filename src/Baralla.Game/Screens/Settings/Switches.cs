using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>On/off switches: the sound switch (a button that shows its state) and the speech switch (a toggle).</summary>
public static class Switches
{
    public const float Width = 96;
    public const float Height = 48;

    /// <summary>The sliding switch picture that turns the sound effects on and off.</summary>
    public static ComponentSo Sound(Node parent, string name, float x, float y)
    {
        var face = Ui.Image(parent, name, x, y, Width, Height, Assets.Ui("toggle_off"), Color.White, catchesPointer: true);
        face.Node.AddComponent<Button>();
        var so = face.Node.AddComponent<ComponentSo>();
        so.soOn = Assets.Ui("toggle_on");
        so.soOff = Assets.Ui("toggle_off");
        return so;
    }

    /// <summary>The round sound button of a screen's top bar, with a loudspeaker icon.</summary>
    public static ComponentSo SoundIcon(Node parent, string name, float x, float y, float size = 64)
    {
        var button = Ui.IconButton(parent, name, x, y, size, "icon_sound_off");
        var so = button.Node.AddComponent<ComponentSo>();
        so.soOn = Assets.Ui("icon_sound_on");
        so.soOff = Assets.Ui("icon_sound_off");
        return so;
    }

    /// <summary>A sliding switch bound to the stored speech setting.</summary>
    public static Toggle Speech(Node parent, string name, float x, float y)
    {
        var toggle = Sliding(parent, name, x, y);
        toggle.Node.AddComponent<SpeechSwitch>();
        return toggle;
    }

    /// <summary>A sliding switch bound to the stored running-score setting.</summary>
    public static Toggle RunningScore(Node parent, string name, float x, float y)
    {
        var toggle = Sliding(parent, name, x, y);
        toggle.Node.AddComponent<RunningScoreSwitch>();
        return toggle;
    }

    /// <summary>A sliding switch bound to the stored hint setting.</summary>
    public static Toggle Hint(Node parent, string name, float x, float y)
    {
        var toggle = Sliding(parent, name, x, y);
        toggle.Node.AddComponent<HintSwitch>();
        return toggle;
    }

    private static Toggle Sliding(Node parent, string name, float x, float y)
    {
        var face = Ui.Image(parent, name, x, y, Width, Height, Assets.Ui("toggle_off"), Color.White, catchesPointer: true);
        var toggle = face.Node.AddComponent<Toggle>();
        var on = Ui.Image(face.Node, "Checkmark", 0, 0, Width, Height, Assets.Ui("toggle_on"), Color.White);
        toggle.Checkmark = on.Node;
        on.Node.SetActive(false);
        return toggle;
    }
}
