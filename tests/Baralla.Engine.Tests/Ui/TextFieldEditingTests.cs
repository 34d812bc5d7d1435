/*
 * Types into a focused TextField through the runtime's keyboard and checks selection, clipboard
 * shortcuts and the character count. The constructor builds the field with its two labels, fills
 * it with nine of ten allowed characters and focuses it. Press and Type report input and then
 * tick, since the field takes in what was reported during a tick.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Ui;

public class TextFieldEditingTests
{
    private readonly Runtime _runtime = new();
    private readonly TextField _field;
    private readonly Label _count;
    private readonly List<string> _changes = [];

    public TextFieldEditingTests()
    {
        var root = _runtime.Scene.AddRoot(TestTrees.Canvas());
        var node = root.Add(new Node("field") { Size = new Vector2(300, 50) });
        node.AddComponent<Image>();
        _field = node.AddComponent<TextField>();
        _field.CharacterLimit = 10;
        _field.TextLabel = node.Add(new Node("Text")).AddComponent<Label>();
        _count = node.Add(new Node("Count")).AddComponent<Label>();
        _field.CountLabel = _count;
        // Set before the listener is added and without notifying, so the recorded changes begin
        // with the test's own typing.
        _field.SetTextWithoutNotify("Room 1234");
        _field.OnValueChanged.AddListener(_changes.Add);
        _runtime.Tick(0.016f);
        _field.Focus();
        _runtime.Tick(0.016f);
    }

    /// <summary>
    /// Control goes down before the key and up after it, with a tick while the keys are held and
    /// one after release. The typed character stands for the text a keyboard may report along with
    /// a shortcut, which the field must not insert.
    /// </summary>
    private void Press(Key key, bool control = false, char? typed = null)
    {
        if (control)
            _runtime.Keyboard.ReportKeyDown(Key.Control);
        _runtime.Keyboard.ReportKeyDown(key);
        if (typed is { } c)
            _runtime.Keyboard.ReportText(c);
        _runtime.Tick(0.016f);
        _runtime.Keyboard.ReportKeyUp(key);
        if (control)
            _runtime.Keyboard.ReportKeyUp(Key.Control);
        _runtime.Tick(0.016f);
    }

    private void Type(string text)
    {
        foreach (var c in text)
        {
            _runtime.Keyboard.ReportText(c);
            _runtime.Tick(0.016f);
        }
    }

    [Fact]
    public void CtrlA_SelectsTheWholeText_WhichTheNextLetterReplaces_WithoutTheAOfTheShortcut()
    {
        Press(Key.A, control: true, typed: 'a');

        Assert.True(_field.IsAllSelected);
        Assert.Equal("Room 1234", _field.Text);
        Assert.NotEqual(0, _field.TextLabel!.HighlightColor.A);
        // With everything selected the highlight takes over from the caret, so no bar may be left
        // in the label.
        Assert.DoesNotContain("|", _field.TextLabel.Text, StringComparison.Ordinal);

        Type("Q");

        Assert.Equal("Q", _field.Text);
        Assert.False(_field.IsAllSelected);
        Assert.Equal(0, _field.TextLabel.HighlightColor.A);
        // Replacing the selection is reported once, with the final text and no empty text in
        // between.
        Assert.Equal(["Q"], _changes);
    }

    [Theory]
    [InlineData(Key.Backspace, "")]
    [InlineData(Key.Delete, "")]
    [InlineData(Key.Left, "Room 1234")]
    [InlineData(Key.End, "Room 1234")]
    public void WithAllSelected_BackspaceOrDeleteClears_AndAnArrowOnlyLetsTheSelectionGo(Key key, string expected)
    {
        Press(Key.A, control: true);

        Press(key);

        Assert.Equal(expected, _field.Text);
        Assert.False(_field.IsAllSelected);
        // A letter shows where typing goes on. Even after Left it lands at the end, and the nine
        // old characters plus this one just fit the limit of ten.
        Type("x");
        Assert.Equal(expected + "x", _field.Text);
    }

    [Fact]
    public void CtrlC_CopiesTheSelection_CtrlX_CutsIt_AndCtrlV_PastesOverIt()
    {
        var clipboard = (MemoryClipboard)_runtime.Platform.Clipboard;
        Press(Key.A, control: true);
        Press(Key.C, control: true, typed: 'c');
        Assert.Equal("Room 1234", clipboard.GetText());
        Assert.Equal("Room 1234", _field.Text);

        // A different text is put on the clipboard, so the paste cannot be confused with what was
        // copied before.
        clipboard.SetText("Núria");
        Press(Key.V, control: true, typed: 'v');
        Assert.Equal("Núria", _field.Text);

        Press(Key.A, control: true);
        Press(Key.X, control: true);
        Assert.Equal("", _field.Text);
        Assert.Equal("Núria", clipboard.GetText());
    }

    [Fact]
    public void TheSelectionGoes_WhenTheFieldLosesTheKeyboard_AndCtrlADoesNothingUnfocused()
    {
        Press(Key.A, control: true);
        _field.Blur();
        Assert.False(_field.IsAllSelected);

        Press(Key.A, control: true);
        Assert.False(_field.IsAllSelected);
    }

    [Fact]
    public void NearTheLimit_TheFieldCounts_AndALetterItRefusesTurnsTheCountRed()
    {
        Assert.Equal("9/10", _count.Text);
        Assert.True(_count.Node.ActiveSelf);

        Type("5");
        Assert.Equal("10/10", _count.Text);
        // Filling the last place is not a refusal; only a letter that finds no room sets the flag.
        Assert.False(_field.LimitJustReached);
        var normal = _count.Color;

        Type("6");
        Assert.Equal("Room 12345", _field.Text);
        Assert.True(_field.LimitJustReached);
        Assert.Equal("10/10", _count.Text);
        Assert.NotEqual(normal, _count.Color);

        // 120 ticks of 0.016 s are 1.92 s, by which time the warning has to have ended by itself.
        for (var i = 0; i < 120; i++)
            _runtime.Tick(0.016f);
        Assert.False(_field.LimitJustReached);
        Assert.Equal(normal, _count.Color);

        _field.Blur();
        _runtime.Tick(0.016f);
        Assert.False(_count.Node.ActiveSelf);
        // Four of ten characters are far enough from the limit for the count to stay hidden even
        // with the focus back.
        _field.Text = "Room";
        _field.Focus();
        _runtime.Tick(0.016f);
        Assert.False(_count.Node.ActiveSelf);
    }
}
