namespace VoxelVolley.Engine;

/// <summary>
/// The enabled components of one kind in one runtime (<c>BehaviourRegistry&lt;ParticleSystem&gt;.Current</c>),
/// so a renderer lists particle systems, trails or text labels without walking the scenes every frame.
/// Components join in OnEnable and leave in OnDisable; the list keeps join order, and <see cref="Version"/> is
/// bumped on every join and leave.
/// </summary>
public sealed class BehaviourRegistry<T>
    where T : Behaviour
{
    private readonly List<T> _items = new();

    public static BehaviourRegistry<T> Current => EngineRuntime.Current.GetService<BehaviourRegistry<T>>();

    public IReadOnlyList<T> Items => _items;

    public int Version { get; private set; }

    /// <summary>
    /// Adds an enabled component to the current runtime's registry of its kind; a component kind calls it from its
    /// OnEnable. Joining twice changes nothing.
    /// </summary>
    public static void Join(T item) => Current.Add(item);

    /// <summary>
    /// Takes a component out of the current runtime's registry of its kind; a component kind calls it from its
    /// OnDisable. Leaves quietly when the runtime is already gone (components disabled while it shuts down).
    /// </summary>
    public static void Leave(T item)
    {
        var registry = EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<BehaviourRegistry<T>>() : null;
        registry?.Remove(item);
    }

    internal void Add(T item)
    {
        if (_items.Contains(item)) return;
        _items.Add(item);
        Version++;
    }

    internal void Remove(T item)
    {
        if (_items.Remove(item)) Version++;
    }
}
