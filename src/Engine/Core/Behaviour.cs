using System.Collections;

namespace VoxelVolley.Engine;

/// <summary>
/// The base of every component. Lifecycle: Awake when the object is first active, OnEnable and OnDisable as it
/// comes and goes, Start before the first Update, OnDestroy once. Callbacks run on the main thread; a callback
/// that throws is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    protected Behaviour()
        : base(string.Empty)
    {
        var info = BehaviourTypeInfo.Get(GetType());
        ExecutionOrder = info.Order;
        TypeInfo = info;
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !IsDestroyed) _gameObject.Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and its OnEnable has run.</summary>
    public bool IsActiveAndEnabled => IsEnabledInLifecycle;

    public int ExecutionOrder { get; }

    internal BehaviourTypeInfo TypeInfo { get; }

    internal long CreationSequence { get; set; }

    internal bool IsAwake { get; set; }

    internal bool IsEnabledInLifecycle { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal bool IsAwakeQueued { get; set; }

    internal List<Routine>? Routines { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine that runs until its first yield now and then resumes once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || _gameObject is null || !_gameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Routine cannot start on {Name}: the object is inactive or destroyed.");
        }

        return _gameObject.Runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    internal void Bind(GameObject gameObject) => _gameObject = gameObject;

    private protected override void DestroyNow()
    {
        if (IsDestroyed || _gameObject is null) return;
        var lifecycle = _gameObject.Runtime.Lifecycle;
        if (IsEnabledInLifecycle) lifecycle.CallDisable(this);
        DestroyFromOwner();
        _gameObject.RemoveComponent(this);
    }

    /// <summary>The owner is going: OnDisable has already run for the whole subtree.</summary>
    internal void DestroyFromOwner()
    {
        if (IsDestroyed) return;
        var lifecycle = _gameObject!.Runtime.Lifecycle;
        StopAllRoutines();
        IsDestroyed = true;
        if (IsAwake) lifecycle.CallDestroy(this);
        lifecycle.OnComponentDestroyed(this);
    }
}
