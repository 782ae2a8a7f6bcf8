using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Temporary sets for the length of one operation; a returned set is cleared.</summary>
public static class HashSetPool<T>
{
    private static readonly RuntimeLocal<CollectionPool<HashSet<T>>> s_pool = new(static () => new(static set => set.Clear()));

    /// <summary>Lends an empty set; dispose the handle (a using block) to give it back.</summary>
    public static PooledObject<HashSet<T>> Get(out HashSet<T> value) => s_pool.Value.Get(out value);
}
