using System.Globalization;

namespace Baralla.Engine;

/// <summary>A one-line text entry. A click gives it the keyboard; Enter, Escape or a press elsewhere takes
/// it away; Ctrl+V pastes the clipboard's first line. Every change of the text raises <see cref="OnValueChanged"/>.</summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private const double CaretBlinkSeconds = 0.53;

    private string _text = "";
    private bool _focused;
    private double _caretClock;

    /// <summary>Shows the text being edited.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most text elements (letters as the reader sees them) the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public void Focus()
    {
        if (_focused || !Interactable)
            return;
        _focused = true;
        _caretClock = 0;
        Runtime.Keyboard.TextFocus = this;
        Refresh();
    }

    public void Blur()
    {
        if (!_focused)
            return;
        _focused = false;
        if (Node.Scene != null && ReferenceEquals(Runtime.Keyboard.TextFocus, this))
            Runtime.Keyboard.TextFocus = null;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (!_focused)
            return;
        var keyboard = Runtime.Keyboard;
        if (Runtime.Pointer.IsPressed && !ReferenceEquals(Runtime.Pointer.Selected, this))
        {
            Blur();
            return;
        }
        foreach (var key in keyboard.PressedThisFrame)
        {
            if (key == Key.Backspace && _text.Length > 0)
                SetText(RemoveLastElement(_text), notify: true);
        }
        var pasting = keyboard.IsHeld(Key.Control) && keyboard.WentDown(Key.V);
        // Some systems also report the V of the shortcut as typed text.
        var typedText = pasting && keyboard.TypedText is "v" or "V" ? "" : keyboard.TypedText;
        if (typedText.Length > 0)
            Append(typedText);
        if (pasting)
            Paste(Runtime.Platform.Clipboard.GetText());
        if (keyboard.WentDown(Key.Enter) || keyboard.WentDown(Key.Escape))
        {
            keyboard.Consume(Key.Enter);
            keyboard.Consume(Key.Escape);
            Blur();
            return;
        }
        _caretClock += Runtime.Clock.DeltaTime;
        Refresh();
    }

    /// <summary>Adds the first line of <paramref name="text"/> at the end, without its control characters and
    /// within the limit: a field of one line never takes a line break or a tab from the clipboard.</summary>
    public void Paste(string? text)
    {
        if (!Interactable || string.IsNullOrEmpty(text))
            return;
        var line = text.TrimStart('\r', '\n');
        var end = line.AsSpan().IndexOfAny('\r', '\n');
        if (end >= 0)
            line = line[..end];
        var clean = new System.Text.StringBuilder(line.Length);
        foreach (var c in line)
        {
            if (c == '\t')
                clean.Append(' ');
            else if (!char.IsControl(c))
                clean.Append(c);
        }
        Append(clean.ToString());
    }

    private void Append(string more)
    {
        if (more.Length == 0)
            return;
        var typed = _text + more;
        if (CharacterLimit > 0 && new StringInfo(typed).LengthInTextElements > CharacterLimit)
            typed = new StringInfo(typed).SubstringByTextElements(0, CharacterLimit);
        SetText(typed, notify: true);
    }

    private static string RemoveLastElement(string s)
    {
        var info = new StringInfo(s);
        return info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    private void SetText(string value, bool notify)
    {
        if (_text == value)
            return;
        _text = value;
        Refresh();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        var caretOn = _focused && (int)(_caretClock / CaretBlinkSeconds) % 2 == 0;
        if (TextLabel != null)
            TextLabel.Text = caretOn ? _text + "|" : _text;
        Placeholder?.Node.SetActive(_text.Length == 0 && !_focused);
    }
}
