using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A stack of idle objects handed out and taken back, with an optional reset applied on return. It never shrinks
/// and has no size cap. An object handed back while it is already idle is refused (and logged), so it can never
/// be lent to two borrowers at once.
/// </summary>
public sealed class CollectionPool<T>
    where T : class, new()
{
    private readonly Stack<T> _elements = new(2);
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? _onRelease;

    public CollectionPool(Action<T>? onRelease)
    {
        _onRelease = onRelease;
    }

    /// <summary>How many idle objects the pool holds.</summary>
    public int CountIdle => _elements.Count;

    /// <summary>The most recently returned idle object, or a new one when none is idle.</summary>
    public T Get()
    {
        if (_elements.Count == 0) return new T();
        var element = _elements.Pop();
        _idle.Remove(element);
        return element;
    }

    /// <summary>As <see cref="Get()"/>, with a handle that returns the object when disposed.</summary>
    public PooledObject<T> Get(out T value)
    {
        value = Get();
        return new PooledObject<T>(value, this);
    }

    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_idle.Contains(element))
        {
            Log.Error($"A pooled {typeof(T).Name} was handed back twice; the second return is ignored.");
            return;
        }

        _onRelease?.Invoke(element);
        _elements.Push(element);
        _idle.Add(element);
    }
}
