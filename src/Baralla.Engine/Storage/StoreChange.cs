using System.Text.Json;

namespace Baralla.Engine;

/// <summary>
/// One change of the preferences store: edits that are made together, and only when all its conditions
/// hold. The conditions are checked twice: on this run's values when the change is made, and again on the
/// file's values when it is written, which may be much later (the store was locked, the disk full) and after
/// another game on the same folder wrote too. So a grant is written as "add 10 to the coins", never as the
/// balance this run last saw, and a once-only grant carries its condition with it: written late, it still
/// adds to what is stored and is still paid once.
/// </summary>
public sealed class StoreChange
{
    private readonly List<Step> _conditions = [];
    private readonly List<Step> _edits = [];

    // Where each key's step is, in a change made by joining (see JoinInPlace).
    private Dictionary<string, int>? _at;

    internal enum Op : byte
    {
        Set,
        Add,
        RaiseTo,
        WhenZero,
        WhenNoText,
        WhenAtMost,
        WhenAtLeast,
        AppendKeep,
        Remove,
        AppendLineKeep,
    }

    internal readonly record struct Step(Op Op, string Key, StoredValue Value);

    internal IReadOnlyList<Step> Conditions => _conditions;

    internal IReadOnlyList<Step> Edits => _edits;

    public StoreChange Set(string key, int value) => Edit(Op.Set, key, StoredValue.Of(value));

    public StoreChange Set(string key, float value) => Edit(Op.Set, key, StoredValue.Of(value));

    public StoreChange Set(string key, string value) => Edit(Op.Set, key, StoredValue.Of(value ?? ""));

    internal StoreChange Set(string key, StoredValue value) => Edit(Op.Set, key, value);

    /// <summary>Takes the key out of the store.</summary>
    public StoreChange Remove(string key) => Edit(Op.Remove, key, StoredValue.Of(0));

    /// <summary>Adds <paramref name="delta"/> to the integer under <paramref name="key"/> (absent, or not a
    /// number, counts as 0); the sum stops at the integer's limits.</summary>
    public StoreChange Add(string key, int delta) => Edit(Op.Add, key, new StoredValue(StoredValue.KindInt, (long)delta));

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> when it is above the stored integer.</summary>
    public StoreChange RaiseTo(string key, int value) => Edit(Op.RaiseTo, key, new StoredValue(StoredValue.KindInt, (long)value));

