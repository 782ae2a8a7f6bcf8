namespace VoxelVolley.Platform.Metagame;

/// <summary>Where systems keep their state between runs: values by key, written as JSON.</summary>
public interface IKeyValueStorage
{
    /// <summary>The value under <paramref name="key"/>, or the default when there is none.</summary>
    /// <exception cref="Newtonsoft.Json.JsonException">The stored text is not a <typeparamref name="T"/>.</exception>
    T? Read<T>(string key);

    void Write<T>(string key, T value);

    void Delete(string key);
}
