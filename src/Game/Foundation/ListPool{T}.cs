using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Temporary lists for the length of one operation; a returned list is cleared and keeps its capacity.</summary>
public static class ListPool<T>
{
    private static readonly RuntimeLocal<CollectionPool<List<T>>> s_pool = new(static () => new(static list => list.Clear()));

    /// <summary>Lends an empty list; dispose the handle (a using block) to give it back.</summary>
    public static PooledObject<List<T>> Get(out List<T> value) => s_pool.Value.Get(out value);
}
