using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Plain reusable objects, lent without a handle and taken back as they are: nothing is reset, so the borrower
/// sets up what it gets.
/// </summary>
public static class GenericPool<T>
    where T : class, new()
{
    private static readonly RuntimeLocal<CollectionPool<T>> s_pool = new(static () => new(null));

    public static T Get() => s_pool.Value.Get();

    public static void Release(T value) => s_pool.Value.Release(value);
}
