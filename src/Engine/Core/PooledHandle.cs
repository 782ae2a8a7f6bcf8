namespace VoxelVolley.Engine;

/// <summary>A lent object of an <see cref="IObjectPool{T}"/>; disposing the handle hands it back.</summary>
public readonly struct PooledHandle<T> : IDisposable
    where T : class
{
    private readonly T? _element;
    private readonly IObjectPool<T>? _pool;

    public PooledHandle(T? element, IObjectPool<T> pool)
    {
        _element = element;
        _pool = pool;
    }

    public void Dispose()
    {
        if (_element is not null) _pool?.Release(_element);
    }
}
