namespace VoxelVolley.Game.Foundation;

/// <summary>The cached state of one key in one preference store, shared by every holder of that key.</summary>
internal abstract class SavedValueCache
{
    protected SavedValueCache(Type holderType) => HolderType = holderType;

    /// <summary>The saved-value class that owns the encoding of this key.</summary>
    public Type HolderType { get; }

    public bool HasValue { get; set; }
}

internal sealed class SavedValueCache<T> : SavedValueCache
{
    public SavedValueCache(Type holderType)
        : base(holderType)
    {
    }

    public T Value { get; set; } = default!;
}
