using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// A board object the dim overlay can darken: it names the renderers that make up its body. While a booster that
/// aims at plain voxels is active, everything else on the board is drawn again under a nearly opaque dark
/// colour, so only the plain voxels keep their full colour. A kind of object joins the dim by implementing this
/// interface (or takes the default collection when it does not).
/// </summary>
public interface IDimEffectTarget
{
    /// <summary>The dim's colour: black at 92.5 % over the dimmed objects.</summary>
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.925f);

    /// <summary>Seconds the dim takes to fade in and out.</summary>
    public const float FadeDuration = 0.15f;

    /// <summary>The object's node.</summary>
    Transform Transform { get; }

    /// <summary>Adds the renderers the dim should darken; by default every renderer of the object and its active descendants but text.</summary>
    void GetDimmableRenderers(HashSet<Renderer> renderers) => CollectDefault(Transform.GameObject, renderers);

    /// <summary>Dims every board object but the voxels of ordinary colours (golden voxels are dimmed).</summary>
    static void DimEverythingExceptStandardVoxels() => DimWithFilter(static component => component is not VoxelController voxel || voxel.ColorType == ColorType.Golden);

    /// <summary>
    /// Dims the board objects that <paramref name="filter"/> accepts, walking the board grid: each cell offers
    /// its obstacle, then its target (plain voxels never, whatever the filter); an object spanning several cells
    /// is taken once.
    /// </summary>
    static void DimWithFilter(Func<Behaviour, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var grid = GridManager.Instance;
        var overlay = RenderersOverlayEffect.Instance;
        if (grid is null || overlay is null)
        {
            Log.Error($"The dim overlay needs the board grid and the overlay effect; {(grid is null ? "there is no grid" : "there is no overlay effect")}, so nothing is dimmed.");
            return;
        }

        using var lease = HashSetPool<Behaviour>.Get(out var encounteredObjects);
        var allRenderers = new HashSet<Renderer>(256);
        foreach (ref readonly var cell in grid.GetFlattenedGrid().AsSpan())
        {
            Offer(cell.Obstacle, filter, encounteredObjects, allRenderers);
            var targetable = cell.Targetable;
            if (targetable is VoxelController voxel && voxel.ColorType != ColorType.Golden) continue;
            Offer(targetable, filter, encounteredObjects, allRenderers);
        }

        overlay.Activate(allRenderers.ToArray(), DimColor, FadeDuration);
    }

    /// <summary>Fades the dim out.</summary>
    static void StopActiveDimEffect() => RenderersOverlayEffect.Instance?.Stop(FadeDuration);

    /// <summary>The default collection for any object: the renderers of its node and its active descendants whose nodes carry no text.</summary>
    static void GetDimmableRenderers(Behaviour component, HashSet<Renderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(component);
        CollectDefault(component.GameObject, renderers);
    }

    private static void CollectDefault(GameObject node, HashSet<Renderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        using var lease = ListPool<Renderer>.Get(out var found);
        node.GetComponentsInChildren(found, includeInactive: false);
        foreach (var renderer in found)
        {
            if (renderer.GetComponent<Text>() is null) renderers.Add(renderer);
        }
    }

    private static void Offer(Behaviour? component, Func<Behaviour, bool> filter, HashSet<Behaviour> encounteredObjects, HashSet<Renderer> allRenderers)
    {
        if (component is null) return;
        // Voxels fill one cell each; anything else may span several and is taken at its first cell.
        if (component is not VoxelController && !encounteredObjects.Add(component)) return;
        if (!filter(component)) return;
        if (component is IDimEffectTarget target) target.GetDimmableRenderers(allRenderers);
        else GetDimmableRenderers(component, allRenderers);
    }
}
