using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Keeps scene instances of one template ready for reuse. On creation it makes <see cref="InitialSpawnCount"/>
/// instances ahead in one asynchronous batch; <see cref="Get"/> hands out the most recently recycled instance
/// first (waiting for the batch if it is still being made) and <see cref="Recycle"/> keeps at most
/// <see cref="MaxCapacity"/> idle ones, destroying the rest. An instance handed back while already idle is
/// refused, so one instance is never lent to two users. <see cref="TrimToRecentUse"/> ends a stretch of use (a
/// level): what the pool grew to for a larger stretch before is let go.
/// </summary>
[ExecutionOrder(ExecutionOrders.ObjectPool)]
public abstract class ObjectPool<T> : Behaviour
    where T : Behaviour
{
    private readonly Stack<T> _pool = new(128);
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);
    private InstantiateOperation? _initialSpawnOp;
    private int _lent;
    private int _mostLent;

    /// <summary>The template every instance is made from; its root carries a <typeparamref name="T"/>.</summary>
    public Prefab? Template { get; set; }

    /// <summary>Instances made ahead when the pool is created; 0 or less makes none.</summary>
    public int InitialSpawnCount { get; set; } = 100;

    /// <summary>The most idle instances the pool keeps.</summary>
    public int MaxCapacity { get; set; } = 5000;

    /// <summary>Idle instances are deactivated and fetched ones activated.</summary>
    public bool DeactivatePooledInstances { get; set; } = true;

    /// <summary>A recycled instance is moved back under the pool's transform.</summary>
    public bool ResetParentOfPooledInstances { get; set; } = true;

    /// <summary>How many idle instances the pool holds now.</summary>
    public int CountIdle => _pool.Count;

    /// <summary>Whether the instances made ahead are still being made.</summary>
    public bool IsPrefilling => _initialSpawnOp is not null;

    /// <summary>The most instances out at once since the pool was made or last trimmed.</summary>
    public int MostLent => _mostLent;

    public T Get()
    {
        // Waiting here makes the batch at once; its completion handler fills the stack before we pop.
        _initialSpawnOp?.WaitForCompletion();
        T? instance = null;
        while (_pool.Count > 0 && instance is null)
        {
            var candidate = _pool.Pop();
            _idle.Remove(candidate);
            // An idle instance destroyed behind the pool's back must not be handed out.
            if (candidate.IsAlive()) instance = candidate;
        }

        instance ??= CreateInstance();
        _lent++;
        _mostLent = Math.Max(_mostLent, _lent);
        OnInstanceFetched(instance);
        return instance;
    }

    public void Recycle(T instance)
    {
        if (!instance.IsAlive())
        {
            Log.Error($"{GetType().Name}: a destroyed or missing instance was handed back; ignored.", this);
            return;
        }

        if (_idle.Contains(instance))
        {
            Log.Error($"{GetType().Name}: {instance.Name} was handed back while already idle; the second return is ignored.", this);
            return;
        }

        _lent = Math.Max(0, _lent - 1);
        if (_pool.Count >= MaxCapacity)
        {
            OnInstanceDiscarded(instance);
            EngineObject.DestroyImmediate(instance.GameObject);
            return;
        }

        OnInstanceRecycled(instance);
        _pool.Push(instance);
        _idle.Add(instance);
    }

    /// <summary>
    /// Ends a stretch of use: idle instances beyond what the stretch had out at most at once (and never below the
    /// count made ahead) are destroyed, so a pool grown for the largest level met shrinks back to what the last one
    /// needed; the next stretch counts afresh from what is out now.
    /// </summary>
    public void TrimToRecentUse()
    {
        if (_initialSpawnOp is not null) return;
        var keepIdle = Math.Max(0, Math.Max(InitialSpawnCount, _mostLent) - _lent);
        while (_pool.Count > keepIdle)
        {
            var instance = _pool.Pop();
            _idle.Remove(instance);
            if (!instance.IsAlive()) continue;
            OnInstanceDiscarded(instance);
            EngineObject.DestroyImmediate(instance.GameObject);
        }

        _mostLent = _lent;
    }

    protected override void Awake()
    {
        if (InitialSpawnCount <= 0) return;
        if (Template is null)
        {
            Log.Error($"{GetType().Name} on {Name} has no template; nothing is made ahead.", this);
            return;
        }

        _initialSpawnOp = Template.InstantiateAsync(InitialSpawnCount, Transform);
        _initialSpawnOp.Completed += OnInitialSpawnCompleted;
    }

    protected virtual void OnInstanceCreated(T instance)
    {
        if (DeactivatePooledInstances) instance.GameObject.SetActive(false);
    }

    protected virtual void OnInstanceFetched(T instance)
    {
        if (DeactivatePooledInstances) instance.GameObject.SetActive(true);
    }

    protected virtual void OnInstanceRecycled(T instance)
    {
        if (DeactivatePooledInstances) instance.GameObject.SetActive(false);
        if (ResetParentOfPooledInstances) instance.Transform.SetParent(Transform, worldPositionStays: false);
    }

    /// <summary>An instance handed back while the pool is full is about to be destroyed instead of kept.</summary>
    protected virtual void OnInstanceDiscarded(T instance)
    {
    }

    private void OnInitialSpawnCompleted(InstantiateOperation operation)
    {
        var made = operation.Result;
        for (var i = 0; i < made.Length; i++)
        {
            var instance = TakeComponent(made[i]);
            if (instance is null) continue;
            OnInstanceCreated(instance);
            _pool.Push(instance);
            _idle.Add(instance);
        }

        _initialSpawnOp = null;
    }

    private T CreateInstance()
    {
        if (Template is null) throw new InvalidOperationException($"{GetType().Name} on {Name} has no template to make an instance from.");
        var instance = TakeComponent(Template.Instantiate(Transform))
            ?? throw new InvalidOperationException($"Template {Template.Name} has no {typeof(T).Name} on its root.");
        OnInstanceCreated(instance);
        return instance;
    }

    private T? TakeComponent(GameObject made)
    {
        var instance = made.GetComponent<T>();
        if (instance is not null) return instance;
        Log.Error($"Template {Template?.Name} has no {typeof(T).Name} on its root; the instance is dropped.", this);
        EngineObject.DestroyImmediate(made);
        return null;
    }
}
