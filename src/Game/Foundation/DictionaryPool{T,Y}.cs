using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Temporary dictionaries for the length of one operation; a returned dictionary is cleared.</summary>
public static class DictionaryPool<T, Y>
    where T : notnull
{
    private static readonly RuntimeLocal<CollectionPool<Dictionary<T, Y>>> s_pool = new(static () => new(static map => map.Clear()));

    /// <summary>Lends an empty dictionary; dispose the handle (a using block) to give it back.</summary>
    public static PooledObject<Dictionary<T, Y>> Get(out Dictionary<T, Y> value) => s_pool.Value.Get(out value);
}
