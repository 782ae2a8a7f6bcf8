namespace VoxelVolley.Engine;

/// <summary>
/// A shape ray casts can hit. Only enabled colliders on active objects take part; the layer is the object's.
/// A ray that starts inside a collider does not hit it. Derived colliders that override OnEnable or OnDisable
/// call the base, which keeps the registry listing.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Trigger colliders are hit only when a cast asks for triggers (the default does).</summary>
    public bool IsTrigger { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>The world-axis box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts against this collider alone, ignoring layers and whether it is enabled.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected internal override void OnEnable() => ColliderRegistry.Current.Add(this);

    protected internal override void OnDisable()
    {
        var registry = EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<ColliderRegistry>() : null;
        registry?.Remove(this);
    }
}
