namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Plain reusable objects, lent without a handle and taken back as they are: nothing is reset, so the borrower
/// sets up what it gets.
/// </summary>
public static class GenericPool<T>
    where T : class, new()
{
    private static readonly CollectionPool<T> Pool = new(null);

    public static T Get() => Pool.Get();

    public static void Release(T value) => Pool.Release(value);
}
