using System.Text;

namespace Baralla.Engine;

/// <summary>Keys and typed text. The host reports them as they happen; the game sees them per frame.</summary>
public sealed class Keyboard
{
    private readonly Lock _lock = new();
    private readonly List<(Key Key, bool Down)> _queued = [];
    private readonly StringBuilder _queuedText = new();

    // Whether anything is queued, readable without the lock: a run without a window asks every frame.
    private volatile bool _anyQueued;
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _downThisFrame = [];

    /// <summary>Text typed during this frame (letters, digits, punctuation; no control characters).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Keys that went down during this frame, in order (repeats included).</summary>
    public IReadOnlyList<Key> PressedThisFrame => _pressedOrder;

    private readonly List<Key> _pressedOrder = [];

    public void ReportKeyDown(Key key)
    {
        lock (_lock)
        {
            _queued.Add((key, true));
            _anyQueued = true;
        }
    }

    public void ReportKeyUp(Key key)
    {
        lock (_lock)
        {
            _queued.Add((key, false));
            _anyQueued = true;
        }
    }

    public void ReportText(char c)
    {
        if (char.IsControl(c))
            return;
        lock (_lock)
        {
            _queuedText.Append(c);
            _anyQueued = true;
        }
    }

    /// <summary>The text field that has the keyboard; while one does, the back key belongs to it.</summary>
    public object? TextFocus { get; set; }

    /// <summary>The widget that Tab has brought the focus to, which Enter presses; none until Tab is used.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>Takes a key press for one handler, so that no other sees it in this frame.</summary>
    public void Consume(Key key) => _downThisFrame.Remove(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool WentDown(Key key) => _downThisFrame.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Keys or text reported that the next frame has yet to take in.</summary>
    internal bool HasQueued => _anyQueued;

    internal void BeginFrame()
    {
        _downThisFrame.Clear();
        _pressedOrder.Clear();
        if (!_anyQueued && TypedText.Length == 0)
            return;
        lock (_lock)
        {
            _anyQueued = false;
            foreach (var (key, down) in _queued)
            {
                if (down)
                {
                    _held.Add(key);
                    _downThisFrame.Add(key);
                    _pressedOrder.Add(key);
                }
                else
                {
                    _held.Remove(key);
                }
            }
            _queued.Clear();
            TypedText = _queuedText.ToString();
            _queuedText.Clear();
        }
    }
}
