namespace VoxelVolley.Engine;

/// <summary>
/// Drives component callbacks for one runtime: creation (deferred and ordered while a scene or template is
/// being built), start, update, late update and the end-of-frame destroy flush.
/// </summary>
public sealed class Lifecycle
{
    private static readonly Comparison<Behaviour> ByOrder = static (a, b) =>
    {
        var c = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return c != 0 ? c : a.CreationSequence.CompareTo(b.CreationSequence);
    };

    private static readonly IComparer<Behaviour> OrderComparer = Comparer<Behaviour>.Create(ByOrder);

    private static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;

    private readonly List<Behaviour> _updateList = new();
    private readonly List<Behaviour> _lateUpdateList = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<Behaviour> _deferredAwake = new();
    private readonly List<Behaviour> _awakeBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private long _sequence;
    private int _deferDepth;
    private bool _needsCompaction;
    private bool _flushingAwake;

    /// <summary>Components that have started and override Update, in execution order.</summary>
    public int UpdatingCount => _updateList.Count;

    /// <summary>
    /// Holds back Awake and OnEnable of components added until the scope ends, then runs them in execution order.
    /// Scene builders and template instantiation build inside such a scope.
    /// </summary>
    public DeferredAwakeScope DeferAwake()
    {
        _deferDepth++;
        return new DeferredAwakeScope(this);
    }

    internal void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // A scope can end inside an Awake of this very flush (a template instantiated there): its components wake
        // before the scope's end returns, from a list of their own, as the shared one is still being walked.
        var nested = _flushingAwake;
        var batch = nested ? new List<Behaviour>() : _awakeBatch;
        _flushingAwake = true;
        try
        {
            while (_deferredAwake.Count > 0)
            {
                batch.Clear();
                batch.AddRange(_deferredAwake);
                _deferredAwake.Clear();
                batch.Sort(ByOrder);
                foreach (var b in batch)
                {
                    b.RemoveState(LifecycleState.AwakeQueued);
                    if (!b.IsDestroyed && !b.HasState(LifecycleState.Awake) && b.GameObject.ActiveInHierarchy) RunAwake(b);
                }
            }
        }
        finally
        {
            batch.Clear();
            _flushingAwake = nested;
        }
    }

    internal void OnComponentAdded(Behaviour b)
    {
        b.CreationSequence = ++_sequence;
        if (!b.GameObject.ActiveInHierarchy) return;
        if (_deferDepth > 0) QueueAwake(b);
        else RunAwake(b);
    }

    private void QueueAwake(Behaviour b)
    {
        if (b.HasState(LifecycleState.AwakeQueued)) return;
        b.AddState(LifecycleState.AwakeQueued);
        _deferredAwake.Add(b);
    }

    private void RunAwake(Behaviour b)
    {
        b.AddState(LifecycleState.Awake);
        Invoke(b, static x => x.Awake());
        if (!b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy && !b.HasState(LifecycleState.Enabled)) CallEnable(b);
    }

    internal void OnActivated(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var b = components[i];
            if (b.IsDestroyed) continue;
            if (!b.HasState(LifecycleState.Awake))
            {
                if (_deferDepth > 0) QueueAwake(b);
                else RunAwake(b);
            }
            else if (b.Enabled && !b.HasState(LifecycleState.Enabled))
            {
                CallEnable(b);
            }
        }
    }

    internal void OnDeactivated(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var b = components[i];
            b.StopAllRoutines();
            if (b.HasState(LifecycleState.Enabled)) CallDisable(b);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.HasState(LifecycleState.Awake) || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.HasState(LifecycleState.Enabled)) CallEnable(b);
        else if (!b.Enabled && b.HasState(LifecycleState.Enabled)) CallDisable(b);
    }

    private void CallEnable(Behaviour b)
    {
        b.AddState(LifecycleState.Enabled);
        Invoke(b, static x => x.OnEnable());
        if (!b.HasState(LifecycleState.Started | LifecycleState.StartQueued) && !b.IsDestroyed)
        {
            b.AddState(LifecycleState.StartQueued);
            _pendingStart.Add(b);
        }
    }

    internal void CallDisable(Behaviour b)
    {
        b.RemoveState(LifecycleState.Enabled);
        Invoke(b, static x => x.OnDisable());
    }

    internal void CallDestroy(Behaviour b) => Invoke(b, static x => x.OnDestroy());

    internal void OnComponentDestroyed(Behaviour b)
    {
        if (b.HasState(LifecycleState.Started)) _needsCompaction = true;
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Frame step 3: Start for every component enabled since the last frame, in execution order.</summary>
    internal void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            _startBatch.Sort(ByOrder);
            foreach (var b in _startBatch)
            {
                b.RemoveState(LifecycleState.StartQueued);
                if (b.IsDestroyed || b.HasState(LifecycleState.Started) || !b.HasState(LifecycleState.Enabled)) continue;
                b.AddState(LifecycleState.Started);
                Invoke(b, static x => x.Start());
                if (b.TypeInfo.HasUpdate) InsertSorted(_updateList, b);
                if (b.TypeInfo.HasLateUpdate) InsertSorted(_lateUpdateList, b);
            }
        }

        _startBatch.Clear();
    }

    private static void InsertSorted(List<Behaviour> list, Behaviour b)
    {
        var index = list.BinarySearch(b, OrderComparer);
        list.Insert(index < 0 ? ~index : index, b);
    }

    /// <summary>Frame step 4.</summary>
    internal void RunUpdates() => RunEach(_updateList, late: false);

    /// <summary>Frame step 8.</summary>
    internal void RunLateUpdates() => RunEach(_lateUpdateList, late: true);

    // Called directly rather than through a delegate: this runs for every updating component every frame.
    private static void RunEach(List<Behaviour> list, bool late)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.HasState(LifecycleState.Enabled) || b.IsDestroyed) continue;
            try
            {
                if (late) b.LateUpdate();
                else b.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    /// <summary>Frame step 9: carries out every Destroy requested this frame, including ones requested by OnDestroy handlers.</summary>
    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch) EngineObject.DestroyImmediate(obj);
        }

        _destroyBatch.Clear();
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _updateList.RemoveAll(IsGone);
        _lateUpdateList.RemoveAll(IsGone);
    }

    /// <summary>Sends a callback to every awake component of the given objects and their children.</summary>
    internal void Broadcast(IReadOnlyList<GameObject> roots, Action<Behaviour> callback)
    {
        var targets = new List<Behaviour>();
        foreach (var root in roots) root.GetComponentsInChildren(targets, includeInactive: true);
        targets.Sort(ByOrder);
        foreach (var b in targets)
        {
            if (b.HasState(LifecycleState.Awake) && !b.IsDestroyed) Invoke(b, callback);
        }
    }

    private static void Invoke(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }
}
