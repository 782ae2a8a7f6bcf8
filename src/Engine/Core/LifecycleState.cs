namespace VoxelVolley.Engine;

/// <summary>
/// Where a component is in its lifecycle, as flags because the stages overlap: a component that is
/// <see cref="Enabled"/> may still be waiting for Start (<see cref="StartQueued"/>), and one queued for a deferred
/// Awake can be woken early by its object being activated before the queue is flushed. <see cref="Lifecycle"/>
/// alone sets them.
/// </summary>
[Flags]
internal enum LifecycleState
{
    None = 0,

    /// <summary>Waiting for the end of a <see cref="Lifecycle.DeferAwake"/> scope to run Awake.</summary>
    AwakeQueued = 1 << 0,

    /// <summary>Awake has run (it runs once).</summary>
    Awake = 1 << 1,

    /// <summary>OnEnable has run and OnDisable has not run since: the component takes part in updates.</summary>
    Enabled = 1 << 2,

    /// <summary>In the list of components whose Start runs at the next start step.</summary>
    StartQueued = 1 << 3,

    /// <summary>Start has run (it runs once); the component is in the update lists its type needs.</summary>
    Started = 1 << 4,
}