    /// <summary>Appends <paramref name="text"/> to the text under <paramref name="key"/> (absent, or not a text,
    /// counts as empty) and keeps only its last <paramref name="keep"/> characters: a history that two games
    /// on one folder both add to, whichever writes last.</summary>
    public StoreChange AppendKeepLast(string key, string text, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keep);
        ArgumentNullException.ThrowIfNull(text);
        // The limit travels in front of the text, so the step stays one value in the journal.
        return Edit(Op.AppendKeep, key, StoredValue.Of(keep.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + text));
    }

    /// <summary>The longest text one step may store. A value is rewritten whole in the store's file and its log,
    /// so a long one would cost a small disk its room for everything else; past this a change is refused.</summary>
    public const int MaxTextLength = 16 * 1024;

    /// <summary>A key whose text is longer than <see cref="MaxTextLength"/>, or null when none is.</summary>
    internal string? TooLong()
    {
        foreach (var edit in _edits)
            if (edit.Value.Raw is string text && (edit.Op == Op.AppendKeep ? KeepOf(text).keep : text.Length) > MaxTextLength)
                return edit.Key;
        return null;
    }

    /// <summary>Whether this change only stores values, whatever is stored: then a later change that stores the
    /// same keys the same way makes it needless, as long as nothing in between looks at them.</summary>
    internal bool OnlySets => _conditions.Count == 0 && _edits.TrueForAll(e => e.Op == Op.Set);

    /// <summary>One change that does what <paramref name="earlier"/> and then <paramref name="later"/> do, when
    /// neither has a condition and each key's steps join into one (additions add up, raises keep the higher,
    /// a stored value or a removal replaces what came before); null otherwise. So the waiting changes of a game
    /// that plays on while the file cannot be written stay a few steps, however many it makes.</summary>
    internal static StoreChange? Join(StoreChange earlier, StoreChange later)
    {
        if (earlier._conditions.Count > 0 || later._conditions.Count > 0)
            return null;
        var joined = new StoreChange { _at = new Dictionary<string, int>(StringComparer.Ordinal) };
        foreach (var edit in earlier._edits.Concat(later._edits))
            if (!joined.JoinEdit(edit))
                return null;
        return joined;
    }

    /// <summary>Does what <see cref="Join"/> does, into this change, which must be one that Join made (so no one
    /// else holds it): the cost is that of <paramref name="later"/> alone, however many changes joined before.
    /// False, and this change as it was, when they do not join.</summary>
    internal bool JoinInPlace(StoreChange later)
    {
        if (_at == null || later._conditions.Count > 0)
            return false;
        // Checked before anything is changed: a step that cannot join leaves this change whole.
        if (later._edits.Count == 1)
        {
            var edit = later._edits[0];
            if (_at.TryGetValue(edit.Key, out var i) && Joined(_edits[i], edit) == null)
                return false;
            return JoinEdit(edit);
        }
        if (Join(this, later) is not { } joined)
            return false;
        _edits.Clear();
        _edits.AddRange(joined._edits);
        _at = joined._at;
        return true;
    }

    private bool JoinEdit(Step edit)
    {
        if (!_at!.TryGetValue(edit.Key, out var i))
        {
            _at[edit.Key] = _edits.Count;
            _edits.Add(edit);
            return true;
        }
        if (Joined(_edits[i], edit) is not { } made)
            return false;
        _edits[i] = made;
        return true;
    }

    private static Step? Joined(Step before, Step edit) => (before.Op, edit.Op) switch
    {
        (_, Op.Set or Op.Remove) => edit,
        (Op.Add, Op.Add) => before with { Value = new StoredValue(StoredValue.KindInt, (long)before.Value.Raw + (long)edit.Value.Raw) },
        (Op.RaiseTo, Op.RaiseTo) => (long)edit.Value.Raw > (long)before.Value.Raw ? edit : before,
        _ => null,
    };

    /// <summary>Every key the change reads or writes.</summary>
    internal IEnumerable<string> Keys => _conditions.Concat(_edits).Select(s => s.Key);

    /// <summary>Whether the change reads or writes <paramref name="key"/>; at once for a change made by joining.</summary>
    internal bool Touches(string key)
    {
        if (_at != null && _conditions.Count == 0)
            return _at.ContainsKey(key);
        foreach (var step in _conditions)
            if (step.Key == key)
                return true;
        foreach (var step in _edits)
            if (step.Key == key)
                return true;
        return false;
    }

    /// <summary>Appends <paramref name="line"/> and a line break to the text under <paramref name="key"/>
    /// (absent, or not a text, counts as empty) and keeps only its last <paramref name="keep"/> lines: a list
    /// that two games on one folder both add to, and whose step is the line alone, however long the list.</summary>
    public StoreChange AppendLineKeepLast(string key, string line, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keep);
        ArgumentNullException.ThrowIfNull(line);
        if (line.Contains('\n'))
            throw new ArgumentException("A line holds no line break.", nameof(line));
        return Edit(Op.AppendLineKeep, key, StoredValue.Of(keep.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + line));
    }

    /// <summary>Lets <paramref name="more"/> add steps of its own to this change; returns it.</summary>
    public StoreChange Also(Action<StoreChange> more)
    {
        more(this);
        return this;
    }

    /// <summary>Only while the flag under <paramref name="key"/> is 0 or absent. A flag that cannot be read as a
    /// number counts as set: a once-only grant is never paid again because its flag is unreadable.</summary>
    public StoreChange WhenZero(string key) => Condition(Op.WhenZero, key, 0);

    /// <summary>Only while no text is stored under <paramref name="key"/> (absent, or a value that is no text).</summary>
    public StoreChange WhenNoText(string key) => Condition(Op.WhenNoText, key, 0);

    /// <summary>Only while the number under <paramref name="key"/> (an integer, or a text of digits; absent
    /// counts as 0) is at most <paramref name="bound"/>. A value that is no number fails the condition.</summary>
    public StoreChange WhenAtMost(string key, long bound) => Condition(Op.WhenAtMost, key, bound);

    /// <summary>Only while the integer under <paramref name="key"/> (absent counts as 0) is at least
    /// <paramref name="amount"/>.</summary>
    public StoreChange WhenAtLeast(string key, long amount) => Condition(Op.WhenAtLeast, key, amount);

    /// <summary>Makes the change on <paramref name="values"/> when its conditions hold there; false (and
    /// nothing changed) when one does not. <paramref name="unreadable"/> hears of each stored value that says
    /// no number where one is needed (the key, the value, what it is taken for).</summary>
    internal bool ApplyTo(IDictionary<string, StoredValue> values, Action<string, StoredValue, string>? unreadable = null)
    {
        foreach (var condition in _conditions)
            if (!Holds(condition, values, unreadable))
                return false;
        foreach (var edit in _edits)
            Make(edit, values, unreadable);
        return true;
    }

    private StoreChange Edit(Op op, string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _edits.Add(new Step(op, key, value));
        _at = null; // a step added by hand is not in the index: this change no longer joins in place
        return this;
    }

    private StoreChange Condition(Op op, string key, long operand)
    {
        ArgumentNullException.ThrowIfNull(key);
        _conditions.Add(new Step(op, key, new StoredValue(StoredValue.KindInt, operand)));
        return this;
    }

    private static long Operand(Step step) => (long)step.Value.Raw;

    private static bool Holds(Step condition, IDictionary<string, StoredValue> values, Action<string, StoredValue, string>? unreadable)
    {
        var present = values.TryGetValue(condition.Key, out var stored);
        long number = 0;
        var readable = !present || stored.TryLong(out number);
        switch (condition.Op)
        {
            case Op.WhenNoText:
                return !present || !stored.TryText(out _);
            case Op.WhenAtLeast:
                return readable && number >= Operand(condition);
            case Op.WhenZero or Op.WhenAtMost when !readable:
                unreadable?.Invoke(condition.Key, stored, "a number; it counts as already done");
                return false;
            case Op.WhenZero:
                return number == 0;
            default:
                return number <= Operand(condition);
        }
    }

    private static void Make(Step edit, IDictionary<string, StoredValue> values, Action<string, StoredValue, string>? unreadable)
    {
        if (edit.Op == Op.Set)
        {
            values[edit.Key] = edit.Value;
            return;
        }
        if (edit.Op == Op.Remove)
        {
            values.Remove(edit.Key);
            return;
        }
        if (edit.Op == Op.AppendKeep)
        {
            var (keep, appended) = KeepOf((string)edit.Value.Raw);
            var before = values.TryGetValue(edit.Key, out var was) && was.TryText(out var text) ? text : "";
            var after = before + appended;
            values[edit.Key] = StoredValue.Of(after.Length > keep ? after[^keep..] : after);
            return;
        }
        if (edit.Op == Op.AppendLineKeep)
        {
            var step = (string)edit.Value.Raw;
            var colon = step.IndexOf(':', StringComparison.Ordinal);
            var keep = int.Parse(step.AsSpan(0, colon), System.Globalization.CultureInfo.InvariantCulture);
            var before = values.TryGetValue(edit.Key, out var was) && was.TryText(out var text) ? text : "";
            if (before.Length > 0 && before[^1] != '\n')
                before += "\n";
            values[edit.Key] = StoredValue.Of(string.Concat(before.AsSpan(KeptFrom(before, keep - 1)), step.AsSpan(colon + 1), "\n"));
            return;
        }
        // As an integer read sees it: a value that is no integer counts as 0, and is said so.
        long current = 0;
        if (values.TryGetValue(edit.Key, out var stored))
        {
            if (stored.TryInt(out var n))
                current = n;
            else
                unreadable?.Invoke(edit.Key, stored, "a whole number; it counts as 0 and is replaced");
        }
        var operand = Operand(edit);
        if (edit.Op == Op.RaiseTo && operand <= current)
            return;
        var next = edit.Op == Op.Add ? Math.Clamp(current + operand, int.MinValue, int.MaxValue) : operand;
        values[edit.Key] = StoredValue.Of((int)next);
    }

    private static (int keep, string text) KeepOf(string step)
    {
        var colon = step.IndexOf(':', StringComparison.Ordinal);
        return (int.Parse(step.AsSpan(0, colon), System.Globalization.CultureInfo.InvariantCulture), step[(colon + 1)..]);
    }

    // Where the last `lines` lines of a text that is empty or ends in a line break start.
    private static int KeptFrom(string text, int lines)
    {
        var start = text.Length;
        for (var kept = 0; kept < lines && start > 0; kept++)
            start = start >= 2 ? text.LastIndexOf('\n', start - 2) + 1 : 0;
        return start;
    }

    // As a line of the change journal: {"when":[["WhenZero","key",0]],"do":[["Set","key",0,1]]}.
    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        WriteSteps(json, "when", _conditions);
        WriteSteps(json, "do", _edits);
        json.WriteEndObject();
    }

    internal static StoreChange Read(JsonElement element)
    {
        var change = new StoreChange();
        foreach (var step in element.GetProperty("when").EnumerateArray())
            change._conditions.Add(ReadStep(step));
        foreach (var step in element.GetProperty("do").EnumerateArray())
            change._edits.Add(ReadStep(step));
        return change;
    }

    private static void WriteSteps(Utf8JsonWriter json, string name, List<Step> steps)
    {
        json.WriteStartArray(name);
        foreach (var step in steps)
        {
            json.WriteStartArray();
            json.WriteStringValue(step.Op.ToString());
            json.WriteStringValue(step.Key);
            json.WriteNumberValue(step.Value.Kind);
            switch (step.Value.Raw)
            {
                case long l: json.WriteNumberValue(l); break;
                case double d: json.WriteNumberValue(d); break;
                default: json.WriteStringValue((string)step.Value.Raw); break;
            }
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    private static Step ReadStep(JsonElement step)
    {
        var op = Enum.Parse<Op>(step[0].GetString()!);
        var key = step[1].GetString()!;
        var kind = step[2].GetInt64();
        var raw = step[3];
        object value;
        if (raw.ValueKind == JsonValueKind.String)
            value = raw.GetString()!;
        else if (kind == StoredValue.KindFloat)
            value = raw.GetDouble();
        else
            value = raw.GetInt64();
        return new Step(op, key, new StoredValue(kind, value));
    }
}
