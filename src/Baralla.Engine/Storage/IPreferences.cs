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
}
