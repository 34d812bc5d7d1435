/*
 * Drives paste into a TextField through reported key events and an in-memory clipboard. The
 * constructor builds a field limited to 12 characters; a test then fills the clipboard, focuses
 * the field or leaves it unfocused, presses the keys and reads Text after the ticks.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Ui;

public class TextFieldPasteTests
{
    private readonly Runtime _runtime = new();
    private readonly TextField _field;
    private readonly MemoryClipboard _clipboard;

    public TextFieldPasteTests()
    {
        var root = _runtime.Scene.AddRoot(TestTrees.Canvas());
        var node = root.Add(new Node("field") { Size = new Vector2(300, 50) });
        node.AddComponent<Image>();
        _field = node.AddComponent<TextField>();
        _field.CharacterLimit = 12;
        // The cast holds as long as a plain Runtime comes with the in-memory clipboard; with
        // another kind, every test here would fail in the constructor.
        _clipboard = (MemoryClipboard)_runtime.Platform.Clipboard;
        _runtime.Tick(0.016f);
    }

    /// <summary>
    /// With typedV the key press also reports the letter, as a keyboard may do; it must not end up
    /// in the text. The keys are released after the first tick, so that the frame sees both held
    /// down.
    /// </summary>
    private void CtrlV(bool typedV = false)
    {
        _runtime.Keyboard.ReportKeyDown(Key.Control);
        _runtime.Keyboard.ReportKeyDown(Key.V);
        if (typedV)
            _runtime.Keyboard.ReportText('v');
        _runtime.Tick(0.016f);
        _runtime.Keyboard.ReportKeyUp(Key.V);
        _runtime.Keyboard.ReportKeyUp(Key.Control);
        _runtime.Tick(0.016f);
    }

    [Theory]
    [InlineData("Núria", "Núria")]
    [InlineData("\r\nFirst line\nsecond line", "First line")]
    [InlineData("tab\there\u0007", "tab here")]
    [InlineData("A name far too long for it", "A name far t")]
    [InlineData("", "")]
    public void CtrlV_AddsTheClipboardsFirstLine_WithoutControlCharacters_WithinTheLimit(string clipboard, string expected)
    {
        _clipboard.SetText(clipboard);
        _field.Focus();

        CtrlV(typedV: true);

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void APaste_GoesAfterWhatIsTyped_OnlyWhileTheFieldHasTheKeyboard_AndIsStoredLikeTyping()
    {
        var seen = new List<string>();
        _field.OnValueChanged.AddListener(seen.Add);
        _clipboard.SetText("Mar");
        // Without focus the paste changes nothing and raises no event, which the list checked
        // further down confirms.
        CtrlV();
        Assert.Equal("", _field.Text);

        _field.Focus();
        _runtime.Keyboard.ReportText('J');
        _runtime.Tick(0.016f);
        CtrlV();
        Assert.Equal("JMar", _field.Text);
        // A paste raises one change with the whole new text, not one for each character.
        Assert.Equal(["J", "JMar"], seen);

        // V without Control is only a letter.
        _runtime.Keyboard.ReportKeyDown(Key.V);
        _runtime.Keyboard.ReportText('v');
        _runtime.Tick(0.016f);
        Assert.Equal("JMarv", _field.Text);
    }
}
