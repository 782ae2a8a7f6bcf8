namespace VoxelVolley.Game.Foundation;

/// <summary>A borrowed pooled object; disposing the handle gives it back to the pool it came from.</summary>
public readonly struct PooledObject<T> : IDisposable
    where T : class, new()
{
    private readonly T _element;
    private readonly CollectionPool<T> _pool;

    public PooledObject(T element, CollectionPool<T> pool)
    {
        _element = element;
        _pool = pool;
    }

    public void Dispose() => _pool?.Release(_element);
}
