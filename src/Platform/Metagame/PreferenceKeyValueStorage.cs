using VoxelVolley.Engine;
using VoxelVolley.Platform.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>A <see cref="IKeyValueStorage"/> over the preference store: each value as JSON text under its key with a prefix of its own.</summary>
public sealed class PreferenceKeyValueStorage : IKeyValueStorage
{
    private readonly IPreferenceStore _store;
    private readonly string _prefix;

    public PreferenceKeyValueStorage(IPreferenceStore store, string prefix)
    {
        _store = store;
        _prefix = prefix;
    }

    public T? Read<T>(string key)
    {
        var text = _store.GetString(_prefix + key, string.Empty);
        return text.Length == 0 ? default : SafeJson.Deserialize<T>(text);
    }

    public void Write<T>(string key, T value) => _store.SetString(_prefix + key, SafeJson.Serialize(value));

    public void Delete(string key) => _store.DeleteKey(_prefix + key);
}
