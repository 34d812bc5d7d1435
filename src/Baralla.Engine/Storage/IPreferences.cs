namespace Baralla.Engine;

/// <summary>The key-value store for everything that outlives a run. Reading an absent key, or a key whose
/// value says no number (or no text), gives the default. Each change is kept at once; the disk store writes it
/// to its file as soon as it can.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Adds to an integer (a counter, the coins): written as an addition, so it adds to whatever the
    /// store holds when it reaches the file, also what another game on the same folder stored meanwhile.</summary>
    void AddInt(string key, int delta) => Apply(new StoreChange().Add(key, delta));

    /// <summary>The texts under the keys that begin with <paramref name="prefix"/> as the store's file holds them:
    /// this run's changes that are not written yet are left out, so each one here outlives the run. For what
    /// must not leave the machine before it is kept (a report sent under its id).</summary>
    IReadOnlyDictionary<string, string> StoredTexts(string prefix);

    /// <summary>Makes <paramref name="change"/> when its conditions hold on this run's values; true when made.
    /// Its conditions are checked again on the stored values when it is written.</summary>
    bool Apply(StoreChange change);

    /// <summary>Runs <paramref name="body"/> and keeps the changes it makes together: they are written in one
    /// step, all or none, and none when the body throws. A transaction inside another one joins it. Reads in
    /// the body see this run's values: a read-then-write that must hold against another game on the same
    /// folder is a <see cref="StoreChange"/> with its condition, or an <see cref="AddInt"/>.</summary>
    T InTransaction<T>(Func<T> body);

    void InTransaction(Action body) => InTransaction(() =>
    {
        body();
        return true;
    });

    /// <summary>Whether what is written reaches lasting storage.</summary>
    PreferencesStatus Status { get; }

    /// <summary>Where a damaged store was moved before a fresh one was started, so the player can be told;
    /// null when nothing was moved.</summary>
    string? MovedAsidePath => null;
}
