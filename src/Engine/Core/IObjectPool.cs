namespace VoxelVolley.Engine;

/// <summary>
/// A pool that lends objects and takes them back: what an effect's stop handler needs to hand its particle system
/// back to the pool that made it, whatever kind of pool that is.
/// </summary>
public interface IObjectPool<T>
    where T : class
{
    /// <summary>How many idle objects the pool holds.</summary>
    int CountInactive { get; }

    /// <summary>An idle object, or a new one; null when the pool cannot make one.</summary>
    T? Get();

    /// <summary>As <see cref="Get()"/>, with a handle that hands the object back when disposed.</summary>
    PooledHandle<T> Get(out T? value);

    /// <summary>Takes an object back; one the pool did not lend is ignored.</summary>
    void Release(T element);

    /// <summary>Destroys every object of the pool, idle and lent.</summary>
    void Clear();
}
