namespace VoxelVolley.Engine;

/// <summary>
/// Small key-value settings of the player. A write is visible at once and reaches disk only on <see cref="Save"/>
/// (the hosts also save on quit). Each key remembers the kind it was written as: reading it as another kind
/// gives the caller's default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    void Save();
}
