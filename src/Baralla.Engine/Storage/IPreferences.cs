namespace Baralla.Engine;

/// <summary>The key-value store for everything that outlives a run. Reading an absent key, or a key held
/// with another type, gives the default. Each write is stored at once.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Runs <paramref name="body"/> as one transaction: its reads and writes (through this store)
    /// happen as one step that no other process can interleave, and its writes are stored all together or,
    /// when the body throws, not at all. A transaction inside another one joins it.</summary>
    T InTransaction<T>(Func<T> body);

    void InTransaction(Action body) => InTransaction(() =>
    {
        body();
        return true;
    });

    /// <summary>Whether what is written reaches lasting storage.</summary>
    PreferencesStatus Status { get; }
}
