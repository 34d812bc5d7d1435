/*
 * Keeps preferences in one in-memory dictionary that reads, writes and transactions share. Plain
 * setters replace an entry directly, while conditional changes and additions go through Apply. An
 * outermost transaction copies the dictionary first and puts that copy back if its body throws.
 */
namespace Baralla.Engine;

/// <summary>A preferences store that lives only as long as the process; for tests and throwaway runs. It reads
/// values by the same rules as the disk store.</summary>
public sealed class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Not readonly, because a failed transaction replaces the whole dictionary.
    /// </summary>
    private Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private int _depth;

    public IReadOnlyDictionary<string, object> Values => _values.ToDictionary(e => e.Key, e => e.Value.Raw, StringComparer.Ordinal);

    public PreferencesStatus Status => PreferencesStatus.Saved;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.TryInt(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.TryFloat(out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.TryText(out var s) ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = StoredValue.Of(value);

    public void SetFloat(string key, float value) => _values[key] = StoredValue.Of(value);

    public void SetString(string key, string value) => _values[key] = StoredValue.Of(value ?? "");

    public void AddInt(string key, int delta) => Apply(new StoreChange().Add(key, delta));

    /// <summary>
    /// A change that TooLong objects to returns false before ApplyTo can touch the values.
    /// </summary>
    public bool Apply(StoreChange change) => change.TooLong() == null && change.ApplyTo(_values);

    /// <summary>
    /// With no file behind it, this also returns texts set in a transaction still running.
    /// </summary>
    public IReadOnlyDictionary<string, string> StoredTexts(string prefix) => Texts(_values, prefix);

    internal static Dictionary<string, string> Texts(Dictionary<string, StoredValue> values, string prefix)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && value.TryText(out var text))
                texts[key] = text;
        return texts;
    }

    /// <summary>As the disk store: a body that throws leaves the values as they were before it.</summary>
    public T InTransaction<T>(Func<T> body)
    {
        // A nested call takes no copy: if the outer body catches its exception, the nested changes
        // stay.
        if (_depth > 0)
            return body();
        var before = new Dictionary<string, StoredValue>(_values, StringComparer.Ordinal);
        _depth = 1;
        try
        {
            return body();
        }
        catch
        {
            // If a key held 5 and the body set 9 before throwing, it reads 5 again.
            _values = before;
            throw;
        }
        finally
        {
            // Reset on failure too, or later transactions would count as nested and lose their
            // rollback.
            _depth = 0;
        }
    }

    public void InTransaction(Action body) => InTransaction(() =>
    {
        body();
        // Returning a value binds this lambda to the generic overload instead of calling this
        // method again.
        return true;
    });
}
