/*
 * Runs toggles, text fields, buttons, node animations and particle effects through a real Runtime,
 * with input reported to its pointer and keyboard. Reported input takes effect at the next Tick,
 * so tests report first, tick, and then look at the widget. Tick runs one frame of the given
 * length, while Advance covers a span of time in frames of a fixed length.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Ui;

public class WidgetTests
{
    private readonly Runtime _runtime = new();
    private readonly Node _root;

    public WidgetTests()
    {
        _root = _runtime.Scene.AddRoot(TestTrees.Canvas());
        _runtime.Camera.ScreenSize = new Vector2(1280, 720);
    }

    /// <summary>
    /// Turns canvas coordinates, with the origin in the centre and y upwards, into screen pixels
    /// from the top left. (200, 0) becomes (840, 360). The 640 and 360 are half the screen size set
    /// in the constructor and must change with it.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(640 + x, 360 - y);

    /// <summary>
    /// Move, press and release all arrive before a single tick, so a click has to work even when it
    /// begins and ends within one frame.
    /// </summary>
    private void ClickAt(float x, float y)
    {
        _runtime.Pointer.ReportMove(Screen(x, y));
        _runtime.Pointer.ReportDown(Screen(x, y));
        _runtime.Pointer.ReportUp(Screen(x, y));
        _runtime.Tick(0.016f);
    }

    private Toggle ToggleAt(string name, float x, ToggleGroup group)
    {
        var node = _root.Add(new Node(name) { LocalPosition = new Vector3(x, 0, 0), Size = new Vector2(100, 50) });
        node.AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void TogglesInAGroup_AreExclusive_AndClickingTheOneThatIsOnKeepsItOn()
    {
        var group = _root.AddComponent<ToggleGroup>();
        var three = ToggleAt("three", -200, group);
        var four = ToggleAt("four", 200, group);
        var changes = new List<string>();
        three.OnValueChanged.AddListener(v => changes.Add("three:" + v));
        four.OnValueChanged.AddListener(v => changes.Add("four:" + v));
        // Sets the starting state without an event, so that the list holds only what the clicks
        // cause.
        three.SetIsOnWithoutNotify(true);

        ClickAt(200, 0);
        Assert.Equal((false, true), (three.IsOn, four.IsOn));
        ClickAt(200, 0);
        Assert.True(four.IsOn);
        // Two entries after two clicks show that the second click raised nothing. Sorting them
        // leaves open which toggle reports first.
        Assert.Equal(["four:True", "three:False"], changes.Order());
    }

    [Fact]
    public void ATextField_TakesTypedText_BackspaceAndItsLimit_AndKeepsEscapeFromTheRestOfTheScreen()
    {
        var node = _root.Add(new Node("field") { Size = new Vector2(300, 50) });
        node.AddComponent<Image>();
        var field = node.AddComponent<TextField>();
        field.CharacterLimit = 6;
        var seen = new List<string>();
        field.OnValueChanged.AddListener(seen.Add);

        ClickAt(0, 0);
        Assert.True(field.IsFocused);
        Assert.Same(field, _runtime.Keyboard.TextFocus);
        foreach (var c in "Jordiña!")
            _runtime.Keyboard.ReportText(c);
        _runtime.Tick(0.016f);
        // Eight characters arrive in one frame and the limit of 6 keeps the first six. They count
        // as one change, hence a single entry in the list before the backspace.
        Assert.Equal("Jordiñ", field.Text);
        _runtime.Keyboard.ReportKeyDown(Key.Backspace);
        _runtime.Tick(0.016f);
        Assert.Equal("Jordi", field.Text);
        Assert.Equal(["Jordiñ", "Jordi"], seen);

        _runtime.Keyboard.ReportKeyDown(Key.Escape);
        // The watcher would set Saw if it found Escape pressed with the text focus already gone.
        // That is how a screen's own Escape handling would run by mistake on the key that was
        // meant to leave the field.
        var escapeSeenAfter = new EscapeWatcher();
        _root.AddComponent(escapeSeenAfter);
        _runtime.Tick(0.016f);
        Assert.False(field.IsFocused);
        Assert.Null(_runtime.Keyboard.TextFocus);
        Assert.False(escapeSeenAfter.Saw);
    }

    [Fact]
    public void AButtonTintsItsGraphicForEachState_FadingOverItsFadeTime()
    {
        var node = _root.Add(new Node("b") { Size = new Vector2(200, 80) });
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var pressed = new Color(0.5f, 0.5f, 0.5f);
        button.Colors = ButtonColors.Default with { Pressed = pressed, FadeDuration = 0.1f };
        _runtime.Tick(0.016f);
        Assert.Equal(Color.White, image.StateTint);

        _runtime.Pointer.ReportMove(Screen(0, 0));
        _runtime.Pointer.ReportDown(Screen(0, 0));
        _runtime.Tick(0.05f);
        // Half of the 0.1 fade has passed, so red must lie strictly between the white it left and
        // the 0.5 it is heading for.
        Assert.InRange(image.StateTint.R, 0.51f, 0.99f);
        _runtime.Advance(0.2, 0.02f);
        Assert.Equal(pressed.R, image.StateTint.R, 3);

        // The pointer is still held down here, so the disabled colour has to win over the pressed
        // one.
        button.Interactable = false;
        _runtime.Advance(0.2, 0.02f);
        Assert.Equal(ButtonColors.Default.Disabled.A, image.StateTint.A, 3);
    }

    [Fact]
    public void AClipThatDoesNotLoop_EndsOnItsLastPose_AndSaysSo()
    {
        var node = _root.Add(new Node("label"));
        var animator = node.AddComponent<NodeAnimator>();
        var finished = 0;
        animator.ClipFinished += (_, _) => finished++;
        animator.AddClip(new AnimationClip("Rise", 1f, loop: false, (n, t) => n.LocalPosition = new Vector3(0, 100 * t, 0)));
        animator.Play("Rise");
        _runtime.Advance(0.5, 0.02f);
        // The clip is at about half its second; the 5 units either way allow for two or three
        // frames of 0.02.
        Assert.InRange(node.LocalPosition.Y, 45f, 55f);
        _runtime.Advance(1, 0.02f);
        // Time runs well past the end, yet the pose is exactly the one for t = 1 and the event
        // came once.
        Assert.Equal(100f, node.LocalPosition.Y);
        Assert.False(animator.IsPlaying());
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AParticleEffectNeverOutgrowsItsPool_AndItsParticlesDieOut()
    {
        var node = _root.Add(new Node("confetti"));
        var effect = node.AddComponent<ParticleEffect>();
        effect.MaxParticles = 50;
        effect.Burst = 80;
        effect.Rate = 100;
        effect.Lifetime = 0.5f;
        // AddComponent came before the settings, so switching the effect off and on makes it start
        // again with them. The burst of 80 is then cut to the pool's 50.
        effect.Enabled = false;
        effect.Enabled = true;
        Assert.Equal(50, effect.Count);
        _runtime.Advance(0.3, 0.02f);
        Assert.InRange(effect.Count, 1, 50);
        // With no new particles, a full second outlasts the 0.5 lifetime of those still in the
        // air.
        effect.Rate = 0;
        _runtime.Advance(1, 0.02f);
        Assert.Equal(0, effect.Count);
    }

    private sealed class EscapeWatcher : Component
    {
        public bool Saw;

        /// <summary>
        /// Saw is only ever switched on, so one matching frame is enough to be noticed at the end.
        /// </summary>
        protected override void Update() => Saw |= Runtime.Keyboard.WentDown(Key.Escape) && Runtime.Keyboard.TextFocus == null;
    }
}
