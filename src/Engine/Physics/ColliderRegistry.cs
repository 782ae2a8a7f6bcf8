/*
 * Keeps colliders in a gapless list and each one's slot in its RegistryIndex, so Remove needs no
 * search but can change the order.
 */
namespace VoxelVolley.Engine;

/// <summary>The enabled colliders of one runtime (a service); colliders join in OnEnable and leave in OnDisable.</summary>
public sealed class ColliderRegistry
{
    private readonly List<Collider> _colliders = new();

    public static ColliderRegistry Current => EngineRuntime.Current.GetService<ColliderRegistry>();

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider collider)
    {
        // An index of -1 means unlisted; a repeated Add does nothing.
        if (collider.RegistryIndex >= 0) return;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        var index = collider.RegistryIndex;
        if (index < 0 || index >= _colliders.Count || !ReferenceEquals(_colliders[index], collider)) return;
        var last = _colliders.Count - 1;
        if (index != last)
        {
            // The last collider fills the hole and must learn its new slot: removing A from A, B,
            // C leaves C, B.
            _colliders[index] = _colliders[last];
            _colliders[index].RegistryIndex = index;
        }

        _colliders.RemoveAt(last);
        collider.RegistryIndex = -1;
    }
}
