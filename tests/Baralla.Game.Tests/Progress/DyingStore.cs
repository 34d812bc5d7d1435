using Baralla.Engine;

namespace Baralla.Game.Tests.Progress;

/// <summary>The real store, with the process "dying" at a chosen write: that write and everything after it
/// never happen, as when the player is killed (or the power fails) in the middle of a step.</summary>
internal sealed class DyingStore(IPreferences store, int dieAtWrite) : IPreferences
{
    private int _writes;

    public PreferencesStatus Status => store.Status;

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public bool HasKey(string key) => store.HasKey(key);

    public void SetInt(string key, int value) => Write(() => store.SetInt(key, value));

    public void SetFloat(string key, float value) => Write(() => store.SetFloat(key, value));

    public void SetString(string key, string value) => Write(() => store.SetString(key, value));

    public void AddInt(string key, int delta) => Write(() => store.AddInt(key, delta));

    public bool Apply(StoreChange change)
    {
        var applied = false;
        Write(() => applied = store.Apply(change));
        return applied;
    }

    public T InTransaction<T>(Func<T> body) => store.InTransaction(body);

    public IReadOnlyDictionary<string, string> StoredTexts(string prefix) => store.StoredTexts(prefix);

    private void Write(Action write)
    {
        if (++_writes == dieAtWrite)
            throw new KilledException();
        write();
    }

    public sealed class KilledException() : Exception("killed");
}
