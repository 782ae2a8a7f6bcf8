namespace VoxelVolley.Game.Backend;

/// <summary>A reference to a catalogue asset expected to be a <typeparamref name="T"/>; an asset of another type reads as none.</summary>
public class AdvancedAssetReference<T> : AdvancedAssetReference
    where T : class
{
    public AdvancedAssetReference(string guid)
        : base(guid)
    {
    }

    /// <summary>The loaded asset as a <typeparamref name="T"/>, or null.</summary>
    public T? Asset => LoadedObject as T;

    public T? LoadAsset() => LoadAsset<T>();

    public Task<T?> LoadAssetAsync() => LoadAssetAsync<T>();
}
