using System.Globalization;

namespace Baralla.Engine;

/// <summary>A one-line text entry. A click gives it the keyboard; Enter, Escape or a press elsewhere takes
/// it away; Ctrl+V pastes the clipboard's first line; Ctrl+A selects the whole text, which what is typed or
/// pasted next replaces, Backspace or Delete clears, Ctrl+C copies and Ctrl+X cuts. Near its limit the field
/// counts the letters left, and a letter it refuses turns the count red for a moment, so the text never
/// stops growing without a sign. Every change of the text raises <see cref="OnValueChanged"/>.</summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private const double CaretBlinkSeconds = 0.53;
    private const double RefusedSeconds = 1.2;

    /// <summary>From this many letters before the limit on, the count shows while the field is edited.</summary>
    public const int CountFrom = 4;

    private string _text = "";
    private bool _focused;
    private bool _allSelected;
    private double _caretClock;
    private double _refusedClock = double.PositiveInfinity;

    /// <summary>Shows the text being edited.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most text elements (letters as the reader sees them) the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shows "letters / limit" near the limit; optional.</summary>
    public Label? CountLabel { get; set; }

    /// <summary>The count's colour, and its colour just after a letter was refused.</summary>
    public Color CountColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Color RefusedColor { get; set; } = new(0.8f, 0.1f, 0.1f);

    /// <summary>Behind the text while the whole of it is selected.</summary>
    public Color SelectionColor { get; set; } = new(0.56f, 0.72f, 1f, 0.75f);

    /// <summary>True while Ctrl+A has the whole text selected.</summary>
    public bool IsAllSelected => _allSelected;

    /// <summary>True for a moment after the limit refused a letter.</summary>
    public bool LimitJustReached => _refusedClock < RefusedSeconds;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Selects the whole text (as Ctrl+A does), while the field has the keyboard.</summary>
    public void SelectAll()
    {
        if (!_focused || _text.Length == 0)
            return;
        _allSelected = true;
        Refresh();
    }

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
        _allSelected = false;
        if (Node.Scene != null && ReferenceEquals(Runtime.Keyboard.TextFocus, this))
            Runtime.Keyboard.TextFocus = null;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (_focused && _allSelected)
        {
            _allSelected = false;
            Refresh();
        }
        Focus();
    }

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
        var control = keyboard.IsHeld(Key.Control);
        if (control && keyboard.WentDown(Key.A))
            SelectAll();
        if (_allSelected && control && (keyboard.WentDown(Key.C) || keyboard.WentDown(Key.X)))
        {
            Runtime.Platform.Clipboard.SetText(_text);
            if (keyboard.WentDown(Key.X))
                ClearSelection();
        }
        foreach (var key in keyboard.PressedThisFrame)
        {
            if (key is Key.Backspace or Key.Delete && _allSelected)
                ClearSelection();
            else if (key == Key.Backspace && _text.Length > 0)
                SetText(RemoveLastElement(_text), notify: true);
            else if (key is Key.Left or Key.Right or Key.Home or Key.End && _allSelected)
                _allSelected = false;
        }
        var pasting = control && keyboard.WentDown(Key.V);
        // Some systems also report the letter of a shortcut as typed text.
        var typedText = control && keyboard.TypedText.Length == 1 && ShortcutLetter(keyboard, keyboard.TypedText[0]) ? "" : keyboard.TypedText;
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
        _refusedClock += Runtime.Clock.DeltaTime;
        Refresh();
    }

    private static bool ShortcutLetter(Keyboard keyboard, char typed) =>
        char.ToUpperInvariant(typed) switch
        {
            'A' => keyboard.WentDown(Key.A),
            'C' => keyboard.WentDown(Key.C),
            'V' => keyboard.WentDown(Key.V),
            'X' => keyboard.WentDown(Key.X),
            _ => false,
        };

    private void ClearSelection()
    {
        _allSelected = false;
        SetText("", notify: true);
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
        var typed = (_allSelected ? "" : _text) + more;
        _allSelected = false;
        if (CharacterLimit > 0 && new StringInfo(typed).LengthInTextElements > CharacterLimit)
        {
            typed = new StringInfo(typed).SubstringByTextElements(0, CharacterLimit);
            _refusedClock = 0;
        }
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
        var caretOn = _focused && !_allSelected && (int)(_caretClock / CaretBlinkSeconds) % 2 == 0;
        if (TextLabel != null)
        {
            TextLabel.Text = caretOn ? _text + "|" : _text;
            TextLabel.HighlightColor = _allSelected ? SelectionColor : default;
        }
        Placeholder?.Node.SetActive(_text.Length == 0 && !_focused);
        if (CountLabel == null)
            return;
        var length = CharacterLimit > 0 ? new StringInfo(_text).LengthInTextElements : 0;
        var counting = _focused && CharacterLimit > 0 && (length > CharacterLimit - CountFrom || LimitJustReached);
        CountLabel.Node.SetActive(counting);
        if (!counting)
            return;
        CountLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{length}/{CharacterLimit}");
        CountLabel.Color = LimitJustReached ? RefusedColor : CountColor;
    }
}
