/*
 * Drives the settings screen with key presses and then compares what the screen shows with what
 * the preferences hold. The test framework builds a new instance for each test, so each one begins
 * with its own game and the settings scene just opened. Controls are reached by tabbing to their
 * node name, which ties the tests to those names and to the controls being focusable.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.Navigation;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

/// <summary>The running score, the animation speed and the name field on the real settings screen, from the keyboard.</summary>
public class PlaySettingsTests : IDisposable
{
    private readonly TestGame _game = new();

    public PlaySettingsTests()
    {
        // The game is set up on the runtime before the scene is opened on it.
        GameSetup.Initialize(_game.Runtime);
        _game.Open(SceneManagerMirot.ConfigGameScene);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches the current screen on each call and names the missing node, which says more than a
    /// null reference would.
    /// </summary>
    private Node Named(string name) => _game.Runtime.Screens.CurrentRoot!.FindInSubtree(name) ?? throw new InvalidOperationException(name + " is missing");

    private string SpeedCaption => Named("ButtonAnimationSpeed").FindInSubtree("Text")!.GetComponent<Label>()!.Text;


    [Fact]
    public void TheNewSettings_ShowTheirDefaults_AndOpeningTheScreenStoresNothing()
    {
        Assert.False(Named("ToggleRunningScore").GetComponent<Toggle>()!.IsOn);
        Assert.Equal("speed_normal", SpeedCaption);
        // HasKey is asked because reading the value would return a default and hide whether
        // anything was stored.
        Assert.False(_game.Preferences.HasKey(PlayOptions.RUNNING_SCORE));
        Assert.False(_game.Preferences.HasKey(PlayOptions.ANIMATION_SPEED));
    }

    [Fact]
    public void TheRunningScore_IsSwitchedFromTheKeyboard_AndStoredAtOnce()
    {
        _game.TabTo("ToggleRunningScore");
        _game.Press(Key.Enter);
        // The fallback differs from the expected value here and below (0 for 1, then -1 for 0), so
        // a key that was never written fails.
        Assert.Equal(1, _game.Preferences.GetInt(PlayOptions.RUNNING_SCORE, 0));
        _game.Press(Key.Enter);
        Assert.Equal(0, _game.Preferences.GetInt(PlayOptions.RUNNING_SCORE, -1));
    }

    [Fact]
    public void TheSpeedButton_StepsThroughTheThreeSpeeds_ShowingAndStoringEach()
    {
        _game.TabTo("ButtonAnimationSpeed");
        var seen = new List<(string, AnimationSpeed)>();
        // Three presses make a full round from the default: Normal to Fast, to Instant, and back
        // to Normal.
        for (var i = 0; i < 3; i++)
        {
            _game.Press(Key.Enter);
            seen.Add((SpeedCaption, PlayOptions.GetAnimationSpeed()));
        }

        Assert.Equal([("speed_fast", AnimationSpeed.Fast), ("speed_instant", AnimationSpeed.Instant), ("speed_normal", AnimationSpeed.Normal)], seen);
    }

    [Fact]
    public void CtrlV_PastesIntoTheNameField_WhichStoresTheName()
    {
        ((MemoryClipboard)_game.Platform.Clipboard).SetText("Montserrat\nand more");
        _game.TabTo("InputFieldUsername");
        _game.Press(Key.Enter);
        var field = Named("InputFieldUsername").GetComponent<TextField>()!;
        Assert.True(field.IsFocused);
        // Empties any name already in the field, since the pasted text must end up as the whole
        // name.
        while (field.Text.Length > 0)
            _game.Press(Key.Backspace);

        // Control is reported down by itself so that it is still held while V is pressed, and
        // released before Enter.
        _game.Runtime.Keyboard.ReportKeyDown(Key.Control);
        _game.Press(Key.V);
        _game.Runtime.Keyboard.ReportKeyUp(Key.Control);
        _game.Press(Key.Enter);

        // Only the first line of the clipboard text is kept: "Montserrat\nand more" gives
        // "Montserrat".
        Assert.Equal("Montserrat", GamePref.getUsername());
        Assert.False(field.IsFocused);
    }
}
