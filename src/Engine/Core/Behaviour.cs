using System.Collections;

namespace VoxelVolley.Engine;

/// <summary>
/// The base of every component. Lifecycle, in order: Awake once when the object is first active; OnEnable and
/// OnDisable as the component comes and goes; Start once before the first Update; Update and LateUpdate each
/// frame; OnDestroy once. Each callback's own summary says when it runs and what it may rely on. Callbacks run on
/// the main thread; a callback that throws is logged and the frame goes on.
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

    /// <summary>Whether the component is on an object yet (a component made by hand is not until it is added).</summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>Tells the canvases on and above the object that what they list changed (nothing while it is on no object).</summary>
    private protected void NoteUiChanged()
    {
        if (_gameObject is not null) UiChanges.Note(_gameObject.Transform);
    }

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
            if (_gameObject is null || IsDestroyed) return;
            if (TypeInfo.ShapesUi)
            {
                UiChanges.Note(_gameObject.Transform);
                UiChanges.NoteStructure();
            }

            _gameObject.NoteWatched();
            _gameObject.Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and its OnEnable has run.</summary>
    public bool IsActiveAndEnabled => HasState(LifecycleState.Enabled);

    public int ExecutionOrder { get; }

    internal BehaviourTypeInfo TypeInfo { get; }

    internal long CreationSequence { get; set; }

    /// <summary>The lifecycle stages this component has reached; see <see cref="LifecycleState"/>.</summary>
    internal LifecycleState LifecycleState { get; private set; }

    internal List<Routine>? Routines { get; set; }

    // The callbacks below are listed in the order a component gets them. Every one runs on the main thread; one
    // that throws is logged with the component as context, and the engine carries on as if it had returned.

    /// <summary>
    /// Runs once, first of all: when the component is added to an object that is active in the hierarchy, or else
    /// when its object first becomes active there; a disabled component is woken too. Inside a
    /// <see cref="Lifecycle.DeferAwake"/> scope (a scene or template being built) it is held until the scope ends,
    /// so every object of the build exists and is wired up; held components then wake in execution order (lower
    /// <see cref="ExecutionOrderAttribute"/> first, then the order they were added). Never runs for a component
    /// destroyed first, or on an object that is never active.
    /// </summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>
    /// Runs right after Awake when the component is enabled, and again each time it becomes enabled on an active
    /// object: <see cref="Enabled"/> set to true, or its object (or a parent) activated. Always after Awake, and each
    /// call is followed by one OnDisable before the next. <see cref="IsActiveAndEnabled"/> is already true here.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Runs once, before the component's first Update: in the first start step (step 3 of a frame, in execution
    /// order) after its first OnEnable, so the objects created alongside it have all had Awake and OnEnable. A
    /// component enabled during Update therefore starts in the next frame, and one enabled by another component's
    /// Start starts in the same step. A component disabled again before that step starts when it is next enabled.
    /// </summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>
    /// Runs every frame (step 4, in execution order) once the component has started, while it is enabled and its
    /// object active. Only types that override it are visited. A component destroyed with Destroy still updates for
    /// the rest of the frame it was destroyed in.
    /// </summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// Runs every frame after Update, routines, main-thread continuations and tweens (step 8, in execution order),
    /// under the same conditions as Update, so it sees the frame's results.
    /// </summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Runs when the component stops taking part: <see cref="Enabled"/> set to false, its object (or a parent)
    /// deactivated, or before OnDestroy. Only after an OnEnable. Deactivating the object also stops the
    /// component's routines; disabling the component alone leaves them running.
    /// </summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Runs once, last: when the component or its object is destroyed (at the end of the frame for Destroy, at once
    /// for DestroyImmediate), only if Awake ran. When an object goes, OnDisable has run for its whole subtree before
    /// any OnDestroy. The component's routines are already stopped and <see cref="EngineObject.IsDestroyed"/> is
    /// already true.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// The application went to the background (<paramref name="paused"/> true) or came back. Reaches every awake,
    /// undestroyed component, on inactive objects and disabled components too, in execution order; only on a
    /// change of state.
    /// </summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application's window gained or lost focus; reaches the same components as OnApplicationPause.</summary>
    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>
    /// The application is quitting; reaches the same components as OnApplicationPause, before the quit token fires
    /// and preferences are saved.
    /// </summary>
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

    /// <summary>Has reached any of the given stages.</summary>
    internal bool HasState(LifecycleState state) => (LifecycleState & state) != 0;

    internal void AddState(LifecycleState state) => LifecycleState |= state;

    internal void RemoveState(LifecycleState state) => LifecycleState &= ~state;

    private protected override void DestroyNow()
    {
        if (IsDestroyed || _gameObject is null) return;
        var lifecycle = _gameObject.Runtime.Lifecycle;
        if (HasState(LifecycleState.Enabled)) lifecycle.CallDisable(this);
        DestroyFromOwner();
        _gameObject.RemoveComponent(this);
        if (TypeInfo.ShapesUi)
        {
            UiChanges.Note(_gameObject.Transform);
            UiChanges.NoteStructure();
        }
    }

    /// <summary>The owner is going: OnDisable has already run for the whole subtree.</summary>
    internal void DestroyFromOwner()
    {
        if (IsDestroyed) return;
        var lifecycle = _gameObject!.Runtime.Lifecycle;
        StopAllRoutines();
        IsDestroyed = true;
        if (HasState(LifecycleState.Awake)) lifecycle.CallDestroy(this);
        lifecycle.OnComponentDestroyed(this);
    }
}
